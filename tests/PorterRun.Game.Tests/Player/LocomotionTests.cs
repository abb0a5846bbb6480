using System.Numerics;
using PorterRun.Engine;
using static PorterRun.Game.Tests.Level.TestScenes;

namespace PorterRun.Game.Tests.Player;

public class LocomotionTests
{
    [Fact]
    public void OnGround_SheRunsAtSixPointFourUnitsPerSecond()
    {
        using var run = new GameRun().Boot();
        run.Start();
        run.Host.RunSeconds(1);
        var body = run.Runner.Body!;
        Assert.Equal(6.4f, body.Velocity.Z, 1);
        float z = run.RunnerObject.Position.Z;
        run.Host.RunSeconds(2);
        Assert.Equal(12.8f, run.RunnerObject.Position.Z - z, 0);
        Assert.Equal(RunnerState.Walk, run.Runner.State);
        Assert.Equal(320, run.Runner.ForwardSpeed);
    }

    [Theory]
    [InlineData(10f, 8f)]    // 10 px per frame aims at 8 units/s sideways
    [InlineData(-5f, -4f)]
    public void FingerMovement_SetsTheLateralSpeed(float dx, float expected)
    {
        // A wide track, so she stays on it while she slides.
        using var run = new GameRun(1, n => Wide(FlatLevel("level" + n))).Boot();
        run.Start();
        for (int i = 0; i < 60; i++)
        {
            run.Host.Finger(dx);
            run.Host.Step();
        }
        Assert.Equal(expected, run.Runner.Body!.Velocity.X, 1);
    }

    private static SceneObject Wide(SceneObject level)
    {
        var box = level.GetChildByName("ground")!.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(100, box.Size.Y, box.Size.Z);
        return level;
    }

    [Fact]
    public void LateralSpeed_DecaysThroughTheBlendWhenTheFingerStops()
    {
        using var run = new GameRun(1, n => Wide(FlatLevel("level" + n))).Boot();
        run.Start();
        for (int i = 0; i < 30; i++) { run.Host.Finger(10); run.Host.Step(); }
        run.Host.Finger(0);
        // The still finger is seen after this frame's physics; the next frame blends 1 or 2 steps.
        run.Host.Step(2);
        float vx = run.Runner.Body!.Velocity.X;
        Assert.InRange(vx, 8f * 0.65f * 0.65f * 0.65f - 0.3f, 8f * 0.65f + 0.3f);
        run.Host.Step(30);
        Assert.Equal(0f, run.Runner.Body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(41f, true)]
    [InlineData(-41f, true)]
    [InlineData(39f, false)]
    [InlineData(-39f, false)]
    [InlineData(180f, false)] // upside down reads as a roll near 0
    public void Roll_Beyond40Degrees_Kills(float roll, bool dies)
    {
        using var run = new GameRun().Boot();
        run.RunnerObject.EulerAnglesDegrees = new Vector3(0, 0, roll);
        run.Host.Step();
        Assert.Equal(dies, run.Runner.State == RunnerState.Dead);
    }

    [Fact]
    public void TurnMarker_TurnsHerTowardItsHeadingUntilTheRotationsMeet()
    {
        using var run = new GameRun().Boot();
        var dir = new SceneObject("dir") { EulerAnglesDegrees = new Vector3(0, 90, 0) };
        run.Runner.TurnTarget = dir;
        run.Host.Step(3);
        float heading = run.RunnerObject.EulerAnglesDegrees.Y;
        Assert.InRange(heading, 1f, 89f);
        run.Host.RunSeconds(3);
        Assert.Null(run.Runner.TurnTarget);
        // The turn ends once the rotations agree within the angle function's tolerance.
        Assert.InRange(run.RunnerObject.EulerAnglesDegrees.Y, 89.5f, 90.5f);
    }

    private static SceneObject LogLevel(int n)
    {
        // Ground up to z 20, then a log up to z 60.
        var level = FlatLevel("level" + n, 20);
        var log = Node("log", level, new Vector3(0, -0.1f, 40), tag: "footlog", layer: "ground");
        log.With(new BoxCollider { Size = new Vector3(1, 0.2f, 40) });
        return level;
    }

    [Fact]
    public void OnALog_SheSlowsAndDriftsTowardTheHeavierHand()
    {
        using var run = new GameRun(1, LogLevel).Boot();
        run.GiveBags(3, 1);
        run.Start();
        run.Host.RunSeconds(1.5);
        var c = run.Runner;
        // Off the ground box and onto the log: slower, balancing, drifting left.
        run.RunnerObject.Position = new Vector3(0, 0, 23);
        run.Host.Step(2);
        Assert.Equal(MotionMode.Balancing, c.Motion);
        Assert.Equal(128, c.ForwardSpeed);
        Assert.Equal(0.8f, c.animator!.Speed, 3);
        Assert.Equal(1, c.LeanDirection);
        float before = RunnerFixtures.Roll(run.RunnerObject);
        run.Host.RunSeconds(1);
        float after = RunnerFixtures.Roll(run.RunnerObject);
        Assert.Equal(10f, after - before, 0);
        Assert.NotEqual(RunnerState.Dead, c.State);
    }

    // Her levelling tween is kept and played again at her next step off a log: it must level
    // her from where she is then, keeping the heading she has then.
    [Fact]
    public void OffALog_EachTimeSheIsLevelled_KeepingHerHeadingOfThatTime()
    {
        using var run = new GameRun(1, LogLevel).Boot();
        run.GiveBags(3, 1);
        run.Start();
        var o = run.RunnerObject;
        foreach (float heading in new[] { 0f, 30f })
        {
            o.Position = new Vector3(0, 0, 23);
            o.EulerAnglesDegrees = Vector3.Zero;
            run.Host.RunSeconds(0.5);
            Assert.Equal(MotionMode.Balancing, run.Runner.Motion);
            Assert.True(MathF.Abs(RunnerFixtures.Roll(o)) > 2f, "she should lean on the log");

            // Back on the ground, turned: she is levelled and keeps the heading she has now.
            o.Position = new Vector3(0, 0, 5);
            var e = o.EulerAnglesDegrees;
            o.EulerAnglesDegrees = new Vector3(e.X, heading, e.Z);
            run.Host.RunSeconds(0.6);
            Assert.Equal(MotionMode.Steering, run.Runner.Motion);
            Assert.Equal(0f, RunnerFixtures.Roll(o), 1);
            Assert.Equal(heading, o.EulerAnglesDegrees.Y, 1);
        }
    }

    [Fact]
    public void OnALog_MovingTheFingerRightLeansHerRight()
    {
        using var run = new GameRun(1, LogLevel).Boot();
        run.Start();
        run.RunnerObject.Position = new Vector3(0, 0, 23);
        run.Host.Step(2);
        float before = RunnerFixtures.Roll(run.RunnerObject);
        // 10 px per frame at the default sensitivity is an axis of 0.1: 30 degrees per second.
        for (int i = 0; i < 30; i++) { run.Host.Finger(10); run.Host.Step(); }
        float after = RunnerFixtures.Roll(run.RunnerObject);
        Assert.Equal(-15f, after - before, 0);
        // On a log the finger balances her; it does not steer her sideways.
        Assert.Equal(0f, run.Runner.Body!.Velocity.X, 1);
    }
}
