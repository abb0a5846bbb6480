/*
 * Pins down the order of handlers, world systems, routines and drawing within a frame, and how
 * frame time becomes physics steps. In the order test a component, a world system, a routine and
 * the draw callback write to one shared list, which is cleared between frames so that each assert
 * sees a single frame. The timing tests count physics steps instead and pick frame lengths whose
 * totals can be worked out by hand.
 */
using System.Collections;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Logs each handler as "Id.what". The two actions let a test do something from inside a start
    /// or update handler, after that handler's own entry is written.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        public string Id = "";
        public Action<Recorder>? OnStartAction;
        public Action<Recorder>? OnUpdateAction;

        private void W(string what) => Log.Add($"{Id}.{what}");
        protected override void OnCreate() => W("create");
        protected override void OnEnable() => W("enable");
        protected override void OnDisable() => W("disable");
        protected override void OnStart() { W("start"); OnStartAction?.Invoke(this); }
        protected override void OnPhysicsStep() => W("physics");
        protected override void OnUpdate() { W("update"); OnUpdateAction?.Invoke(this); }
        protected override void OnLateUpdate() => W("late");
        protected override void OnDestroyed() => W("destroyed");
    }

    /// <summary>
    /// Marks the moments when the world calls its systems, so their place between the component
    /// handlers shows in the same log.
    /// </summary>
    private sealed class StageSystem(List<string> log) : IWorldSystem
    {
        public void PhysicsStep(float dt) => log.Add("world.step");
        public void TouchPass() => log.Add("touch");
        public void UpdatePass(float dt) => log.Add("tweens");
        public void AnimationPass(float dt) => log.Add("animation");
    }

    /// <summary>
    /// Resumes at two different points: first in the next frame's routine pass, then after drawing
    /// in that same frame.
    /// </summary>
    private static IEnumerator Waiter(List<string> log)
    {
        yield return null;
        log.Add("routine.nextframe");
        yield return WaitForEndOfFrame.Instance;
        log.Add("routine.endofframe");
    }

    [Fact]
    public void StepFrame_RunsEveryHandlerMomentInTheDocumentedOrder()
    {
        using var world = World.Enter(1);
        var log = new List<string>();
        world.AddSystem(new StageSystem(log));
        // 0.02 s frames with a 0.02 s physics step: one step per frame.
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Id = "A"; a.Log = log;
        // Create and enable have already run by the time AddComponent returns, before Id and Log
        // were set, so neither appears in the frames checked below.
        log.Clear();
        a.OnStartAction = r => r.StartRoutine(Waiter(log));

        world.StepFrame(0.02, () => log.Add("draw"));
        Assert.Equal(new[] { "A.start", "A.physics", "world.step", "touch", "A.update", "tweens", "animation", "A.late", "draw" }, log);

        log.Clear();
        // B appears mid-frame (during A's update): it starts next frame, before its first handlers.
        Recorder? b = null;
        a.OnUpdateAction = r =>
        {
            // A updates every frame; without this check each update would add another B.
            if (b is not null) return;
            b = new SceneObject("b").AddComponent<Recorder>();
            b.Log = log; b.Id = "B";
        };
        world.StepFrame(0.02, () => log.Add("draw"));
        Assert.Equal(new[] { "A.physics", "world.step", "touch", "A.update", "tweens", "routine.nextframe", "animation", "A.late", "draw", "routine.endofframe" }, log);

        log.Clear();
        // Only disable and destroyed wait for the end of the frame. B, which was added during the
        // last frame, starts first in this one.
        a.Owner.Destroy(); // deferred: A still runs its late handler this frame
        world.StepFrame(0.02);
        Assert.Equal(new[]
        {
            "B.start", "A.physics", "B.physics", "world.step", "touch", "A.update", "B.update", "tweens", "animation",
            "A.late", "B.late", "A.disable", "A.destroyed",
        }, log);
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
    }

    /// <summary>
    /// Frame time is saved up and spent in 0.02 s steps. A 0.05 s frame is worth 2.5 steps, so 20
    /// of them give 50. A 0.5 s frame is worth 25 but gets only 8, and two such frames give 16.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 60, 50)]   // 60 frames of 1/60 s: one second, fifty 0.02 s steps
    [InlineData(0.05, 20, 50)]       // slow frames take two or three steps each
    [InlineData(0.5, 2, 16)]         // a frame of 0.5 s is capped at 8 steps
    public void PhysicsSteps_FollowScaledTimeWithACapPerFrame(double frameTime, int frames, int expectedSteps)
    {
        using var world = World.Enter(1);
        int steps = 0;
        var c = new SceneObject("p").AddComponent<Counter>();
        c.OnStep = () => steps++;
        for (int i = 0; i < frames; i++) world.StepFrame(frameTime);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsAndWaits()
    {
        using var world = World.Enter(1);
        int steps = 0;
        var c = new SceneObject("p").AddComponent<Counter>();
        c.OnStep = () => steps++;
        bool ran = false;
        world.StepFrame(1 / 60.0);
        c.StartRoutine(WaitThen(0.5f, () => ran = true));
        world.Clock.TimeScale = 0;
        int before = steps;
        // 120 frames are two seconds of real time, four times the wait, yet neither physics nor
        // the routine may advance while the scale is 0.
        for (int i = 0; i < 120; i++) world.StepFrame(1 / 60.0);
        Assert.Equal(before, steps);
        Assert.False(ran);
        world.Clock.TimeScale = 1;
        // 29 frames come to about 0.483 s, just short of the 0.5 s wait; the 30th reaches it. Time
        // counted during the pause would let the routine run sooner.
        for (int i = 0; i < 29; i++) world.StepFrame(1 / 60.0);
        Assert.False(ran);
        world.StepFrame(1 / 60.0);
        Assert.True(ran);
    }

    private static IEnumerator WaitThen(float s, Action a)
    {
        yield return new WaitForSeconds(s);
        a();
    }

    private sealed class Counter : Component
    {
        public Action? OnStep;
        protected override void OnPhysicsStep() => OnStep?.Invoke();
    }
}
