using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PorterRun.Engine;

/// <summary>The Jitter shape of one collider, placed in its body's frame. It carries its collider,
/// so tree queries and ray casts find our side without a lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
