using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PorterRun.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full size along the object's local axes,
/// scaled by the object's world scale, centred on <see cref="Collider.Center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; OnShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinExtent));
        if (reuse is BoxShape box)
        {
            box.Size = s;
            return box;
        }
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
