/*
 * Animates a vector held elsewhere: the base class's first advance reads the start through the
 * getter, and each step computes from that start, not from the last value written.
 */
using System.Numerics;

namespace PorterRun.Engine.Tweening;

/// <summary>A vector from the getter's value when the tween begins to an end, written through a setter.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _duration;
    private Vector3 _from;
    private readonly Vector3 _to;

    public VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        // Throws on negative, NaN or infinite seconds; zero passes, and the first advance then
        // goes straight to Finish.
        _duration = Tweens.CheckDuration(duration);
    }

    public override float Duration => _duration;

    private protected override void Begin() => _from = _getter();

    private protected override void Evaluate(double elapsed, double dt) =>
        _setter(Vector3.Lerp(_from, _to, EasedProgress(elapsed)));

    /// <summary>
    /// Runs at the end of each pass, writing the stored end so no rounding remains.
    /// </summary>
    private protected override void Finish() => _setter(_to);
}
