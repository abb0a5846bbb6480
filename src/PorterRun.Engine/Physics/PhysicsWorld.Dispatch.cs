namespace PorterRun.Engine.Physics;

// Delivering the contacts of a step to the components of both sides.
internal sealed partial class PhysicsWorld
{
    private readonly List<Component> _receivers = new();

    /// <summary>
    /// Delivers the step's contacts in the order found: collision begins, trigger begins, trigger
    /// ends. Each goes to side A, then side B: to the enabled components on the collider's own
    /// object, then on its body's object when that is another one, each naming the other
    /// collider. Before every call the contact is checked again: once either collider has left
    /// the world (its object destroyed or deactivated by an earlier callback, say), nothing more
    /// of it is delivered.
    /// </summary>
    private void Dispatch()
    {
        if (_events.Count == 0) return;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e, sideA: true);
                Deliver(e, sideA: false);
            }
        }
        finally
        {
            _events.Clear();
            _receivers.Clear();
        }
    }

    private void Deliver(in ContactEvent e, bool sideA)
    {
        if (!e.Live) return;
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var own = self.Owner;
        var bodyObject = self._body?.Component?.Owner;

        var (need, handler) = e.Kind switch
        {
            ContactKind.CollisionBegin => (World.HandlesCollisionBegin, "OnCollisionBegin"),
            ContactKind.TriggerBegin => (World.HandlesTriggerBegin, "OnTriggerBegin"),
            _ => (World.HandlesTriggerEnd, "OnTriggerEnd"),
        };
        _receivers.Clear();
        Collect(own, need);
        if (bodyObject is not null && bodyObject != own) Collect(bodyObject, need);
        if (_receivers.Count == 0) return;

        var collision = e.Kind == ContactKind.CollisionBegin
            ? new Collision(other, e.Point, sideA ? e.NormalTowardA : -e.NormalTowardA, sideA ? e.RelativeVelocityOfA : -e.RelativeVelocityOfA)
            : default;
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!e.Live) return;
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            long start = _world.MeasureStart();
            try
            {
                switch (e.Kind)
                {
                    case ContactKind.CollisionBegin: c.CallCollisionBegin(collision); break;
                    case ContactKind.TriggerBegin: c.CallTriggerBegin(other); break;
                    default: c.CallTriggerEnd(other); break;
                }
            }
            catch (Exception ex) when (!_world.RethrowHandlerExceptions)
            {
                _world.ReportException(ex, $"{c.GetType().Name} on \"{c.OwnerOrNull?.Name}\"");
            }
            finally { _world.MeasureEnd(start, c, handler); }
        }
    }

    /// <summary>The components of <paramref name="obj"/> that handle this kind of contact, as they
    /// are now (a callback may add or remove components).</summary>
    private void Collect(SceneObject obj, int need)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((World.HandlerMask(c.GetType()) & need) != 0) _receivers.Add(c);
        }
    }
}
