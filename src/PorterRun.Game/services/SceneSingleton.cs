using PorterRun.Engine;

namespace PorterRun.Game;

/// <summary>
/// Base of every service component: one instance per process, reached as <c>T.Instance</c>,
/// found or created on first use. Each closed type has its own slot, lock and quitting flag.
/// </summary>
public abstract class SceneSingleton<T> : Component, ISingleton where T : SceneSingleton<T>, new()
{
    private static T? mInstance;
    private static readonly object mLock = new();
    private static bool mAppQuitting;

    static SceneSingleton()
    {
        // A fresh world starts with no service registered (tests build one world per case).
        World.RegisterStaticReset(() =>
        {
            mInstance = null;
            mAppQuitting = false;
        });
    }

    /// <summary>The registered service, created when there is none; none once the application quits.</summary>
    public static T? Instance
    {
        get
        {
            lock (mLock)
            {
                if (!mInstance.IsAlive() && !mAppQuitting)
                    mInstance = SceneSingletonCreator.CreateSceneSingleton<T>();
                return mInstance.IsAlive() ? mInstance : null;
            }
        }
    }

    public static bool IsApplicationQuit => mAppQuitting;

    public virtual void OnSingletonInit() { }

    protected override void OnCreate()
    {
        Owner.SurvivesSceneLoad = true;
        if (mInstance.IsAlive() && mInstance != this)
        {
            // A second service of this type removes its own object at the end of the frame.
            Owner.Destroy();
            return;
        }
        mInstance = (T)this;
    }

    /// <summary>Destroys the scene object this service sits on.</summary>
    public virtual void Dispose() => Owner.Destroy();

    protected override void OnApplicationQuit()
    {
        mAppQuitting = true;
        if (mInstance.IsAlive())
        {
            mInstance!.Owner.Destroy();
            mInstance = null;
        }
    }

    protected override void OnDestroyed()
    {
        mInstance = null;
    }
}
