namespace PorterRun.Game.Common;

public static class TweenListExtensions
{
    /// <summary>Kills every tween of a component's list without completing it, in list order, and empties the list.</summary>
    public static void KillAll(this List<Tween> tweens)
    {
        foreach (var t in tweens) t?.Kill();
        tweens.Clear();
    }
}
