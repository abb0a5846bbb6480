/*
 * Checks how a Sequence lays tweens, waits and callbacks end to end on its own clock. Most tests
 * build a sequence, step a HeadlessHost by fixed frame times and compare positions or a log with
 * the time that has passed. An appended tween is driven by its sequence, so its start value, its
 * pausing and its loops follow the parent. The closing theory feeds in calls that a sequence must
 * refuse.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Sequence_PlaysItsElementsInOrder_CarryingLeftoverTimeAcrossThem()
    {
        // The frame is longer than the first element on purpose: 0.25 s covers the 0.1 s move and
        // the callback and leaves 0.15 s for the wait.
        using var host = new HeadlessHost { FrameTime = 0.25 };
        var o = new SceneObject("o");
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.LocalMoveXTo(o, 1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x")))
            .AppendCallback(() => log.Add($"call at x={o.LocalPosition.X}"))
            .AppendInterval(0.3f)
            .Append(Tweens.LocalMoveZTo(o, 2f, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("z")));
        seq.OnComplete(() => log.Add("done"));
        // 0.1 + 0.3 + 0.2 = 0.6 s; the callback adds no time.
        Assert.Equal(0.6f, seq.Duration, 5);

        host.Step(); // 0.25 s: x done, callback, 0.15 s into the wait
        Assert.Equal(new[] { "x", "call at x=1" }, log);
        host.Step(); // 0.5 s: 0.1 s into the z move
        // 0.1 s of the 0.2 s move is half of the way to 2, so Z is 1.
        Assert.Equal(1f, o.LocalPosition.Z, 4);
        host.Step();
        Assert.Equal(new[] { "x", "call at x=1", "z", "done" }, log);
        Assert.Equal(new Vector3(1, 0, 2), o.LocalPosition);
    }

    [Fact]
    public void Sequence_ElementsReadTheirStartWhenReached_NotWhenBuilt()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        Tweens.Sequence()
            .Append(Tweens.LocalMoveXTo(o, 4f, 0.5f))
            .Append(Tweens.LocalMoveXTo(o, 6f, 1f).SetEase(Ease.Linear));
        host.Step(10); // 0.5 s into the second, which began at 4
        // Halfway from 4 to 6 is 5. Had the second tween read its start when it was built, it
        // would go from 0 to 6 and stand at 3.
        Assert.Equal(5f, o.LocalPosition.X, 4);
    }

    [Fact]
    public void AppendedTween_DoesNotRunOnItsOwn()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        var second = Tweens.LocalMoveXTo(o, 5f, 0.2f);
        Tweens.Sequence().AppendInterval(1f).Append(second);
        // 0.5 s is more than the 0.2 s the tween would need by itself, so an X still at 0 shows
        // that the sequence's wait holds it back.
        host.Step(5);
        Assert.Equal(0f, o.LocalPosition.X);
        Assert.True(second.IsActive);
        // Twelve frames make 1.2 s, which is the 1 s wait plus the 0.2 s move.
        host.Step(7);
        Assert.Equal(5f, o.LocalPosition.X);
    }

    [Fact]
    public void NestedSequence_LoopsWithItsParent()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        int calls = 0;
        var inner = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => calls++);
        inner.SetLoops(2);
        var outer = Tweens.Sequence().Append(inner).Append(Tweens.LocalMoveXTo(o, 1f, 0.1f));
        outer.SetLoops(3);
        // The duration of one pass counts the inner loops: 2 × 0.2 + 0.1 = 0.5 s. The outer's own
        // three loops are not in it.
        Assert.Equal(0.5f, outer.Duration, 5);
        // Three passes take 1.5 s; the sixteenth frame leaves room for rounding in the summed
        // frame times. The callback runs 2 × 3 = 6 times.
        host.Step(16);
        Assert.Equal(6, calls);
        Assert.True(outer.IsComplete);
        Assert.True(inner.IsComplete);
    }

    [Fact]
    public void EmptySequence_CompletesInTheNextFrame()
    {
        using var host = new HeadlessHost();
        bool done = false;
        var seq = Tweens.Sequence();
        seq.OnComplete(() => done = true);
        Assert.Equal(0f, seq.Duration);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void PausingASequence_HoldsItsElements()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o");
        var move = Tweens.LocalMoveXTo(o, 1f, 1f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(move);
        host.Step(3);
        seq.Pause();
        Assert.False(move.IsPlaying);
        host.Step(5);
        // Eight frames have passed, but only the three before the pause count, so X is 0.3. The
        // seven after Play supply the missing 0.7 s.
        Assert.Equal(0.3f, o.LocalPosition.X, 4);
        seq.Play();
        Assert.True(move.IsPlaying);
        host.Step(7);
        Assert.Equal(1f, o.LocalPosition.X);
    }

    /// <summary>
    /// Each case prepares its state in the outer function and returns only the forbidden call. An
    /// exception during preparation therefore fails the test instead of passing for the expected
    /// refusal.
    /// </summary>
    public static TheoryData<string, Func<Sequence, HeadlessHost, Action>> Misuses => new()
    {
        { "append to itself", (s, _) => () => s.Append(s) },
        { "append a tween of another sequence", (_, _) => { var t = Tweens.Float(0, 1, 1, _ => { }); Tweens.Sequence().Append(t); return () => Tweens.Sequence().Append(t); } },
        { "append a tween that has begun", (_, h) => { var t = Tweens.Float(0, 1, 1, _ => { }); h.Step(2); return () => Tweens.Sequence().Append(t); } },
        { "append a killed tween", (s, _) => { var t = Tweens.Float(0, 1, 1, _ => { }); t.Kill(); return () => s.Append(t); } },
        { "append an endless tween", (s, _) => () => s.Append(Tweens.Float(0, 1, 1, _ => { }).SetLoops(-1)) },
        { "append to a sequence that has begun", (s, h) => { h.Step(2); return () => s.AppendInterval(1); } },
        { "append to a killed sequence", (s, _) => { s.Kill(); return () => s.AppendCallback(() => { }); } },
        { "loop an element", (s, _) => { var t = Tweens.Float(0, 1, 1, _ => { }); s.Append(t); return () => t.SetLoops(2); } },
        { "make a cycle", (s, _) => { var inner = Tweens.Sequence(); s.Append(inner); return () => inner.Append(s); } },
        { "ease a sequence", (s, _) => () => s.SetEase(Ease.Linear) },
        { "negative wait", (s, _) => () => s.AppendInterval(-0.1f) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Sequence_RejectsMisuse(string what, Func<Sequence, HeadlessHost, Action> arrange)
    {
        using var host = new HeadlessHost();
        var seq = Tweens.Sequence().AppendInterval(10f);
        var act = arrange(seq, host);
        var ex = Record.Exception(act);
        // Derived types such as ArgumentOutOfRangeException match too. If nothing was thrown, ex
        // is null, the pattern fails and the message says so.
        Assert.True(ex is InvalidOperationException or ArgumentException, $"{what}: {ex?.GetType().Name ?? "no exception"}");
    }
}
