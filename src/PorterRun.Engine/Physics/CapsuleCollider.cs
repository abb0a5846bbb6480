using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PorterRun.Engine.Physics;

/// <summary>
/// A capsule collider along one local axis (<see cref="Direction"/>: 0 X, 1 Y, 2 Z).
/// <see cref="Height"/> is the whole length including both caps; a height below twice the
/// radius gives a sphere. The height scales with the object's scale along the axis, the radius
/// with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; OnShapeChanged(); }
    }

    /// <summary>The capsule's axis: 0 X, 1 Y, 2 Z; anything else throws.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            OnShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axisRotation)
    {
        // Jitter's capsule lies along its local Y.
        float along, across;
        switch (_direction)
        {
            case 0:
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                along = scale.X; across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                along = scale.Z; across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axisRotation = Quaternion.Identity;
                along = scale.Y; across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float r = Extent(MathF.Abs(_radius) * across);
        float cylinder = MathF.Min(MathF.Abs(_height) * along - 2 * r, PhysicsLimits.MaxExtent);
        if (cylinder > MinExtent)
        {
            if (reuse is not CapsuleShape capsule) return new CapsuleShape(r, cylinder);
            capsule.Radius = r;
            capsule.Length = cylinder;
            return capsule;
        }
        if (reuse is not SphereShape sphere) return new SphereShape(r);
        sphere.Radius = r;
        return sphere;
    }
}
