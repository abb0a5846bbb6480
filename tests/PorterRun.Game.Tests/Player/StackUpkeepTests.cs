/*
 * Checks how the bags in the runner's two hands are kept in order from frame to frame, and what a
 * finish zone does to her with and without bags. Each test boots its own level, fills a hand with
 * Carry, then steps the host and compares the hand lists with the named anchors on the runner.
 * Start is called only where she has to run, so the first test sees her standing still.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class StackUpkeepTests
{
    [Theory]
    [InlineData("l")]
    [InlineData("r")]
    public void BagLeavingIndexZero_TheOthersTakeTheNextLowerNameAndAnchorInThatFrame(string side)
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry(side, 4);
        run.Host.Step();

        // The flag only marks the bag. A single step follows, so leaving the list, renaming and
        // moving must all happen in that one frame.
        bags[0].Bag().IsReleased = true;   // laid into a pond, say
        run.Host.Step();

        var hand = side == "l" ? run.Runner.LeftStack : run.Runner.RightStack;
        Assert.Equal(bags.Skip(1), hand);
        for (int i = 0; i < hand.Count; i++)
        {
            // For side "l", bags[1] is now hand[0] and must be called l_0.
            Assert.Equal(side + "_" + i, hand[i].Name);
            Assert.Equal(run.RunnerObject.GetChildByName(side + "_" + i)!.Position, hand[i].Position);
        }
        Assert.Null(hand[0].Parent);   // placed on the anchor, never parented to her
    }

    [Fact]
    public void CarriedBags_FollowTheirAnchorsAndFaceAcrossHerHeading_WhileSheRuns()
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry("l", 2).Concat(run.Carry("r", 2)).ToList();
        run.Start();

        run.Host.RunSeconds(1);

        // Without this distance the checks below could pass on a runner who never moved.
        Assert.True(run.RunnerObject.Position.Z > 3);
        float heading = run.RunnerObject.EulerAnglesDegrees.Y;
        foreach (var bag in bags)
        {
            var anchor = run.RunnerObject.GetChildByName(bag.Name)!;
            Assert.True(Vector3.Distance(anchor.Position, bag.Position) < 0.2f, $"{bag.Name} is off its anchor");
            // The remainder keeps the expected angle below 360: a heading of 300 gives 390, which
            // becomes 30.
            Assert.Equal((heading + 90) % 360, bag.EulerAnglesDegrees.Y, 2);
        }
    }

    [Fact]
    public void FinishZone_EnteredWithEmptyHands_WinsInThatFrame()
    {
        using var run = CargoRun.Boot();
        run.Place(Props.FinishZone(run.Ahead(2)));
        run.Start();

        Assert.True(run.Host.RunUntil(() => run.Runner.PassedFinish, 120));

        Assert.True(run.Runner.HasReachedEnd);
        Assert.Equal(RunnerState.Dance, run.Runner.State);
        Assert.Equal(0, DataManager.Instance!.BagsAtFinish);
    }

    [Fact]
    public void FinishZone_EnteredWithBags_RunsOn_UntilTheLastBagLeaves()
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry("r", 2);
        run.Place(Props.FinishZone(run.Ahead(2)));
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.PassedFinish, 120));
        Assert.Equal(480, run.Runner.ForwardSpeed);
        Assert.Equal(MotionMode.Balancing, run.Runner.Motion);

        // Ten more frames show that the end is held back by the bags, not merely a frame late.
        run.Host.Step(10);
        Assert.False(run.Runner.HasReachedEnd);
        Assert.Equal(RunPhase.Playing, run.Run.Phase);

        // Asking for 9 when she holds 2 empties the hand, which is what lets the run end.
        run.Runner.KnockOff("r", 9, false);
        run.Host.Step();

        Assert.True(run.Runner.HasReachedEnd);
        Assert.Empty(run.Runner.RightStack);
        Assert.Equal(0, DataManager.Instance!.BagsAtFinish);
    }

    [Theory]
    [InlineData(0, false)]    // a zone facing along z pulls her x onto its line
    [InlineData(90, true)]    // one facing along x (the last stretch runs along x) pulls her z
    public void FinishZone_PullsHerOntoItsLine(int yaw, bool alongZ)
    {
        using var run = CargoRun.Boot(storedLevel: 1);
        run.Carry("l", 1);   // a bag keeps her running through the zone
        // The zone stands 0.8 to the side only when x is pulled, so that there is a distance to
        // close. In the other case her own running would carry her off the line.
        var zone = run.Place(Props.FinishZone(run.Ahead(2, x: alongZ ? 0 : 0.8f)));
        zone.LocalEulerAngles = new Vector3(0, yaw, 0);
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.PassedFinish, 120));
        // Taken as she enters the zone, so the last check can show that a pull along z leaves her
        // x alone.
        var before = run.RunnerObject.LocalPosition;

        run.Host.RunSeconds(0.5);

        var after = run.RunnerObject.LocalPosition;
        if (alongZ)
        {
            // Held on its line against her run for the half second of the pull, give or take a frame.
            Assert.InRange(after.Z, zone.Position.Z - 0.2f, zone.Position.Z + 0.2f);
            Assert.Equal(before.X, after.X, 3);
        }
        else
        {
            Assert.Equal(zone.Position.X, after.X, 3);
        }
    }
}
