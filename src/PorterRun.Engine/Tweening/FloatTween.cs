namespace PorterRun.Engine.Tweening;

/// <summary>A float from a start (given, or read from a getter when the tween begins) to an end,
/// written through a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly float _duration;
    private float _from;
    private readonly float _to;

    public FloatTween(Func<float>? getter, float from, Action<float> setter, float to, float duration)
    {
        _getter = getter;
        _from = from;
        _setter = setter;
        _to = to;
        _duration = Tweens.CheckDuration(duration);
    }

    public override float Duration => _duration;

    private protected override void Begin()
    {
        if (_getter is not null) _from = _getter();
    }

    private protected override void Evaluate(double elapsed, double dt) =>
        _setter(_from + (_to - _from) * EasedProgress(elapsed));

    private protected override void Finish() => _setter(_to);
}
