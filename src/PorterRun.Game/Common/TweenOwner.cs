namespace PorterRun.Game.Common;

/// <summary>
/// A component whose tweens die with it: what it starts goes through <see cref="Own"/>, and
/// destroying it kills them all (without completing them), so no tween outlives what it moves.
/// </summary>
public abstract class TweenOwner : Component
{
    [NotCopied] private readonly List<Tween> _tweens;

    /// <summary><paramref name="capacity"/>: the most it runs at once, so the list never grows
    /// (and makes garbage) in the middle of a run.</summary>
    protected TweenOwner(int capacity = 4) => _tweens = new(capacity);

    public IReadOnlyList<Tween> OwnTweens => _tweens;

    protected T Own<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills its tweens in the order they were started, and forgets them.</summary>
    public void KillTweens() => _tweens.KillAll();

    protected override void OnDestroyed() => KillTweens();
}
