using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.Player;

namespace PorterRun.Game.Tests.Track;

/// <summary>A bridge rail's near end, met by a runner who does not steer.</summary>
public class WoodBridgeRailTests
{
    // The shipped rail: solid, 0.15 wide, 1.25 tall, 10 long, here at x 1.5 from z 10 to 20.
    private const float RailX = 1.5f, RailHalf = 0.075f;

    private static SceneObject Rail()
    {
        var rail = TestScenes.Node("rail_r", null, new Vector3(RailX, 0, 15));
        rail.With(new BoxCollider { Center = new Vector3(0, 0.62f, 0), Size = new Vector3(0.15f, 1.25f, 10) });
        rail.With(new WoodBridge());
        return rail;
    }

    public static TheoryData<float, bool, string?> Entries => new()
    {
        // Her right hand meets the end from inside: she is put on the inside, and that hand loses bags.
        { 1.0f, true, "r" },
        // Her body meets it head on: onto the deck's side, with every bag.
        { 1.5f, true, null },
        // Her left hand meets it from outside: she runs on outside the rail, and that hand loses bags.
        { 2.1f, false, "l" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void MetAtItsEnd_SheIsPutClearOnTheNearerSide_AndRunsOn(float x, bool inside, string? losing)
    {
        using var run = CargoRun.Boot();
        run.Place(Rail());
        run.GiveBags(2, 3);
        run.RunnerObject.Position = new Vector3(x, 0, 5);
        run.Start();

        Assert.True(run.Host.RunUntil(() => run.RunnerObject.Position.Z > 21, 60 * 5), $"held at {run.RunnerObject.Position}");

        float at = run.RunnerObject.Position.X;
        // Her hands reach 0.6 from her centre: all of her is on one side of the rail (to the
        // solver's centimetre where she runs along it).
        if (inside) Assert.True(at + 0.6f <= RailX - RailHalf + 0.015f, $"at x {at}");
        else Assert.True(at - 0.6f >= RailX + RailHalf - 0.015f, $"at x {at}");
        var (left, right) = (run.Runner.LeftStack.Count, run.Runner.RightStack.Count);
        Assert.True(losing == "l" ? left < 2 : left == 2, $"left hand holds {left} of 2");
        Assert.True(losing == "r" ? right < 3 : right == 3, $"right hand holds {right} of 3");
    }
}
