/*
 * Evaluates the listed animators once per pass, in list order. Add and Remove keep each animator's
 * _slot equal to its list index, or -1 when it is not listed. Removal leaves a null, so the other
 * indices hold while a pass walks the list; the pass closes the gaps at its end.
 */
namespace PorterRun.Engine.Animation;

/// <summary>The animation pass: every enabled animator, in the order they were enabled.</summary>
internal sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    public int Count => _animators.Count - _holes;

    public void Add(Animator a)
    {
        if (a._slot >= 0) return;
        a._slot = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (a._slot < 0) return;
        _animators[a._slot] = null;
        a._slot = -1;
        _holes++;
    }

    public void AnimationPass(float dt)
    {
        int count = _animators.Count; // enabled during the pass: from the next one
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            a.Evaluate(dt);
        }
        if (_holes == 0) return;
        int w = 0;
        // [A, null, C] becomes [A, C], and C's _slot goes from 2 to 1.
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a._slot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
