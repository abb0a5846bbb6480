/*
 * Holds delayed calls to the behaviour of routines that wait and then call. The ordering tests run
 * one schedule twice, once with routines alone and once with routines and calls mixed, and compare
 * the two logs before checking the exact text. The other tests cover how a pending call is
 * dropped, what happens when an action throws, and which hosts are refused. Time moves only
 * through StepFrame, so each result follows from the frame length and the number of steps.
 */
using System.Collections;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

/// <summary><see cref="Component.InvokeAfter"/> must behave as the routine it replaces (wait, then
/// call): same frame, same order among routines, dropped the same way, and a reused call must
/// never run an old action again.</summary>
public class DelayedCallTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The model that InvokeAfter is measured against: wait for the delay, then run the action
    /// once.
    /// </summary>
    private static IEnumerator WaitThen(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Starts interleaved routines and delayed calls with the same delays and logs
    /// "frame:name" as each runs.</summary>
    private static List<string> Interleaved(bool callsAsRoutines)
    {
        using var world = World.Enter(1);
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        // Names beginning with r are routines in both runs; the others become InvokeAfter calls
        // unless callsAsRoutines is set. The schedule is therefore identical and only the
        // mechanism differs.
        void Start(string name, float seconds)
        {
            Action act = () => log.Add($"{world.Clock.FrameCount}:{name}");
            if (callsAsRoutines || name.StartsWith('r')) host.StartRoutine(WaitThen(seconds, act));
            else host.InvokeAfter(seconds, act);
        }
        // This uses up frame 0, so whatever is started next can run in frame 1 at the earliest.
        world.StepFrame(0.02);
        // With 0.02 s frames, a delay of 0 or 0.02 is over in frame 1. A delay of 0.05 is not over
        // after 0.04 s in frame 2, so it runs in frame 3 at 0.06 s. Those due in the same frame
        // keep their starting order.
        Start("r0", 0); Start("c0", 0); Start("r1", 0.05f); Start("c1", 0.05f); Start("c2", 0); Start("r2", 0.02f);
        for (int i = 0; i < 6; i++) world.StepFrame(0.02);
        return log;
    }

    [Fact]
    public void DelayedCalls_RunInTheSameFramesAndOrderAsWaitingRoutines()
    {
        var asRoutines = Interleaved(callsAsRoutines: true);
        var asCalls = Interleaved(callsAsRoutines: false);

        Assert.Equal(asRoutines, asCalls);
        Assert.Equal(["1:r0", "1:c0", "1:c2", "1:r2", "3:r1", "3:c1"], asCalls);
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    [Fact]
    public void EndOfFrameCalls_RunAfterDrawingInTheOrderOfRoutinesWaitingForIt()
    {
        List<string> Run(bool callsAsRoutines)
        {
            using var world = World.Enter(1);
            var host = new SceneObject("host").AddComponent<Host>();
            var log = new List<string>();
            void Start(string name)
            {
                Action act = () => log.Add($"{world.Clock.FrameCount}:{name}");
                if (callsAsRoutines || name.StartsWith('r')) host.StartRoutine(AtEndOfFrame(act));
                else host.InvokeAtEndOfFrame(act);
            }
            world.StepFrame(0.02);
            Start("r0"); Start("e0"); Start("r1"); Start("e1");
            world.StepFrame(0.02, () => log.Add("draw"));
            // The second drawn frame must add only "draw", which shows that each call ran once and
            // was not kept.
            world.StepFrame(0.02, () => log.Add("draw"));
            return log;
        }

        var asCalls = Run(callsAsRoutines: false);
        Assert.Equal(Run(callsAsRoutines: true), asCalls);
        Assert.Equal(["draw", "1:r0", "1:e0", "1:r1", "1:e1", "draw"], asCalls);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    [InlineData("inactive at start")]
    public void DelayedCall_IsDroppedWithItsHost(string how)
    {
        using var world = World.Enter(1);
        var host = new SceneObject("host").AddComponent<Host>();
        int ran = 0;
        // InvokeAfter accepts an inactive host without throwing, but the call must not run later
        // either.
        if (how == "inactive at start") host.Owner.SetActive(false);
        host.InvokeAfter(0.01f, () => ran++);
        switch (how)
        {
            case "destroy": host.DestroyImmediate(); break;
            case "deactivate": host.Owner.SetActive(false); break;
            case "stop": host.StopAllRoutines(); break;
        }
        // The host is made active again so that a call which was only paused would get its chance
        // to run. A destroyed host cannot come back, so that case is left out.
        if (how != "destroy") host.Owner.SetActive(true);

        // Five frames make 0.1 s, well past the 0.01 s delay.
        for (int i = 0; i < 5; i++) world.StepFrame(0.02);

        Assert.Equal(0, ran);
        Assert.Equal(0, world.RoutineCount);
    }

    [Fact]
    public void ReusedCalls_RunOnlyTheirOwnAction_AndAThrowingOneIsReported()
    {
        // With rethrowing off, an exception from an action is counted by the world instead of
        // escaping from StepFrame and ending the test.
        using var world = new World(1) { RethrowHandlerExceptions = false }.MakeCurrent();
        using var silence = Log.AddSink(_ => { });
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<int>();
        host.InvokeAfter(0, () => throw new InvalidOperationException("boom"));
        for (int i = 0; i < 20; i++)
        {
            // A for loop has one variable for all its passes, so each action needs its own copy of
            // the number.
            int n = i;
            host.InvokeAfter(0, () => log.Add(n));
            // Each pass finishes its call before the next one is scheduled, which gives finished
            // calls the chance to be reused. The first pass also runs the throwing action, and
            // number 0 must still be logged.
            world.StepFrame(0.02);
        }
        world.StepFrame(0.02);

        Assert.Equal(Enumerable.Range(0, 20), log);
        // Exactly one exception over 21 frames: the throwing action was not run again by a later
        // call.
        Assert.Equal(1, world.HandlerExceptionCount);
        Assert.Equal(0, world.RoutineCount);
    }

    [Fact]
    public void DelayedCall_OnDestroyedOrTemplateHost_Throws()
    {
        using var world = World.Enter(1);
        var host = new SceneObject("host").AddComponent<Host>();
        host.DestroyImmediate();
        var template = SceneObject.CreateDetached("t").AddComponent<Host>();

        Assert.Throws<ObjectDestroyedException>(() => host.InvokeAfter(0, () => { }));
        Assert.Throws<InvalidOperationException>(() => template.InvokeAfter(0, () => { }));
    }
}
