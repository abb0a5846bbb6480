/*
 * Checks the ways a tween can end early: Kill from outside or from a callback, a destroyed target,
 * a callback that throws, and a disposed world. Most tests run a HeadlessHost with frames of 0.1
 * s, so the expected values follow from counting steps. A tween that was stopped is neither active
 * nor complete, while one that finished is inactive but complete. Stepping on well past the normal
 * end shows that a stopped tween writes nothing more.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class TweenKillTests
{
    public enum KillMoment { BeforeItBegins, HalfWay, FromItsOwnUpdate, Twice }

    /// <summary>
    /// The move covers 1 unit in 1 s at a steady rate, so five frames of 0.1 s bring it to 0.5. A
    /// tween killed before its first frame stays at 0.
    /// </summary>
    [Theory]
    [InlineData(KillMoment.BeforeItBegins, 0f)]
    [InlineData(KillMoment.HalfWay, 0.5f)]
    [InlineData(KillMoment.FromItsOwnUpdate, 0.5f)]
    [InlineData(KillMoment.Twice, 0.5f)]
    public void Kill_LeavesTheValueWhereItIs_AndNeverCompletes(KillMoment moment, float valueAfter)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        int completions = 0;
        Tween? t = null;
        t = Tweens.LocalMoveXTo(o, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // Steps of 0.1 may add up to slightly less than 0.5. Without the tolerance the kill could
        // come a frame late, at 0.6.
        if (moment == KillMoment.FromItsOwnUpdate) t.OnUpdate(() => { if (o.LocalPosition.X >= 0.5f - 1e-4f) t!.Kill(); });

        if (moment == KillMoment.BeforeItBegins) t.Kill();
        else host.Step(5);
        if (moment is KillMoment.HalfWay or KillMoment.Twice) t.Kill();
        if (moment == KillMoment.Twice) t.Kill();

        // Twenty more frames are 2 s, twice the length of the tween, so one that was still running
        // would reach 1 and complete.
        host.Step(20);
        Assert.Equal(valueAfter, o.LocalPosition.X, 4);
        Assert.Equal(0, completions);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void Kill_AfterCompletion_ChangesNothing()
    {
        using var host = new HeadlessHost();
        int completions = 0;
        var t = Tweens.Float(0, 1, 0.1f, _ => { });
        // The tween kills itself while its completion is being reported, and is killed again after
        // the steps. Neither call may repeat the callback or clear IsComplete.
        t.OnComplete(() => { completions++; t.Kill(); });
        host.Step(10);
        t.Kill();
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_OfALaterTweenFromACallback_StopsItBeforeItWritesInThatPass()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        float victimValue = 0;
        Tween? victim = null;
        // The victim is assigned on the next line, before any frame runs, so the callback never
        // sees null.
        Tweens.Float(0, 1, 0.3f, _ => { }).OnComplete(() => victim!.Kill());
        victim = Tweens.Float(0, 1, 1f, v => victimValue = v).SetEase(Ease.Linear);
        host.Step(3);
        // The first tween ends in the third pass, at 0.3 s, and was created earlier, so it runs
        // before the victim. The victim wrote 0.1 and 0.2 and is killed before it can write 0.3.
        Assert.Equal(0.2f, victimValue, 4);
        host.Step(10);
        Assert.Equal(0.2f, victimValue, 4);
        Assert.False(victim.IsActive);
    }

    [Fact]
    public void TargetDestroyed_StopsTheTweenQuietly()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        bool completed = false;
        var t = Tweens.MoveTo(o, new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        Assert.Same(o, t.Target);
        host.Step(3);
        o.Destroy();
        host.Step(20);
        // The tween ends without its completion callback and without an exception, although its
        // target went away at 0.3 s of 1 s.
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.True(o.IsDestroyed);
    }

    private sealed class Fader : Component
    {
        public float Alpha;
    }

    [Fact]
    public void TargetDestroyed_StopsAGetterSetterTweenBeforeItWritesAgain()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var fader = new SceneObject("panel").AddComponent<Fader>();
        int writes = 0;
        // The tween sees only two delegates and cannot tell which object they touch. SetTarget
        // ties its life to the component; without that it would go on writing to a destroyed one.
        var t = Tweens.To(() => fader.Alpha, v => { fader.Alpha = v; writes++; }, 1f, 1f).SetTarget(fader);
        host.Step(2);
        fader.DestroyImmediate();
        int before = writes;
        host.Step(20);
        Assert.Equal(before, writes);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The first move owns 0 to 1 s and the second 1 to 2 s. Killing the first at 0.5 s does not
    /// pull the second forward: at 0.9 s b is still at 0, at 1.5 s it is halfway, and at 2 s the
    /// sequence completes.
    /// </summary>
    [Fact]
    public void KilledSequenceElement_KeepsItsSlot_AndTheSequenceGoesOn()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var first = Tweens.LocalMoveXTo(a, 1f, 1f).SetEase(Ease.Linear);
        var second = Tweens.LocalMoveXTo(b, 1f, 1f).SetEase(Ease.Linear);
        bool completed = false;
        var seq = Tweens.Sequence().Append(first).Append(second);
        seq.OnComplete(() => completed = true);
        host.Step(5);
        first.Kill();
        host.Step(4);
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        Assert.Equal(0f, b.LocalPosition.X); // the second still starts at 1 s
        host.Step(6);
        Assert.Equal(0.5f, b.LocalPosition.X, 4);
        host.Step(5);
        Assert.True(completed);
        Assert.Equal(1f, b.LocalPosition.X);
    }

    /// <summary>
    /// The target dies at 0.2 s, inside the first move. The callback and the second move still run
    /// in order, and twelve frames, 1.2 s, cover both moves of 0.5 s.
    /// </summary>
    [Fact]
    public void SequenceElementWhoseTargetDies_IsSkipped_AndLaterElementsStillRun()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var doomed = new SceneObject("doomed");
        var other = new SceneObject("other");
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.LocalMoveXTo(doomed, 1f, 0.5f))
            .AppendCallback(() => log.Add("after doomed"))
            .Append(Tweens.LocalMoveXTo(other, 2f, 0.5f));
        seq.OnComplete(() => log.Add("complete"));
        host.Step(2);
        doomed.DestroyImmediate();
        host.Step(10);
        Assert.Equal(new[] { "after doomed", "complete" }, log);
        Assert.Equal(2f, other.LocalPosition.X);
    }

    [Fact]
    public void KillingASequenceFromItsLastCallback_DoesNotComplete_AndKillsItsElements()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        var move = Tweens.LocalMoveXTo(o, 1f, 0.2f);
        int landings = 0, completions = 0;
        Sequence? seq = null;
        seq = Tweens.Sequence().Append(move).AppendCallback(() => { landings++; seq!.Kill(); });
        // With -1 the sequence repeats without end. Had the kill no effect, 20 frames of 0.1 s
        // would give room for about ten rounds of 0.2 s, and landings would be far above 1.
        seq.SetLoops(-1);
        seq.OnComplete(() => completions++);
        host.Step(20);
        Assert.Equal(1, landings);
        Assert.Equal(0, completions);
        Assert.False(seq.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(1f, o.LocalPosition.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FaultyCallback_EndsOnlyItsOwnTween_AndIsReported(bool rethrow)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        host.World.RethrowHandlerExceptions = rethrow;
        float healthy = 0;
        var faulty = Tweens.Float(0, 1, 1f, _ => throw new InvalidOperationException("boom"));
        var good = Tweens.Float(0, 1, 0.5f, v => healthy = v);
        // The setting decides whether the exception leaves Step. In both cases the faulty tween
        // ends and the good one finishes within the ten frames that follow.
        if (rethrow) Assert.Throws<InvalidOperationException>(() => host.Step());
        else host.Step();
        host.Step(10);
        Assert.False(faulty.IsActive);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, healthy);
        // A count of one also shows that the faulty tween never ran again, since another run would
        // have thrown again.
        Assert.Equal(1, host.World.HandlerExceptionCount);
    }

    [Fact]
    public void DisposingTheWorld_KillsItsTweens()
    {
        // Declared outside the using block so that its state can be read after the world is gone.
        Tween t;
        using (var world = World.Enter(1))
        {
            t = Tweens.Float(0, 1, 1f, _ => { });
            world.StepFrame(0.1);
        }
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }
}
