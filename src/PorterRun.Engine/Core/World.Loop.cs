using System.Collections;

namespace PorterRun.Engine;

// The frame loop.
public sealed partial class World
{
    private const int ListPhysics = 0, ListUpdate = 1, ListLate = 2;
    private readonly List<Component?>[] _handlerLists = [new(), new(), new()];
    private readonly int[] _handlerHoles = new int[3];
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Routine> _routines = new();
    // Delayed calls are made a batch at a time, ahead of need: a burst of them in the middle of a
    // run (ten hand anchors meeting a block in one step) then finds them made.
    private const int CallBatch = 32;
    private readonly Stack<Routine> _freeCalls = new(CallBatch);
    private double _physicsAccumulator;
    private static readonly Dictionary<Type, int> _handlerMasks = new();

    /// <summary>
    /// Runs one frame of <paramref name="frameTime"/> seconds (unscaled). The order, on which the
    /// game relies:
    /// 0. input for the frame is already on <see cref="Input"/> (set by the host); systems' frame start;
    /// 1. first-frame handlers of components enabled since the last pass;
    /// 2. physics steps while the scaled-time accumulator holds a whole step (at most
    ///    <see cref="GameClock.MaxPhysicsStepsPerFrame"/>): every physics-step handler, then the
    ///    world step and contact callbacks (systems);
    /// 3. the touch layer's finger events;
    /// 4. per-frame handlers, then tweens and particles (systems);
    /// 5. routines whose wait is over resume (a wait never ends in the frame it began);
    /// 6. animation: controllers pose, then the IK handlers;
    /// 7. after-update handlers, then deferred destructions take effect;
    /// 8. <paramref name="draw"/> (the window host draws);
    /// 9. routines waiting for the end of the frame resume.
    /// </summary>
    public void StepFrame(double frameTime, Action? draw = null)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        MakeCurrent();
        _inFrame = true;
        try { Frame(frameTime, draw); }
        finally { _inFrame = false; }
    }

    private void Frame(double frameTime, Action? draw)
    {
        var clock = Clock;
        clock.FrameCount++;
        float scaled = (float)(frameTime * clock.TimeScale);
        clock.UnscaledDeltaTime = (float)frameTime;
        clock.FrameDeltaTime = scaled;
        clock.DeltaTime = scaled;
        clock.TimeSinceStart += frameTime * clock.TimeScale;
        clock.UnscaledTimeSinceStart += frameTime;

        // 0
        RunSystems(static (s, _) => s.FrameStart(), 0, "FrameStart");
        // 1
        RunPendingStarts();
        // 2
        RunPhysics(scaled);
        // 3
        RunSystems(static (s, _) => s.TouchPass(), 0, "TouchPass");
        // 4
        RunHandlerList(ListUpdate);
        RunSystems(static (s, dt) => s.UpdatePass(dt), scaled, "UpdatePass");
        // 5
        RunRoutines(endOfFrame: false);
        // 6
        RunSystems(static (s, dt) => s.AnimationPass(dt), scaled, "AnimationPass");
        // 7
        RunHandlerList(ListLate);
        RunSystems(static (s, _) => s.LateUpdatePass(), 0, "LateUpdatePass");
        ProcessDestroyQueue();
        // 8
        draw?.Invoke();
        // 9
        RunRoutines(endOfFrame: true);
        RunSystems(static (s, _) => s.FrameEnd(), 0, "FrameEnd");
        CompactLists();
    }

    // One pass over the systems, each charged on its own to the allocation sites. The passes are
    // static lambdas, made once.
    private void RunSystems(Action<IWorldSystem, float> pass, float dt, string what)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            long a = MeasureStart();
            pass(system, dt);
            MeasureEnd(a, system, what);
        }
    }

    internal long MeasureStart() => _allocationSites?.Begin() ?? 0;

    internal void MeasureEnd(long start, object who, string what) => _allocationSites?.End(start, who.GetType(), what);

    private void RunPhysics(float scaled)
    {
        var clock = Clock;
        float step = clock.FixedDeltaTime;
        _physicsAccumulator += scaled;
        int steps = 0;
        // A tiny tolerance so that 0.02 accumulated from float frame times still counts as a step.
        while (_physicsAccumulator >= step - 1e-7 && steps < clock.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            clock.InPhysicsStep = true;
            clock.DeltaTime = step;
            RunHandlerList(ListPhysics);
            RunSystems(static (s, dt) => s.PhysicsStep(dt), step, "PhysicsStep");
            clock.InPhysicsStep = false;
        }
        if (_physicsAccumulator >= step) _physicsAccumulator %= step;
        clock.DeltaTime = clock.FrameDeltaTime;
        clock.PhysicsStepsThisFrame = steps;
    }

    private void RunPendingStarts()
    {
        // Components enabled during this pass (by another's start handler) start in it too.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c._startQueued = false;
            if (c._destroyed || c._started) continue;
            if (!c._inEnabledState) continue; // starts when it is enabled again
            c._started = true;
            Invoke(c, static c => c.CallStart(), "OnStart");
        }
        _pendingStarts.Clear();
    }

    private void RunHandlerList(int list)
    {
        var items = _handlerLists[list];
        int count = items.Count; // components added during the pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c._started || !c._inEnabledState) continue;
            switch (list)
            {
                case ListPhysics: Invoke(c, static c => c.CallPhysicsStep(), "OnPhysicsStep"); break;
                case ListUpdate: Invoke(c, static c => c.CallUpdate(), "OnUpdate"); break;
                default: Invoke(c, static c => c.CallLateUpdate(), "OnLateUpdate"); break;
            }
        }
    }

    /// <summary>Contact handlers a component type has, beside its frame handlers; the physics
    /// world reads them from the same table.</summary>
    internal const int HandlesCollisionBegin = 1 << 3, HandlesTriggerBegin = 1 << 4, HandlesTriggerEnd = 1 << 5;

    /// <summary>The handlers a component type overrides, looked up once per type (at its first
    /// enabling, so never by a contact in the middle of a run).</summary>
    internal static int HandlerMask([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        lock (_handlerMasks)
        {
            if (_handlerMasks.TryGetValue(type, out int mask)) return mask;
            mask = 0;
            if (Overrides(type, "OnPhysicsStep")) mask |= 1 << ListPhysics;
            if (Overrides(type, "OnUpdate")) mask |= 1 << ListUpdate;
            if (Overrides(type, "OnLateUpdate")) mask |= 1 << ListLate;
            if (Overrides(type, "OnCollisionBegin", typeof(Collision))) mask |= HandlesCollisionBegin;
            if (Overrides(type, "OnTriggerBegin", typeof(Collider))) mask |= HandlesTriggerBegin;
            if (Overrides(type, "OnTriggerEnd", typeof(Collider))) mask |= HandlesTriggerEnd;
            _handlerMasks[type] = mask;
            return mask;
        }
    }

    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.Reflected)] Type type, string method, params Type[] arguments)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, arguments);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private void AddToHandlerLists(Component c)
    {
        int mask = HandlerMask(c.GetType());
        for (int l = 0; l < 3; l++)
        {
            if ((mask & (1 << l)) == 0 || c._listSlots[l] >= 0) continue;
            c._listSlots[l] = _handlerLists[l].Count;
            _handlerLists[l].Add(c);
        }
    }

    private void RemoveFromHandlerLists(Component c)
    {
        for (int l = 0; l < 3; l++)
        {
            int slot = c._listSlots[l];
            if (slot < 0) continue;
            _handlerLists[l][slot] = null;
            _handlerHoles[l]++;
            c._listSlots[l] = -1;
        }
    }

    private void CompactLists()
    {
        for (int l = 0; l < 3; l++)
        {
            if (_handlerHoles[l] == 0) continue;
            var items = _handlerLists[l];
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c is null) continue;
                c._listSlots[l] = w;
                items[w++] = c;
            }
            items.RemoveRange(w, items.Count - w);
            _handlerHoles[l] = 0;
        }
        int wr = 0;
        for (int r = 0; r < _routines.Count; r++)
        {
            var rt = _routines[r];
            if (rt.IsDone)
            {
                // Out of the list now, and nobody else holds a delayed call: reuse it.
                if (rt.Call is not null)
                {
                    rt.Call = null;
                    _freeCalls.Push(rt);
                }
                continue;
            }
            _routines[wr++] = rt;
        }
        if (wr < _routines.Count) _routines.RemoveRange(wr, _routines.Count - wr);
    }

    /// <summary>Number of routines waiting to resume.</summary>
    public int RoutineCount
    {
        get { int n = 0; foreach (var r in _routines) if (!r.IsDone) n++; return n; }
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.Owner.ActiveInHierarchy)
        {
            // As if the deactivation had dropped it: it never runs.
            routine.IsDone = true;
            return routine;
        }
        owner._routineCount++;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>A delayed call: the state a routine has after yielding WaitForSeconds in its first step.</summary>
    internal void StartCall(Component owner, float seconds, Action action)
    {
        if (TakeCall(owner, action) is not { } r) return;
        r.Kind = Routine.WaitKind.Seconds;
        r.ResumeAt = Clock.TimeSinceStart + seconds;
    }

    /// <summary>A call at the end of this frame: the state a routine has after yielding
    /// WaitForEndOfFrame in its first step.</summary>
    internal void StartEndOfFrameCall(Component owner, Action action)
    {
        if (TakeCall(owner, action) is { } r) r.Kind = Routine.WaitKind.EndOfFrame;
    }

    private Routine? TakeCall(Component owner, Action action)
    {
        if (!owner.Owner.ActiveInHierarchy) return null; // as a routine started there: it never runs
        if (_freeCalls.Count == 0)
            for (int i = 0; i < CallBatch; i++) _freeCalls.Push(new Routine(owner, null));
        var r = _freeCalls.Pop();
        r.Reuse(owner, action);
        owner._routineCount++;
        _routines.Add(r);
        r.StartFrame = Clock.FrameCount;
        return r;
    }

    private void Advance(Routine r)
    {
        if (r.Call is { } call)
        {
            long a = MeasureStart();
            try { call(); }
            catch (Exception ex)
            {
                Finish(r);
                ReportException(ex, $"routine on {r.Owner.GetType().Name}");
                return;
            }
            finally { MeasureEnd(a, r.Owner, "delayed call"); }
            Finish(r);
            return;
        }
        bool more;
        long start = MeasureStart();
        try { more = r.Body!.MoveNext(); }
        catch (Exception ex)
        {
            Finish(r);
            ReportException(ex, $"routine on {r.Owner.GetType().Name}");
            return;
        }
        finally { MeasureEnd(start, r.Owner, "routine"); }
        if (!more || r.Dropped) { Finish(r); return; }
        r.StartFrame = Clock.FrameCount;
        switch (r.Body!.Current)
        {
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeAt = Clock.TimeSinceStart + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner._routineCount--;
    }

    private void RunRoutines(bool endOfFrame)
    {
        int count = _routines.Count;
        long frame = Clock.FrameCount;
        double now = Clock.TimeSinceStart;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            bool due;
            if (endOfFrame) due = r.Kind == Routine.WaitKind.EndOfFrame;
            else if (r.Kind == Routine.WaitKind.EndOfFrame) due = false;
            else if (r.StartFrame >= frame) due = false; // never in the frame that started the wait
            else if (r.Kind == Routine.WaitKind.NextFrame) due = true;
            else due = now + 1e-9 >= r.ResumeAt;
            if (due) Advance(r);
        }
    }

    internal void DropRoutines(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner != owner || r.IsDone) continue;
            r.Dropped = true;
            Finish(r);
        }
    }
}
