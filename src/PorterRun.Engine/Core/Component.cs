using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace PorterRun.Engine;

/// <summary>
/// Base of every component. The world calls the handlers below at fixed moments; the order
/// within a frame is documented on <see cref="World.StepFrame"/>. A component added to an
/// inactive object is created when the object first becomes active.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component : EngineObject
{
    /// <summary>What the engine reflects on in every component type: its fields and properties
    /// (content, <see cref="World.Instantiate"/>), constructors (content, copies) and methods (which
    /// handlers it overrides). The annotation above keeps them in every derived type of a trimmed build.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected = TypeMembers.Walked
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? _owner;
    private bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _startQueued;
    internal bool _inEnabledState;
    internal int _routineCount;
    internal readonly int[] _listSlots = [-1, -1, -1];

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached to a scene object");

    internal void SetOwner(SceneObject owner) => _owner = owner;
    internal SceneObject? OwnerOrNull => _owner;

    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>Whether the component's handlers run. Changing it calls <see cref="OnEnable"/> or
    /// <see cref="OnDisable"/> when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var world = _owner?.World;
            if (world is null || _destroyed) return;
            world.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _inEnabledState;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Starts a routine hosted by this component. Its first step runs inside this call;
    /// later steps resume from the frame loop. Destroying this component or deactivating its object
    /// drops the routine.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (_destroyed) throw new ObjectDestroyedException($"cannot start a routine on destroyed component {GetType().Name}");
        var world = Owner.World ?? throw new InvalidOperationException("cannot start a routine on template content");
        return world.StartRoutine(this, body);
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of scaled game time
    /// from now, in the routine pass: exactly as a routine started here that yields
    /// <c>new WaitForSeconds(seconds)</c> and then calls it (never inside this call, never in this
    /// frame, in the same order among other routines, dropped the same way). It allocates nothing,
    /// so a delay started every frame costs no garbage.</summary>
    public void InvokeAfter(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_destroyed) throw new ObjectDestroyedException($"cannot start a routine on destroyed component {GetType().Name}");
        var world = Owner.World ?? throw new InvalidOperationException("cannot start a routine on template content");
        world.StartCall(this, seconds, action);
    }

    /// <summary>Runs <paramref name="action"/> once at the end of this frame (after drawing): exactly
    /// as a routine started here that yields <see cref="WaitForEndOfFrame"/> and then calls it,
    /// allocating nothing.</summary>
    public void InvokeAtEndOfFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_destroyed) throw new ObjectDestroyedException($"cannot start a routine on destroyed component {GetType().Name}");
        var world = Owner.World ?? throw new InvalidOperationException("cannot start a routine on template content");
        world.StartEndOfFrameCall(this, action);
    }

    /// <summary>Drops every routine hosted by this component.</summary>
    public void StopAllRoutines() => Owner.World?.DropRoutines(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (_destroyed || _destroyQueued) return;
        var world = _owner?.World;
        if (world is null) { _destroyed = true; _owner?._components.Remove(this); return; }
        world.QueueDestroy(this);
    }

    /// <summary>Destroys this component now; its destruction handler runs inside this call.</summary>
    public void DestroyImmediate()
    {
        if (_destroyed) return;
        var world = _owner?.World;
        if (world is null) { _destroyed = true; _owner?._components.Remove(this); return; }
        world.DestroyComponentNow(this);
    }

    // Handler moments, in the order a component meets them. Override only what you need: the
    // world registers a component for per-frame, physics-step and after-update calls only when
    // its type overrides them.

    /// <summary>Created: right after the component is added (its object active) or first activated.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    /// <summary>Before the component's first frame (before its first per-frame or physics-step call).</summary>
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnCollisionBegin(Collision collision) { }
    protected virtual void OnTriggerBegin(Collider other) { }
    protected virtual void OnTriggerEnd(Collider other) { }
    /// <summary>The inverse-kinematics pass of the animation controller on this object.</summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }
    /// <summary>A particle system on this object with the callback stop action has stopped.</summary>
    protected virtual void OnParticleSystemStopped() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Fix-ups after <see cref="World.Instantiate"/> copied this component's fields from
    /// <paramref name="source"/> (for engine components with runtime state).</summary>
    protected virtual void OnInstantiated(Component source, InstantiateMap map) { }

    // Entry points for the engine's own passes (handlers stay protected for subclasses).
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallCollisionBegin(Collision collision) => OnCollisionBegin(collision);
    internal void CallTriggerBegin(Collider other) => OnTriggerBegin(other);
    internal void CallTriggerEnd(Collider other) => OnTriggerEnd(other);
    internal void CallAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);
    internal void CallParticleSystemStopped() => OnParticleSystemStopped();
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallInstantiated(Component source, InstantiateMap map) => OnInstantiated(source, map);

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(none)"}";
}
