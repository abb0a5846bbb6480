namespace PorterRun.Engine.Tweening;

/// <summary>A call inside a sequence: no length, runs when the sequence reaches it.</summary>
internal sealed class CallbackTween(Action action) : Tween
{
    public override float Duration => 0f;
    private protected override void Begin() { }
    private protected override void Evaluate(double elapsed, double dt) { }
    private protected override void Finish() => action();
}
