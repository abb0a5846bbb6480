using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

/// <summary>The Jitter shape of one collider, placed in its body's frame. It carries its collider,
/// so tree queries and ray casts find our side without a lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, Quaternion rotation)
        : base(inner, translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        Rotation = rotation;
    }

    /// <summary>Whose shape it is; a shape left by a destroyed collider passes to another.</summary>
    public Collider Collider { get; set; }
    /// <summary>The shape's rotation in its body's frame.</summary>
    public Quaternion Rotation { get; private set; }

    /// <summary>Places a shape that is not on a body for its next one.</summary>
    public ColliderShape Place(JVector translation, Quaternion rotation)
    {
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
        Rotation = rotation;
        return this;
    }
}
