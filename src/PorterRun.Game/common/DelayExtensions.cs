using System.Collections;
using PorterRun.Engine;

namespace PorterRun.Game;

public static class DelayExtensions
{
    /// <summary>Runs <paramref name="onFinished"/> once, <paramref name="seconds"/> of game time
    /// later (never inside this call), on a routine of <paramref name="owner"/>: destroying the
    /// owner or deactivating its object first drops it.</summary>
    public static void Delay(this Component owner, float seconds, Action onFinished)
    {
        owner.StartRoutine(DelayRoutine(seconds, onFinished));
    }

    private static IEnumerator DelayRoutine(float seconds, Action onFinished)
    {
        yield return new WaitForSeconds(seconds);
        onFinished();
    }
}
