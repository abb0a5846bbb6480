using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>
/// Base of every service component: one instance per world, reached as <c>T.Instance</c> in the
/// current world, found or created on first use. Each closed type has its own slot and quitting
/// flag in every world.
/// </summary>
public abstract class SceneSingleton<T> : Component, ISingleton where T : SceneSingleton<T>, new()
{
    private sealed class Slot
    {
        public readonly object Lock = new();
        public T? Instance;
        public bool AppQuitting;
    }

    private static readonly WorldLocal<Slot> _slot = new(static () => new Slot());

    /// <summary>The registered service of the current world, created when there is none; none
    /// once the application quits, or without a world.</summary>
    public static T? Instance
    {
        get
        {
            if (_slot.CurrentOrNull is not { } slot) return null;
            lock (slot.Lock)
            {
                if (!slot.Instance.IsAlive() && !slot.AppQuitting)
                    slot.Instance = SceneSingletonCreator.CreateSceneSingleton<T>();
                return slot.Instance.IsAlive() ? slot.Instance : null;
            }
        }
    }

    public static bool IsApplicationQuit => _slot.CurrentOrNull?.AppQuitting ?? false;

    private Slot Mine => _slot.Of(Owner.World ?? throw new InvalidOperationException("a service outside any world"));

    public virtual void OnSingletonInit() { }

    protected override void OnCreate()
    {
        Owner.SurvivesSceneLoad = true;
        var slot = Mine;
        if (slot.Instance.IsAlive() && slot.Instance != this)
        {
            // A second service of this type removes its own object at the end of the frame.
            Owner.Destroy();
            return;
        }
        slot.Instance = (T)this;
    }

    /// <summary>Destroys the scene object this service sits on.</summary>
    public virtual void Dispose() => Owner.Destroy();

    protected override void OnApplicationQuit()
    {
        var slot = Mine;
        slot.AppQuitting = true;
        if (slot.Instance.IsAlive())
        {
            slot.Instance!.Owner.Destroy();
            slot.Instance = null;
        }
    }

    protected override void OnDestroyed()
    {
        Mine.Instance = null;
    }
}
