namespace PorterRun.Engine;

/// <summary>
/// The touch layer's two global events. In the world's touch pass (after the physics steps,
/// before the per-frame handlers) <see cref="FingerUpdate"/> is raised once for every finger on
/// the screen, moving or not, in the order the host listed them; then <see cref="FingerUp"/> for
/// every finger that left the screen this frame. The input comes from <see cref="World.Input"/>,
/// which the host fills. Subscribing makes the touch pass run in the current world. Every
/// subscription is dropped when a world is created or disposed, so none outlives its run.
/// </summary>
public static class Touch
{
    internal static readonly HandlerList<Finger> Updates = new();
    internal static readonly HandlerList<Finger> Ups = new();

    static Touch() => World.RegisterStaticReset(Reset);

    /// <summary>A finger is on the screen this frame (raised every frame it stays down).</summary>
    public static event Action<Finger>? FingerUpdate
    {
        add { Updates.Add(value); EnsurePass(); }
        remove => Updates.Remove(value);
    }

    /// <summary>A finger left the screen this frame; its delta is zero.</summary>
    public static event Action<Finger>? FingerUp
    {
        add { Ups.Add(value); EnsurePass(); }
        remove => Ups.Remove(value);
    }

    /// <summary>Drops every subscription.</summary>
    public static void Reset()
    {
        Updates.Clear();
        Ups.Clear();
    }

    private static void EnsurePass() => World.Current?.GetOrAddSystem(static w => new TouchSystem(w));
}
