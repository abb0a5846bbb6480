namespace PorterRun.Engine;

/// <summary>
/// Everything that lives in one run of the engine: scene objects, their components, routines,
/// systems, the clock, input and the random generator, and the services of the run (see
/// World.Services.cs). Creating a world leaves <see cref="Current"/> alone: <see cref="Enter"/>
/// (or <see cref="MakeCurrent"/>) says which world the static lookups answer for, and stepping a
/// world enters it. Disposing it destroys everything in it. Two worlds share nothing, so tests may
/// run side by side.
/// </summary>
public sealed partial class World : IDisposable
{
    // Per async flow rather than per thread: a test's constructor, body and awaits may run on
    // different pool threads, and work it starts with Task.Run sees its world too, while tests
    // running side by side each see their own.
    private static readonly AsyncLocal<World?> _current = new();

    private readonly List<SceneObject> _objects = new();
    private readonly List<IWorldSystem> _systems = new();
    private bool _disposed;

    public World(int? seed = null)
    {
        Random = seed is int s ? new GameRandom(s) : new GameRandom();
        Physics = new PhysicsSettings(this);
    }

    /// <summary>A new world, made <see cref="Current"/> in this flow of control.</summary>
    public static World Enter(int? seed = null) => new World(seed).MakeCurrent();

    /// <summary>The world of this flow of control: the one entered or stepped last in it (a world
    /// that is stepping, or calling a handler, is current). Null when there is none or it was
    /// disposed.</summary>
    public static World? Current => _current.Value is { _disposed: false } w ? w : null;

    /// <summary>True while a world runs (the engine's play mode).</summary>
    public static bool IsPlaying => Current is not null;

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    /// <summary>This frame's input, filled by the host before <see cref="StepFrame"/>.</summary>
    public InputState Input { get; } = new();
    public bool IsQuitting { get; private set; }

    /// <summary>When true (the default, for tests) an exception in a handler propagates; hosts
    /// that play set it false, so a faulty handler is logged and counted and the loop goes on.</summary>
    public bool RethrowHandlerExceptions { get; set; } = true;
    public int HandlerExceptionCount { get; private set; }
    /// <summary>The first handler exception of this world as one line (where, type, message), or null.</summary>
    public string? FirstHandlerError { get; private set; }

    /// <summary>Live scene objects (templates are not counted).</summary>
    public int ObjectCount => _objects.Count;
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Makes this world <see cref="Current"/> in this flow of control, and returns it.</summary>
    public World MakeCurrent()
    {
        // Writing an async-local allocates; the frame loop calls this every frame.
        if (_current.Value != this) _current.Value = this;
        return this;
    }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The system of type T, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    // ---- objects ----

    internal void RegisterObject(SceneObject o)
    {
        o._registryIndex = _objects.Count;
        _objects.Add(o);
    }

    private void UnregisterObject(SceneObject o)
    {
        int idx = o._registryIndex;
        if (idx < 0 || idx >= _objects.Count || _objects[idx] != o) return;
        int last = _objects.Count - 1;
        if (idx != last)
        {
            _objects[idx] = _objects[last];
            _objects[idx]._registryIndex = idx;
        }
        _objects.RemoveAt(last);
        o._registryIndex = -1;
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o._destroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first component of type T on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o._components) if (c is T t && !c._destroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Destroys every object not marked to survive scene loads, as loading a new scene does.</summary>
    public void LoadEmptyScene()
    {
        foreach (var o in _objects.ToArray())
            if (!o._destroyed && o.Parent is null && !o.SurvivesSceneLoad) DestroyNow(o);
    }

    /// <summary>The application quits: every component's quit handler runs, then deferred
    /// destructions take effect.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var o in _objects.ToArray())
        {
            if (o._destroyed) continue;
            foreach (var c in o._components.ToArray())
                if (!c._destroyed) Invoke(c, static c => c.CallApplicationQuit(), "OnApplicationQuit");
        }
        ProcessDestroyQueue();
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var o in _objects.ToArray())
            if (!o._destroyed && o.Parent is null) DestroyNow(o);
        _objects.Clear();
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
        _disposed = true;
        if (_current.Value == this) _current.Value = null;
    }

    // True while StepFrame runs: the world is current already, so handlers need not make it so.
    private bool _inFrame;

    /// <summary>Set to find where the frame loop allocates; null (the default) costs nothing.</summary>
    public AllocationSites? AllocationSites
    {
        get => _allocationSites;
        set
        {
            // A measurement open across the change would be closed in the wrong books.
            if (_inFrame) throw new InvalidOperationException("allocation sites are set between frames");
            _allocationSites = value;
        }
    }

    private AllocationSites? _allocationSites;

    /// <summary>Calls one handler of <paramref name="c"/>; <paramref name="what"/> names it for
    /// <see cref="AllocationSites"/>.</summary>
    internal void Invoke(Component c, Action<Component> handler, string what)
    {
        // A handler outside the frame (creation, enabling, destruction, quitting) may be reached
        // from code of another world's flow; it runs with its own world current.
        if (!_inFrame) MakeCurrent();
        var sites = _allocationSites;
        long start = sites?.Begin() ?? 0;
        try { handler(c); }
        catch (Exception ex) when (!RethrowHandlerExceptions)
        {
            Count(ex, $"{c.GetType().Name} on \"{c.OwnerOrNull?.Name}\"");
        }
        finally { sites?.End(start, c.GetType(), what); }
    }

    internal void ReportException(Exception ex, string where)
    {
        Count(ex, where);
        if (RethrowHandlerExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
    }

    // One line per fault, with the method that threw: a player's console is no place for a
    // stack trace, and the count and first line reach the host's exit code and report.
    private void Count(Exception ex, string where)
    {
        HandlerExceptionCount++;
        // The method that threw: the first frame outside the framework's own assemblies.
        var thrower = new System.Diagnostics.StackTrace(ex).GetFrames()
            .Select(System.Diagnostics.DiagnosticMethodInfo.Create)
            .FirstOrDefault(m => m?.DeclaringAssemblyName is { } a && !a.StartsWith("System", StringComparison.Ordinal));
        var site = thrower is not null ? $" (in {ShortTypeName(thrower.DeclaringTypeName)}.{thrower.Name})" : "";
        var line = $"{where}: {ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}{site}";
        FirstHandlerError ??= line;
        Log.Error(line);
    }

    // "A.B.Outer+Inner" -> "Inner" and "A.List`1[[...]]" -> "List`1", as Type.Name gives them.
    private static string ShortTypeName(string fullName)
    {
        int args = fullName.IndexOf('[');
        var name = args < 0 ? fullName : fullName[..args];
        return name[(name.LastIndexOfAny(['.', '+']) + 1)..];
    }
}
