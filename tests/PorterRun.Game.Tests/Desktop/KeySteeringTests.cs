using PorterRun.Desktop.Window;
using PorterRun.Game.Tests.ShippedContent;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>A steering key held is a finger dragged at a steady pace: a second of it keeps her
/// on the track, and letting go stops her sideways at once.</summary>
public sealed class KeySteeringTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AKeyHeldForOneSecond_KeepsHerOnTheTrack_AndLettingGoStopsHer(int side)
    {
        using var run = new ShippedRun(1);
        float drag = side * new DeviceInput().KeySteerPixelsPerFrame;
        run.Host.Finger(0);
        for (int i = 0; i < 30; i++) run.Host.Step(); // running straight first
        float startX = run.RunnerObject.Position.X;

        for (int i = 0; i < 60; i++)
        {
            run.Host.Finger(drag);
            run.Host.Step();
        }
        float heldX = run.RunnerObject.Position.X;
        run.Host.FingerUp();
        for (int i = 0; i < 10; i++) run.Host.Step();
        float settledX = run.RunnerObject.Position.X;
        for (int i = 0; i < 20; i++) run.Host.Step();

        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
        // Half the road is 3 m; her body and hands reach a little beyond her centre.
        Assert.InRange(MathF.Abs(heldX), 0.8f, 2.4f);
        Assert.True(side * (heldX - startX) > 0.8f, $"a second of the key moved her {heldX - startX:F2} m");
        Assert.True(MathF.Abs(run.RunnerObject.Position.X - settledX) < 0.05f, $"she drifted on {run.RunnerObject.Position.X - settledX:F2} m after the key was let go");
    }
}
