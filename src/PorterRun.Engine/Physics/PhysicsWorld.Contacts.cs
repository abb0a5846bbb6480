using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

// Finding the contacts of a step: trigger overlaps by our own queries, solid contacts from
// Jitter's arbiters. Both are kept as sets of collider pairs so that only changes are reported.
internal sealed partial class PhysicsWorld
{
    // Sized for a busy step (a heap of dropped bags touching each other) so that none grows
    // in the middle of a run.
    private const int PairsAhead = 256;
    private readonly List<IDynamicTreeProxy> _candidates = new(PairsAhead);
    private readonly List<ColliderShape> _triggerShapes = new(PairsAhead);
    private List<ColliderPair> _triggerPairs = new(PairsAhead);
    private List<ColliderPair> _nextTriggerPairs = new(PairsAhead);
    private HashSet<ulong> _triggerKeys = new(PairsAhead);
    private HashSet<ulong> _nextTriggerKeys = new(PairsAhead);
    private HashSet<ulong> _touchKeys = new(PairsAhead);
    private HashSet<ulong> _nextTouchKeys = new(PairsAhead);
    private readonly List<ContactEvent> _events = new(PairsAhead);

    private readonly record struct ColliderPair(Collider A, Collider B, int IdA, int IdB, ulong Key)
    {
        public bool Live => A._physicsId == IdA && B._physicsId == IdB;
    }

    private static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private void FindContacts()
    {
        _events.Clear();
        FindCollisionBegins();
        SortSince(0);
        FindTriggerChanges();
    }

    // Jitter's contact storage and tree hand pairs out in an order that changes from one process
    // to the next (its hashes and tree balancing), so the events of one kind are put in the
    // order of their collider ids: two gates entered in one step always answer in the same order.
    private void SortSince(int start)
    {
        // Through a span with a cached comparison: List.Sort with a comparer makes a delegate at
        // every call, garbage in every step that has contacts.
        if (_events.Count - start > 1) CollectionsMarshal.AsSpan(_events)[start..].Sort(ByPair);
    }

    private static readonly Comparison<ContactEvent> ByPair =
        static (x, y) => PairKey(x.IdA, x.IdB).CompareTo(PairKey(y.IdA, y.IdB));

    /// <summary>Every pair of solid colliders with a Jitter arbiter touches; a pair that had none
    /// after the previous step begins now. Jitter keeps an arbiter while its bodies sleep, and
    /// for one step after its last contact point is lost, so resting and grazing pairs do not
    /// flicker.</summary>
    private void FindCollisionBegins()
    {
        _nextTouchKeys.Clear();
        var contacts = _jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var a = s1.Collider;
            var b = s2.Collider;
            ulong key = PairKey(a._physicsId, b._physicsId);
            if (!_nextTouchKeys.Add(key) || _touchKeys.Contains(key)) continue;

            // Jitter's normal pushes body 2 along it; ours points toward the side it is given to.
            bool aIsBody1 = cd.Body1 == s1.RigidBody.Handle;
            ContactPoint(ref cd, out var point, out var normal);
            var towardA = aIsBody1 ? -normal : normal;
            var relative = a._body!.VelocityBeforeStep - b._body!.VelocityBeforeStep;
            _events.Add(new ContactEvent(ContactKind.CollisionBegin, a, b, a._physicsId, b._physicsId, point, towardA, relative));
        }
        (_touchKeys, _nextTouchKeys) = (_nextTouchKeys, _touchKeys);
    }

    private static void ContactPoint(ref ContactData cd, out Vector3 point, out Vector3 normal)
    {
        uint used = cd.UsageMask;
        ref var c = ref cd.Contact0;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
            else if ((used & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
            else if ((used & ContactData.MaskContact3) != 0) c = ref cd.Contact3;
        }
        point = cd.Body1.Data.Position + c.RelativePosition1;
        normal = c.Normal;
    }

    /// <summary>
    /// Each shape of a rigid body (awake or asleep, dynamic or kinematic) asks the tree what its
    /// box overlaps; a pair with a trigger in it and an exact overlap of the two shapes is a
    /// trigger pair. Pairs of two static colliders are never looked at, nor two colliders of one
    /// body. Jitter's own pass could not serve: it skips kinematic–static pairs and drops pairs
    /// whose bodies fall asleep.
    /// </summary>
    private void FindTriggerChanges()
    {
        _nextTriggerPairs.Clear();
        _nextTriggerKeys.Clear();
        var sink = new CandidateSink(_candidates);
        // A solid shape can only pair with a trigger, and a level holds far fewer triggers than
        // the tree holds shapes: solid shapes look through the triggers' boxes instead of asking
        // the tree (a hundred loose bags asked it every step, asleep or not).
        _triggerShapes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is { IsTrigger: true, _body: not null, _shape: { RigidBody: not null } ts }) _triggerShapes.Add(ts);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.IsStatic) continue;
            var cs = pb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c._shape is not { } shape) continue;
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                if (c.IsTrigger) _jitter.DynamicTree.Query(ref sink, in box);
                else
                    for (int t = 0; t < _triggerShapes.Count; t++)
                        if (!JBoundingBox.Disjoint(_triggerShapes[t].WorldBoundingBox, box)) _candidates.Add(_triggerShapes[t]);
                for (int m = 0; m < _candidates.Count; m++)
                {
                    if (_candidates[m] is not ColliderShape os) continue;
                    var o = os.Collider;
                    var ob = o._body;
                    if (ob == pb || ob is null) continue;
                    if (!c.IsTrigger && !o.IsTrigger) continue;
                    // Two rigid bodies' shapes find each other twice; the lower id records the pair.
                    if (!ob.IsStatic && o._physicsId < c._physicsId) continue;
                    if (_world.Physics.LayersIgnored(c.Owner.Layer, o.Owner.Layer)) continue;
                    if (!Overlap(shape, os)) continue;
                    ulong key = PairKey(c._physicsId, o._physicsId);
                    if (_nextTriggerKeys.Add(key))
                        _nextTriggerPairs.Add(new ColliderPair(c, o, c._physicsId, o._physicsId, key));
                }
            }
        }

        int begins = _events.Count;
        foreach (var p in _nextTriggerPairs)
            if (!_triggerKeys.Contains(p.Key))
                _events.Add(new ContactEvent(ContactKind.TriggerBegin, p.A, p.B, p.IdA, p.IdB, default, default, default));
        SortSince(begins);
        int ends = _events.Count;
        // A pair that has gone while both colliders are still in the world has ended; a pair
        // whose collider left the world (disabled, deactivated, destroyed) is dropped silently.
        foreach (var p in _triggerPairs)
            if (!_nextTriggerKeys.Contains(p.Key) && p.Live)
                _events.Add(new ContactEvent(ContactKind.TriggerEnd, p.A, p.B, p.IdA, p.IdB, default, default, default));
        SortSince(ends);

        (_triggerPairs, _nextTriggerPairs) = (_nextTriggerPairs, _triggerPairs);
        (_triggerKeys, _nextTriggerKeys) = (_nextTriggerKeys, _triggerKeys);
    }

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pbPos = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pbPos);
    }

    /// <summary>Collects tree-query results into a reused list without boxing.</summary>
    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
