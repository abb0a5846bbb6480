/*
 * Has a length but no effect of its own; the sequence counts that length into its slot ends, which
 * delays the elements after it.
 */
namespace PorterRun.Engine.Tweening;

/// <summary>A wait inside a sequence.</summary>
internal sealed class IntervalTween : Tween
{
    private readonly float _duration;

    public IntervalTween(float seconds) => _duration = Tweens.CheckDuration(seconds);

    public override float Duration => _duration;
    private protected override void Begin() { }
    private protected override void Evaluate(double elapsed, double dt) { }
    private protected override void Finish() { }
}
