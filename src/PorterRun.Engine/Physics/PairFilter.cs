using Jitter2.Collision;

namespace PorterRun.Engine.Physics;

/// <summary>Keeps pairs out of Jitter's solver that must not collide: anything with a trigger,
/// limbs of one jointed group, and layers told to ignore each other.</summary>
internal sealed class PairFilter(PhysicsSettings settings) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var ba = ca._body;
        var bb = cb._body;
        if (ba is not null && bb is not null && ba.JointGroup != 0 && ba.JointGroup == bb.JointGroup) return false;
        return !settings.LayersIgnored(ca.Owner.Layer, cb.Owner.Layer);
    }
}
