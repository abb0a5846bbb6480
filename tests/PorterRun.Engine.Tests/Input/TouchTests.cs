/*
 * Checks how finger samples and pointer movement put into a world's input reach game code through
 * Touch and PointerInput. Some tests use HeadlessHost to put fingers down and lift them between
 * steps, others fill the input of a World directly. Handlers and probes write what they receive
 * into lists, which are compared after the frames. Subscriptions and sensitivity belong to the
 * current world, so each test sets them after creating its world or host.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Input;

public class TouchTests
{
    /// <summary>
    /// Records physics steps and updates; the test adds its finger callbacks to the same list, so
    /// one comparison shows the order of all three.
    /// </summary>
    private sealed class PhaseLog : Component
    {
        public List<string> Log = new();
        protected override void OnPhysicsStep() => Log.Add("physics");
        protected override void OnUpdate() => Log.Add("update");
    }

    [Fact]
    public void Finger_HeldThenReleased_RaisesAnUpdateEveryFrameThenOneUp()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Touch.FingerUpdate += f => log.Add($"update {f.Index} dx={f.ScreenDelta.X} age={f.Age}");
        Touch.FingerUp += f => log.Add($"up {f.Index} dx={f.ScreenDelta.X}");

        host.Step();                 // nothing on the screen
        host.Finger(30); host.Step(); // put down with a 30 px flick
        host.Step(2);                // resting: still reported, delta 0
        host.Finger(-12); host.Step();
        host.FingerUp(); host.Step();
        host.Step();                 // gone: nothing more

        // Age counts the frames a finger has been down, starting at 1, while dx covers a single
        // frame. The release frame gives only the "up" entry, with no update beside it.
        Assert.Equal(new[]
        {
            "update 0 dx=30 age=1", "update 0 dx=0 age=2", "update 0 dx=0 age=3", "update 0 dx=-12 age=4", "up 0 dx=0",
        }, log);
    }

    [Fact]
    public void TwoFingers_BothUpdateInTheHostsOrder_AndTheLastHandledIsLast()
    {
        using var world = World.Enter(1);
        var seen = new List<(int, float)>();
        Touch.FingerUpdate += f => seen.Add((f.Index, f.ScreenDelta.X));
        // Index 3 is added before index 0, so a pass that sorted by index would fail the
        // comparison.
        world.Input.Fingers.Add(new FingerSample(3, new Vector2(100, 900), new Vector2(5, 0)));
        world.Input.Fingers.Add(new FingerSample(0, new Vector2(700, 900), new Vector2(-8, 2)));
        world.StepFrame(1 / 60.0);
        Assert.Equal(new[] { (3, 5f), (0, -8f) }, seen);
    }

    [Fact]
    public void TouchPass_RunsAfterThePhysicsStepsAndBeforeThePerFrameHandlers()
    {
        using var world = World.Enter(1);
        var probe = new SceneObject("probe").AddComponent<PhaseLog>();
        Touch.FingerUpdate += _ => probe.Log.Add("finger");
        world.Input.Fingers.Add(new FingerSample(0, default, new Vector2(1, 0)));
        // 0.02 s is exactly one physics step, so "physics" appears once.
        world.StepFrame(0.02);
        Assert.Equal(new[] { "physics", "finger", "update" }, probe.Log);
    }

    [Fact]
    public void Handlers_MayUnsubscribeWhileRaised_AndAThrowingOneDoesNotStopTheRest()
    {
        using var host = new HeadlessHost();
        // With this off, a handler's exception is counted and logged and the step goes on;
        // otherwise it would leave Step and end the test early.
        host.World.RethrowHandlerExceptions = false;
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can name itself when it unsubscribes.
        Action<Finger>? once = null;
        once = _ => { calls.Add("once"); Touch.FingerUpdate -= once; };
        Touch.FingerUpdate += once;
        Touch.FingerUpdate += _ => throw new InvalidOperationException("broken handler");
        Touch.FingerUpdate += _ => calls.Add("steady");

        using var capture = new LogCapture();
        host.Finger(1); host.Step();
        host.Step();

        // The first frame gives "once" and "steady", the second only "steady". The throwing
        // handler sits between them and runs in both frames, which makes the exception count 2.
        Assert.Equal(new[] { "once", "steady", "steady" }, calls);
        Assert.Equal(2, host.World.HandlerExceptionCount);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("broken handler"));
    }

    [Fact]
    public void Subscriptions_DoNotOutliveTheirWorld()
    {
        int calls = 0;
        using (var first = new HeadlessHost())
        {
            Touch.FingerUpdate += _ => calls++;
            first.Finger(1); first.Step();
        }
        // Created only after the first host is disposed. Its finger would raise the count to 2 if
        // the old subscription were still in place.
        using var second = new HeadlessHost();
        Touch.FingerUpdate += _ => { }; // the touch pass runs in the new world too
        second.Finger(1); second.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Samples the axis inside the physics step, where a frame's movement could be read several
    /// times.
    /// </summary>
    private sealed class AxisProbe : Component
    {
        public List<float> Seen = new();
        protected override void OnPhysicsStep() => Seen.Add(PointerInput.AxisX);
    }

    /// <summary>
    /// The first two rows imply a default sensitivity of 0.01: 10 gives 0.1 and -25 gives -0.25.
    /// </summary>
    [Theory]
    [InlineData(10f, PointerInput.DefaultSensitivity, 0.1f)]
    [InlineData(-25f, PointerInput.DefaultSensitivity, -0.25f)]
    [InlineData(10f, 0.5f, 5f)]
    [InlineData(0f, 0.5f, 0f)]
    public void AxisX_IsThisFramesPointerDeltaTimesSensitivity_InEveryPhysicsStepOfTheFrame(float deltaX, float sensitivity, float expected)
    {
        using var world = World.Enter(1);
        PointerInput.Sensitivity = sensitivity;
        var probe = new SceneObject("probe").AddComponent<AxisProbe>();
        // Set once for the frame. Each of the three steps must see the full value and not a third
        // of it: 10 at 0.5 reads 5 every time.
        world.Input.PointerDeltaX = deltaX;
        world.StepFrame(0.06); // three physics steps of 0.02 s
        Assert.Equal(3, probe.Seen.Count);
        Assert.All(probe.Seen, v => Assert.Equal(expected, v, 1e-6f));
    }

    [Fact]
    public void Sensitivity_ReturnsToTheDefaultWithEachWorld()
    {
        // The world is disposed as soon as the assignment is done, so the next one must start from
        // the default and not from 3.
        using (World.Enter(1)) PointerInput.Sensitivity = 3f;
        using var world = World.Enter(1);
        Assert.Equal(PointerInput.DefaultSensitivity, PointerInput.Sensitivity);
    }
}
