/*
 * Calls KnockOff directly, with no obstacle in the level, and checks which bags fall and what
 * happens to the hand's load. The hit works in two stages: the call itself marks the bags, frees
 * their bodies and changes the load, while the next host step takes them out of the hand's list
 * and renames the rest. Both the choice of bags and the load go by the anchor's rank, not by its
 * index. The later tests cover the calls that must change little or nothing: an empty hand, an
 * unknown side, a dead runner and a scan cut short.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class KnockOffTests
{
    // Anchor ranks 0..9: 4, 2, 6, 3, 5, 7, 1, 8, 9, 0; a hit takes the bags ranked at or above it.
    [Theory]
    [InlineData("l", 3, 6, new[] { 0, 2, 3, 4, 5 })]
    [InlineData("r", 3, 6, new[] { 0, 2, 3, 4, 5 })]
    [InlineData("l", 9, 10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("r", 9, 3, new[] { 0, 1, 2 })]
    [InlineData("l", 8, 10, new[] { 8 })]
    [InlineData("l", 8, 6, new int[0])]
    [InlineData("r", 6, 10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("l", 0, 10, new[] { 0, 2, 4, 5, 7, 8 })]
    public void KnockOff_KnocksOffTheBagsRankedAtOrAboveTheHitAnchor(string side, int anchor, int carried, int[] knocked)
    {
        // Anchor 3 has rank 3. Six bags hold the ranks 4, 2, 6, 3, 5, 7, so only the bag at index
        // 1 stays. Anchor 8 has rank 9, the highest, so it takes its own bag or, with six carried,
        // none.
        using var run = CargoRun.Boot();
        var bags = run.Carry(side, carried);
        var otherHand = run.Carry(side == "l" ? "r" : "l", 2);
        run.Host.Step();

        run.Runner.KnockOff(side, anchor, false);

        for (int i = 0; i < carried; i++)
        {
            var bag = bags[i];
            // This box is a trigger while the bag is carried and must turn solid when the bag
            // falls.
            var pocket = bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!;
            if (knocked.Contains(i))
            {
                Assert.True(bag.Bag().IsReleased, $"bag on anchor {i} stays");
                Assert.False(bag.Bag().anim!.IsActive);
                Assert.True(bag.IsLoose());
                var body = bag.GetComponent<Rigidbody>()!;
                Assert.Equal(1f, body.Mass);
                // Read before any further physics step, so gravity has not yet added speed.
                Assert.Equal(Vector3.Zero, body.Velocity);
                Assert.False(pocket.IsTrigger);
            }
            else
            {
                Assert.False(bag.Bag().IsReleased, $"bag on anchor {i} falls");
                Assert.True(bag.Bag().anim!.IsActive);
                Assert.False(bag.IsLoose());
                Assert.True(pocket.IsTrigger);
            }
        }
        Assert.All(otherHand, b => Assert.False(b.Bag().IsReleased));

        // The knocked-off bags leave the list at the next upkeep; the rest close up.
        run.Host.Step();
        var hand = side == "l" ? run.Runner.LeftStack : run.Runner.RightStack;
        Assert.Equal(bags.Where((_, i) => !knocked.Contains(i)), hand);
        // Names follow the new positions: when only the bag at index 1 survives a left hit, it
        // becomes l_0.
        Assert.Equal(Enumerable.Range(0, hand.Count).Select(i => side + "_" + i), hand.Select(b => b.Name));
    }

    /// <summary>
    /// The load is compared with the anchor's rank, but the value written is the anchor's index. At
    /// anchor 9 a load of 0 reaches rank 0 and therefore goes up to 9.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 3f)]    // load 5 ≥ rank 3 of anchor 3: the load drops to the anchor
    [InlineData(2f, 3, 2f)]    // below the rank: untouched
    [InlineData(4f, 0, 0f)]    // anchor 0 has rank 4
    [InlineData(3.5f, 0, 3.5f)]
    [InlineData(0f, 9, 9f)]    // anchor 9 has rank 0: any load becomes 9
    public void KnockOff_LowersTheHandLoadToTheAnchor_WhenTheLoadReachesItsRank(float load, int anchor, float expected)
    {
        using var run = CargoRun.Boot();
        run.Carry("l", 6);
        run.SetLoad("left", load);
        // The right load is a control: a hit on the left must leave it at 4.
        run.SetLoad("right", 4);

        run.Runner.KnockOff("l", anchor, false);

        Assert.Equal(expected, run.Load("left"));
        Assert.Equal(4f, run.Load("right"));
    }

    [Fact]
    public void KnockOff_OnAnEmptyHand_ChangesOnlyItsLoad()
    {
        using var run = CargoRun.Boot();
        var right = run.Carry("r", 3);
        run.SetLoad("left", 5);
        run.SetLoad("right", 3);

        run.Runner.KnockOff("l", 3, false);
        run.Host.Step();

        // The load of 5 reaches rank 3 and becomes 3 although there is no bag to drop, so the load
        // does not depend on the list.
        Assert.Equal(3f, run.Load("left"));
        Assert.Equal(3f, run.Load("right"));
        Assert.Empty(run.Runner.LeftStack);
        Assert.Equal(right, run.Runner.RightStack);
        Assert.All(right, b => Assert.False(b.Bag().IsReleased));
    }

    /// <summary>
    /// The side is matched exactly, including its case.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("L")]
    [InlineData("")]
    public void KnockOff_WithASideOtherThanLOrR_DoesNothing(string side)
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 4);
        var right = run.Carry("r", 4);
        run.SetLoad("left", 4);
        run.SetLoad("right", 4);

        // Anchor 9 has rank 0 and would take every bag of a valid side and set its load to 9, so
        // unchanged hands show that the side was ignored.
        run.Runner.KnockOff(side, 9, false);

        Assert.All(left.Concat(right), b => Assert.False(b.Bag().IsReleased));
        Assert.All(left.Concat(right), b => Assert.False(b.IsLoose()));
        Assert.Equal(4f, run.Load("left"));
        Assert.Equal(4f, run.Load("right"));
    }

    [Fact]
    public void KnockOff_AfterHerDeath_LeavesTheDroppedBagsAndTheLoadAlone()
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry("l", 4);
        run.SetLoad("left", 4);
        run.Runner.SetStatus(RunnerState.Dead);
        // Death empties the hand at once, without marking the bags as released.
        Assert.Empty(run.Runner.LeftStack);

        run.Runner.KnockOff("l", 9, false);

        // A living runner's load would go from 4 to 9 on this hit.
        Assert.Equal(4f, run.Load("left"));
        Assert.All(bags, b => Assert.False(b.Bag().IsReleased));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KnockOff_StopsItsScanAtAQualifyingBagThatHasAlreadyLeftOrIsGone(bool destroyed)
    {
        using var run = CargoRun.Boot();
        var bags = run.Carry("l", 6);
        run.Host.Step();
        // Bag 2 has rank 6 and qualifies for the hit, so the scan reaches it in either state,
        // destroyed or already released.
        if (destroyed) bags[2].DestroyImmediate();
        else bags[2].Bag().IsReleased = true;

        run.Runner.KnockOff("l", 3, false);

        // Anchor 0 (rank 4) falls; anchor 1 (rank 2) is below the threshold; anchor 2 ends the scan.
        Assert.True(bags[0].Bag().IsReleased);
        Assert.False(bags[1].Bag().IsReleased);
        // Ranks 3, 5 and 7 all reach the threshold of 3, so these bags would have fallen had the
        // scan gone on.
        foreach (int i in new[] { 3, 4, 5 })
        {
            Assert.False(bags[i].Bag().IsReleased);
            Assert.False(bags[i].IsLoose());
        }
    }
}
