/*
 * Checks that restarting a tween or a sequence replays it in full from where the object now
 * stands. Both tests step a headless host at 0.1 s a frame, so the position after a known number
 * of frames gives away a stale start value or a tween advanced twice a frame. The second test also
 * pins that a sequence owns its elements: killing it ends them, and an element cannot be restarted
 * alone.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class TweenRestartTests
{
    public enum Before { Completed, Killed, HalfWay }

    // A replayed tween must play exactly as a fresh one made at that moment: start values read
    // afresh, the whole duration, its completion once more, and one advance per frame (listed once).
    [Theory]
    [InlineData(Before.Completed)]
    [InlineData(Before.Killed)]
    [InlineData(Before.HalfWay)]
    public void Restart_PlaysLikeAFreshTween_FromWhereTheObjectNowIs(Before before)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        int completions = 0;
        var t = Tweens.LocalMoveXTo(o, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // Twelve frames run past the 1 s duration; five stop half way, which in the HalfWay case
        // leaves the tween still running when Restart is called.
        host.Step(before == Before.Completed ? 12 : 5);
        if (before == Before.Killed) t.Kill();
        int completedBefore = completions;

        o.LocalPosition = new Vector3(-1f, 0, 0);
        Assert.Same(t, t.Restart());
        Assert.True(t.IsActive);
        host.Step(5);
        Assert.Equal(0f, o.LocalPosition.X, 4); // half way from -1 to 1, not twice as fast
        Assert.Equal(completedBefore, completions);
        host.Step(5);
        Assert.Equal(1f, o.LocalPosition.X, 4);
        Assert.True(t.IsComplete);
        Assert.Equal(completedBefore + 1, completions);
    }

    [Fact]
    public void Restart_OfAKilledSequence_ReplaysEveryElement_AndRefusesAnElement()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        int calls = 0;
        var move = Tweens.LocalMoveXTo(o, 1f, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(move).AppendCallback(() => calls++);
        host.Step(3);
        seq.Kill();
        Assert.False(move.IsActive);
        Assert.Throws<InvalidOperationException>(() => move.Restart());

        o.LocalPosition = new Vector3(-1f, 0, 0);
        seq.Restart();
        host.Step(2);
        // Two of five frames from the new start give -1 + 2 * 0.4 = -0.2; the old start of 0 would
        // give 0.4.
        Assert.Equal(-0.2f, o.LocalPosition.X, 4);
        Assert.Equal(0, calls);
        host.Step(3);
        Assert.Equal(1f, o.LocalPosition.X, 4);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }
}
