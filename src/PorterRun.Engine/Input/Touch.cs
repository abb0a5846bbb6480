namespace PorterRun.Engine.Input;

/// <summary>
/// The touch layer's two events, per world. In the world's touch pass (after the physics steps,
/// before the per-frame handlers) <see cref="FingerUpdate"/> is raised once for every finger on
/// the screen, moving or not, in the order the host listed them; then <see cref="FingerUp"/> for
/// every finger that left the screen this frame. The input comes from <see cref="World.Input"/>,
/// which the host fills. Subscribing adds to the current world's subscribers and makes its
/// touch pass run; they go with the world, so none outlives its run.
/// </summary>
public static class Touch
{
    /// <summary>A finger is on the screen this frame (raised every frame it stays down).</summary>
    public static event Action<Finger>? FingerUpdate
    {
        add { var w = RequireWorld(); w.Touch.Updates.Add(value); EnsurePass(w); }
        remove => World.Current?.Touch.Updates.Remove(value);
    }

    /// <summary>A finger left the screen this frame; its delta is zero.</summary>
    public static event Action<Finger>? FingerUp
    {
        add { var w = RequireWorld(); w.Touch.Ups.Add(value); EnsurePass(w); }
        remove => World.Current?.Touch.Ups.Remove(value);
    }

    /// <summary>Drops every subscription of the current world.</summary>
    public static void Reset() => World.Current?.Touch.Clear();

    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("no world: touch events belong to a world");

    private static void EnsurePass(World w) => w.GetOrAddSystem(static w => new TouchSystem(w));
}
