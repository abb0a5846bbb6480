using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class SheddingTests
{
    // Frames of 1/60 s: the upkeep that sees the imbalance schedules the shedding, which is armed
    // 0.5 s later and carried out by the upkeep of that same frame.
    private const int HalfSecond = 30;

    [Theory]
    [InlineData("l", 6, 1, -2f)]
    [InlineData("r", 1, 6, 2f)]
    public void ImbalanceOfFive_ShedsFromAnchorTwoHalfASecondLater(string fuller, int left, int right, float pushX)
    {
        using var run = CargoRun.Boot();
        var l = run.Carry("l", left);
        var r = run.Carry("r", right);
        var bags = fuller == "l" ? l : r;

        run.Host.Step();                      // the upkeep schedules it
        Assert.True(run.Runner.IsShedScheduled);
        run.Host.Step(HalfSecond - 1);
        Assert.All(l.Concat(r), b => Assert.False(b.Bag().IsReleased));
        Assert.Equal(0, run.EffectsShown("loss"));

        run.Host.Step();

        // Anchors 2 and 5 (ranks 6 and 7) fall, pushed outward.
        for (int i = 0; i < bags.Count; i++)
        {
            bool falls = i is 2 or 5;
            Assert.Equal(falls, bags[i].Bag().IsReleased);
            Assert.Equal(falls, bags[i].IsLoose());
            if (!falls) continue;
            var body = bags[i].GetComponent<Rigidbody>()!;
            Assert.Equal(1f, body.Mass);
            Assert.Equal(new Vector3(pushX, 0, 0), body.Velocity);
        }
        Assert.Equal(1, run.EffectsShown("loss"));
        var emoji = Assert.Single(run.EmojiShown());
        Assert.Contains(emoji, new[] { "emoji0 (copy)", "emoji1 (copy)" });
        Assert.False(run.Runner.IsShedScheduled);
        Assert.Equal(0, run.Runner.PendingShed);

        // The shed bags leave the list at the next upkeep; four against one sheds nothing more.
        run.Host.Step();
        Assert.Equal(4, (fuller == "l" ? run.Runner.LeftStack : run.Runner.RightStack).Count);
        run.Host.RunSeconds(2);
        Assert.Equal(1, run.EffectsShown("loss"));
        Assert.Equal(4, (fuller == "l" ? run.Runner.LeftStack : run.Runner.RightStack).Count);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 5)]
    [InlineData(4, 0)]
    public void ImbalanceOfFour_NeverSchedulesAShedding(int left, int right)
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry("l", left).Concat(run.Carry("r", right)).ToList();

        for (int i = 0; i < 120; i++)
        {
            run.Host.Step();
            Assert.False(run.Runner.IsShedScheduled);
        }

        Assert.All(bags, b => Assert.False(b.Bag().IsReleased));
        Assert.Equal(0, run.EffectsShown("loss"));
    }

    [Fact]
    public void ImbalanceOfSeven_ShedsNothingAndReturnsToIdle_SoALaterImbalanceOfFiveSheds()
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 8);
        var right = run.Carry("r", 1);
        run.Host.Step();
        Assert.True(run.Runner.IsShedScheduled);
        // While it waits, the right hand fills up to an imbalance that schedules nothing.
        var more = run.Carry("r", 3);

        run.Host.Step(HalfSecond);

        Assert.All(left.Concat(right).Concat(more), b => Assert.False(b.Bag().IsReleased));
        Assert.Equal(0, run.EffectsShown("loss"));
        Assert.False(run.Runner.IsShedScheduled);
        Assert.Equal(0, run.Runner.PendingShed);

        // One right bag goes (delivered, say): eight against three.
        more[2].Bag().IsReleased = true;
        run.Host.Step();
        Assert.True(run.Runner.IsShedScheduled);
        run.Host.Step(HalfSecond);

        // From anchor 2 (rank 6): anchors 2, 5 and 7 (ranks 6, 7, 8).
        Assert.Equal(new[] { 2, 5, 7 }, Enumerable.Range(0, 8).Where(i => left[i].Bag().IsReleased));
        Assert.Equal(1, run.EffectsShown("loss"));
        run.Host.Step();
        Assert.Equal(5, run.Runner.LeftStack.Count);
    }

    [Theory]
    [InlineData(1, 0)]   // one more left bag (imbalance 6, which would shed from anchor 4)
    [InlineData(0, 3)]   // the imbalance has gone (6 against 4)
    public void ScheduledShedding_UsesTheImbalanceItWasScheduledWith(int moreLeft, int moreRight)
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 6);
        run.Carry("r", 1);
        run.Host.Step();
        left.AddRange(run.Carry("l", moreLeft));
        run.Carry("r", moreRight);

        run.Host.Step(HalfSecond);

        Assert.Equal(new[] { 2, 5 }, Enumerable.Range(0, left.Count).Where(i => left[i].Bag().IsReleased));
    }
}
