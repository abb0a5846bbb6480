/*
 * Casts a ray through Jitter's tree and reports the hit in world units. The layer mask travels in
 * a field that RayPreFilter reads, so casts must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

// Ray casts.
internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // Negated so that a NaN distance is refused too.
        if (_disposed || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        Flush();
        JVector o = origin;
        // Unit length makes lambda a distance: direction (0, 0, 5) with maxDistance 10 reaches 10
        // units, not 50.
        JVector d = direction / length;
        _rayMask = layerMask;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_jitter.DynamicTree.RayCast(o, d, max, _rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        Vector3 n = normal;
        // From inside a shape Jitter reports distance 0 and no normal.
        if (n == Vector3.Zero) n = -(Vector3)d;
        hit = new RaycastHit { Collider = s.Collider, Point = origin + (Vector3)d * lambda, Normal = n, Distance = lambda };
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        int layer = s.Collider.Owner.Layer;
        // A shift count wraps at 32, so layer 32 would test bit 0; the cast also turns negative
        // layers into large numbers.
        return (uint)layer < 32 && (_rayMask & (1 << layer)) != 0;
    }
}
