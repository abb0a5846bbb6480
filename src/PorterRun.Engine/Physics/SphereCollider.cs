/*
 * Builds a Jitter sphere from the radius and the scale passed in, while a radius that really
 * changes is announced through OnShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PorterRun.Engine.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axisRotation)
    {
        // A sphere has no axis to align, so no extra turn is needed.
        axisRotation = Quaternion.Identity;
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 at scale (1, 3, 2) passes 1.5 to Extent; a negative radius counts by its
        // size.
        float radius = Extent(MathF.Abs(_radius) * s);
        // An existing sphere is resized in place and returned as the same instance; null or
        // another shape type gets a new one.
        if (reuse is SphereShape sphere)
        {
            sphere.Radius = radius;
            return sphere;
        }
        return new SphereShape(radius);
    }
}
