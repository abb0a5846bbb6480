using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PorterRun.Engine;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * s, MinExtent));
    }
}
