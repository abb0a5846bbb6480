using PorterRun.Engine;

namespace PorterRun.Game.Common;

public static class DelayExtensions
{
    /// <summary>Runs <paramref name="onFinished"/> once, <paramref name="seconds"/> of game time
    /// later (never inside this call), on a routine of <paramref name="owner"/>: destroying the
    /// owner or deactivating its object first drops it.</summary>
    public static void Delay(this Component owner, float seconds, Action onFinished) =>
        // The engine's delayed call is such a routine without the garbage: the runner delays a
        // step by 0 s every frame.
        owner.InvokeAfter(seconds, onFinished);
}
