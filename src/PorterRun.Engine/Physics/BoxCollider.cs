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
        var size = Vector3.Abs(_size) * scale;
        var s = new Vector3(Extent(size.X), Extent(size.Y), Extent(size.Z));
        if (reuse is BoxShape box)
        {
            box.Size = s;
            return box;
        }
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
