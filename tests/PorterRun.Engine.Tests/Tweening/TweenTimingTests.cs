/*
 * Pins in which frame tweens and sequences advance, complete and call back. A headless host steps
 * the world with a fixed frame time, so a test can work out the exact frame in which something is
 * due and check the frame before it as well. Time counts from the frame in which a tween was made,
 * so that frame adds nothing itself. The one-shot components and MakeAt create tweens at different
 * moments of a frame, while SlidingDoor and DoorX give a looping sequence and the formula it is
 * held against.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Slack for comparing float durations with frame times held as double: 0.3f, for one, is
    /// slightly more than 0.3.
    /// </summary>
    private const double Eps = 1e-4;

    /// <summary>Runs <paramref name="body"/> once, in the per-frame handler of its first frame.</summary>
    private sealed class OnFirstUpdate : Component
    {
        public Action? Body;
        protected override void OnUpdate()
        {
            Body?.Invoke();
            Body = null;
        }
    }

    /// <summary>
    /// The same one-shot hook for the late-update pass; clearing Body after the call keeps later
    /// frames from making a second tween.
    /// </summary>
    private sealed class OnFirstLateUpdate : Component
    {
        public Action? Body;
        protected override void OnLateUpdate()
        {
            Body?.Invoke();
            Body = null;
        }
    }

    public enum Made { BetweenFrames, InUpdateHandler, InLateUpdateHandler }

    // Makes the tween at the chosen moment of the next frame (or now) and returns the game time
    // of the frame it belongs to.
    private static double MakeAt(HeadlessHost host, Made when, Action make)
    {
        switch (when)
        {
            case Made.BetweenFrames:
                make();
                // No frame is run here: a tween made between frames counts from the frame that has
                // just ended.
                return host.World.Clock.TimeSinceStart;
            case Made.InUpdateHandler:
                new SceneObject("maker").AddComponent<OnFirstUpdate>().Body = make;
                break;
            default:
                new SceneObject("maker").AddComponent<OnFirstLateUpdate>().Body = make;
                break;
        }
        // The maker's handler runs inside this step, so the clock read afterwards gives the time
        // of the very frame that made the tween.
        host.Step();
        return host.World.Clock.TimeSinceStart;
    }

    /// <summary>
    /// Durations on and off a frame boundary: 0.3 s at 1/60 is 18 whole frames and 1.51 s at 0.01
    /// is 151, whereas 0.25 s at 0.1 falls between frames and must complete at 0.3 s.
    /// </summary>
    public static TheoryData<Made, float, double> CompletionCases => new()
    {
        { Made.BetweenFrames, 0.5f, 1 / 60.0 },
        { Made.BetweenFrames, 0.3f, 1 / 60.0 },
        { Made.InUpdateHandler, 0.3f, 1 / 60.0 },
        { Made.InLateUpdateHandler, 0.3f, 1 / 60.0 },
        { Made.InUpdateHandler, 1.51f, 0.01 },
        { Made.BetweenFrames, 0.25f, 0.1 },
        { Made.InUpdateHandler, 0f, 1 / 60.0 },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void Tween_CompletesInTheFirstFrameAtLeastItsDurationAfterTheFrameThatMadeIt(Made when, float duration, double frameTime)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        host.Step(3);
        var o = new SceneObject("o") { LocalPosition = new Vector3(0.7f, 0, 0) };
        Tween? tween = null;
        double? completedAt = null;
        double start = MakeAt(host, when, () =>
            tween = Tweens.LocalMoveXTo(o, -2.45f, duration).OnComplete(() => completedAt = host.World.Clock.TimeSinceStart));

        // Ends up as the time of the frame before the completing one. For 0.25 s at 0.1 that is
        // 0.2 s after the start, still short of the duration, which proves that completion was not
        // a frame late.
        double previous = start;
        while (completedAt is null)
        {
            Assert.True(host.World.Clock.TimeSinceStart - start < duration + 1.0, "the tween never completed");
            previous = host.World.Clock.TimeSinceStart;
            host.Step();
        }
        Assert.True(completedAt.Value - start >= duration - Eps, $"completed {completedAt - start:0.####} s after its start, duration {duration}");
        // Never in the frame that made it: a tween of no length lands in the next one.
        Assert.True(completedAt > start, "completed in the frame that made it");
        // The first half covers a tween that completes in its first frame; with a duration of 0
        // the second half would fail, as 0 is not below -Eps.
        Assert.True(previous == start || previous - start < duration - Eps, "it should have completed a frame earlier");
        // Compared without tolerance: the last write has to be the end value itself, not an
        // interpolation that comes near it.
        Assert.Equal(-2.45f, o.LocalPosition.X);
        Assert.False(tween!.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Tween_MadeDuringALongFrame_DoesNotCountThatFrame()
    {
        using var host = new HeadlessHost { FrameTime = 0.5 };
        var o = new SceneObject("o");
        Tween? tween = null;
        new SceneObject("maker").AddComponent<OnFirstUpdate>().Body = () => tween = Tweens.LocalMoveXTo(o, 1f, 0.4f).SetEase(Ease.Linear);
        host.Step();
        // The 0.5 s frame is longer than the whole 0.4 s tween, so counting it would already have
        // put the object at 1.
        Assert.Equal(0f, o.LocalPosition.X);

        host.FrameTime = 0.1;
        host.Step();
        Assert.Equal(0.25f, o.LocalPosition.X, 4);
        host.Step(2);
        Assert.True(tween!.IsActive);
        host.Step();
        Assert.Equal(1f, o.LocalPosition.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Tween_ReadsItsStartWhenItFirstAdvances_SoPlacingTheObjectInTheSameFrameCounts()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o") { LocalPosition = new Vector3(5, 0, 0) };
        Tweens.LocalMoveXTo(o, 1f, 1f).SetEase(Ease.Linear);
        o.LocalPosition = new Vector3(0, 0, 0);
        host.Step();
        // One frame from 0 gives 0.1; a start read when the tween was made would give 5 - 4 * 0.1
        // = 4.6.
        Assert.Equal(0.1f, o.LocalPosition.X, 5);
    }

    [Theory]
    [InlineData(0.5f, 2.0)]
    [InlineData(2f, 0.5)]
    public void Tween_AdvancesInScaledGameTime(float timeScale, double unscaledSecondsToFinish)
    {
        using var host = new HeadlessHost { FrameTime = 0.05 };
        host.World.Clock.TimeScale = timeScale;
        bool done = false;
        Tweens.Float(0, 1, 1f, _ => { }).OnComplete(() => done = true);
        // At scale 0.5 this is 2.0 / 0.05 = 40 frames of 0.025 s game time, at scale 2 it is 10
        // frames of 0.1 s. Rounding keeps a quotient just under a whole number from being cut to
        // one frame less.
        int frames = (int)Math.Round(unscaledSecondsToFinish / host.FrameTime);
        host.Step(frames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Tween_StandsStillWhileTimeIsStopped()
    {
        using var host = new HeadlessHost();
        float value = -1;
        Tweens.Float(0, 1, 0.5f, v => value = v);
        host.Step(6);
        float before = value;
        host.World.Clock.TimeScale = 0;
        // Frames go on running, but at scale 0 they add no game time, so the tween must hold its
        // value instead of finishing.
        host.Step(120);
        Assert.Equal(before, value);
    }

    [Fact]
    public void Pause_StopsTheClockOfTheTween_AndPlayResumesIt()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        float value = 0;
        var t = Tweens.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear);
        host.Step(4);
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        // These paused frames must not count: 0.4 s before them and 0.5 s after resuming leave the
        // tween active at 0.9 s, and one more frame ends it.
        host.Step(5);
        Assert.Equal(0.4f, value, 5);
        t.Play();
        host.Step(5);
        Assert.True(t.IsActive);
        host.Step();
        Assert.True(t.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void SetLoops_RestartsFromTheStartEachPass_AndCompletesOnceAfterTheLast()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var o = new SceneObject("o") { LocalPosition = new Vector3(2, 0, 0) };
        int completions = 0;
        var t = Tweens.LocalMoveXTo(o, 3f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        host.Step(15);
        Assert.Equal(2.5f, o.LocalPosition.X, 4); // half-way through the second pass
        // Now at 2.9 s, inside the third pass: the ends of the first two passes must not have
        // raised the completion.
        host.Step(14);
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(3f, o.LocalPosition.X);
        host.Step(20);
        Assert.Equal(1, completions);
        Assert.Equal(3f, t.TotalDuration, 5);
    }

    [Fact]
    public void SetLoops_Endless_NeverCompletes()
    {
        using var host = new HeadlessHost();
        bool completed = false;
        var t = Tweens.Float(0, 1, 0.2f, _ => { }).SetLoops(-1).OnComplete(() => completed = true);
        // Ten seconds are 50 passes of 0.2 s, none of which may complete the tween.
        host.RunSeconds(10);
        Assert.True(t.IsActive);
        Assert.False(completed);
        Assert.True(float.IsPositiveInfinity(t.TotalDuration));
    }

    [Fact]
    public void OnUpdate_RunsAfterEachWrite_IncludingTheLast()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var seen = new List<float>();
        float value = 0;
        // The handler reads the variable that the setter writes, so the list shows that the write
        // came first: 1/3, 2/3, 1, and nothing in the two frames after the end.
        Tweens.Float(0, 1, 0.3f, v => value = v).SetEase(Ease.Linear).OnUpdate(() => seen.Add(value));
        host.Step(5);
        Assert.Equal(3, seen.Count);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(1f / 3f, seen[0], 4);
    }

    // A door crossing from local x −2.45 to 3.04 and back, 1.5 s a leg with 0.01 s pauses; its
    // sequence is built before its first frame and the door placed at its end right after.
    private sealed class SlidingDoor : Component
    {
        public Sequence? Slide;
        protected override void OnStart()
        {
            Slide = Tweens.Sequence();
            // A leg names only its end and starts from wherever the door is when the leg first
            // advances, so the move to -2.45 below still counts for the first one.
            Slide.AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, 3.04f, 1.5f).SetEase(Ease.Linear))
                .AppendInterval(0.01f)
                .Append(Tweens.LocalMoveXTo(Owner, -2.45f, 1.5f).SetEase(Ease.Linear));
            Slide.SetLoops(-1);
            var p = Owner.LocalPosition;
            Owner.LocalPosition = new Vector3(-2.45f, p.Y, p.Z);
        }
    }

    // Where the door should be, t seconds after its sequence started.
    private static float DoorX(double t)
    {
        // One pass is 0.01 + 1.5 + 0.01 + 1.5 = 3.02 s, and a leg covers 3.04 + 2.45 = 5.49. At t
        // = 0.76 the way out gives -2.45 + 5.49 * 0.75 / 1.5 = 0.295, and at t = 2.27 the way back
        // gives the same.
        t %= 3.02;
        if (t < 0.01) return -2.45f;
        if (t < 1.51) return (float)(-2.45 + 5.49 * (t - 0.01) / 1.5);
        if (t < 1.52) return 3.04f;
        return (float)(3.04 - 5.49 * (t - 1.52) / 1.5);
    }

    [Fact]
    public void DoorSequence_IsAtTheFarEndAfter151AndBackAfter302Seconds()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var door = new SceneObject("door") { LocalPosition = new Vector3(0.4f, 1, 7) };
        door.AddComponent<SlidingDoor>();
        // This frame runs OnStart, which builds the sequence, so its time is the zero of the cycle
        // and the first pause counts from the next frame.
        host.Step();
        double start = host.World.Clock.TimeSinceStart;

        host.Step(151);
        Assert.Equal(1.51, host.World.Clock.TimeSinceStart - start, 6);
        Assert.Equal(3.04f, door.LocalPosition.X);
        host.Step(151);
        Assert.Equal(-2.45f, door.LocalPosition.X);
        Assert.Equal(new Vector3(-2.45f, 1, 7), door.LocalPosition);
    }

    [Fact]
    public void DoorSequence_FollowsItsCycleFrameByFrameAt60Fps()
    {
        using var host = new HeadlessHost();
        var door = new SceneObject("door") { LocalPosition = new Vector3(0.4f, 0, 0) };
        var slide = door.AddComponent<SlidingDoor>();
        host.Step();
        double start = host.World.Clock.TimeSinceStart;
        // Duration is the length of one pass, even though the sequence loops without end.
        Assert.Equal(3.02f, slide.Slide!.Duration, 5);
        // 400 frames are about 6.67 s, more than two passes. Elements end between frames here and
        // the door moves about 0.06 a frame, so the 2e-3 limit fails if time left over at the end
        // of an element is dropped instead of carried into the next.
        for (int frame = 0; frame < 400; frame++)
        {
            host.Step();
            double t = host.World.Clock.TimeSinceStart - start;
            Assert.True(Math.Abs(DoorX(t) - door.LocalPosition.X) < 2e-3, $"at {t:0.###} s the door is at {door.LocalPosition.X}, expected {DoorX(t)}");
        }
    }

    [Fact]
    public void FingerGuideLoop_PassLasts416Seconds_AndRepeatsExactly()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var finger = new SceneObject("FingerImage") { LocalPosition = new Vector3(92, 23, 0) };
        var left = new Vector3(-92, 23, 0);
        var right = new Vector3(92, 23, 0);
        var sweep = Tweens.Sequence()
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, left, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, right, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, left, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.04f).Append(Tweens.LocalMoveTo(finger, right, 1f).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        // Four times a 0.04 s pause and a 1 s sweep, which is 416 frames of 0.01 s.
        Assert.Equal(4.16f, sweep.Duration, 5);

        var firstPass = new List<float>();
        for (int i = 0; i < 416; i++)
        {
            host.Step();
            firstPass.Add(finger.LocalPosition.X);
        }
        Assert.Equal(92f, firstPass[^1]);
        Assert.Equal(-92f, firstPass[103]); // 1.04 s: the end of the first sweep
        // The last sweep ends at 92, where the first began, so two further passes must match the
        // recorded one frame for frame, without drift.
        for (int i = 0; i < 416 * 2; i++)
        {
            host.Step();
            Assert.Equal(firstPass[i % 416], finger.LocalPosition.X, 3);
        }
        Assert.Equal(23f, finger.LocalPosition.Y);
    }

    [Fact]
    public void CoinFlights_LandAt07Plus0045TimesIndexSeconds()
    {
        using var host = new HeadlessHost();
        host.Step(2);
        var hud = new SceneObject("hud");
        var landing = new Vector3(300, 800, 0);
        var landedAt = new double?[20];
        var frameBefore = new double[20];
        var flights = new Sequence[20];
        double start = host.World.Clock.TimeSinceStart, previous = 0;
        for (int i = 0; i < 20; i++)
        {
            // A copy for each coin, because the callback runs after the loop has ended, when i
            // itself is 20.
            int index = i;
            var coin = new SceneObject("gold") { LocalScale = new Vector3(0.05f), LocalPosition = new Vector3(i - 10, 10 - i, 0) };
            coin.SetParent(hud, false);
            // Three elements of length d and a 0.1 s pause run one after another, so a flight
            // lasts 3 * d + 0.1 = 0.7 + 0.045 * i; coin 19 is due at 1.555 s.
            float d = 0.2f + 0.015f * i;
            Sequence? flight = null;
            flight = Tweens.Sequence()
                .Append(Tweens.ScaleTo(coin, 1f, d))
                .Append(Tweens.MoveTo(coin, coin.Position + new Vector3(3, -2, 0), d))
                .AppendInterval(0.1f)
                .Append(Tweens.MoveTo(coin, landing, d))
                .AppendCallback(() =>
                {
                    // The kill comes from the last element, before the sequence can complete, so
                    // OnComplete must stay silent and IsComplete false.
                    flight!.Kill();
                    Assert.Equal(landing, coin.Position);
                    Assert.Equal(Vector3.One, coin.LocalScale);
                    coin.Destroy();
                    landedAt[index] = host.World.Clock.TimeSinceStart - start;
                    frameBefore[index] = previous;
                });
            flight.OnComplete(() => throw new InvalidOperationException("a killed flight must not complete"));
            flights[i] = flight;
        }

        while (landedAt.Any(t => t is null) && previous < 3)
        {
            // Set before the step so that a landing callback can store the time of the frame
            // before its own; the 3 s limit ends the loop if a coin does not land.
            previous = host.World.Clock.TimeSinceStart - start;
            host.Step();
        }
        for (int i = 0; i < 20; i++)
        {
            double due = 0.7 + 0.045 * i;
            Assert.NotNull(landedAt[i]);
            Assert.True(landedAt[i] >= due - Eps && frameBefore[i] < due - Eps,
                $"coin {i} landed in the frame at {landedAt[i]:0.####} s (previous frame {frameBefore[i]:0.####} s), due {due:0.####} s");
        }
        Assert.All(flights, f => Assert.False(f.IsActive || f.IsComplete));
        Assert.Empty(hud.Children);
    }
}
