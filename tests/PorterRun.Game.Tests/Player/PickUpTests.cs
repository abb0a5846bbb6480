/*
 * Follows a bag from lying in the level to hanging in a hand. Most tests load the hands, place a
 * bag just ahead, start the run and step until the bag reports its pick-up, then read the hands,
 * the bag and the feedback. The lighter hand takes the bag, the left one on a tie, and with ten in
 * each the bag is switched off instead. The sway tests check that a tween may pass to another bag
 * only once its own bag is gone. The last tests check that repeated contacts bring neither a
 * second pick-up nor second feedback.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

public class PickUpTests
{
    [Theory]
    [InlineData(3, 3, "l", 3)]   // equal hands fill the left
    [InlineData(4, 3, "r", 3)]   // the lighter hand takes it
    [InlineData(9, 10, "l", 9)]
    [InlineData(10, 9, "r", 9)]
    [InlineData(0, 0, "l", 0)]
    public void Bag_RunIntoWithRoomInAHand_GoesToTheChosenHandAtTheEnd(int left, int right, string side, int index)
    {
        using var run = CargoRun.Boot();
        run.Carry("l", left);
        run.Carry("r", right);
        // The loads are set to match the bag counts, so the blend after the pick-up starts from
        // what the hands hold.
        run.SetLoad("left", left);
        run.SetLoad("right", right);
        var bag = run.Place(Props.Bag(run.Ahead(2)));
        run.Start();

        // Two units at 6.4 a second take about a third of a second, so 120 steps leave ample room.
        Assert.True(run.Host.RunUntil(() => bag.Bag().IsPickedUp, 120));

        var hand = side == "l" ? run.Runner.LeftStack : run.Runner.RightStack;
        var other = side == "l" ? run.Runner.RightStack : run.Runner.LeftStack;
        Assert.Equal(index + 1, hand.Count);
        Assert.Same(bag, hand[index]);
        Assert.Equal((side == "l" ? right : left), other.Count);
        Assert.Equal(side + "_" + index, bag.Name);
        Assert.Equal(run.RunnerObject.GetChildByName(side + "_" + index)!.Position, bag.Position);
        // The bag's own box, the volume she ran into, is removed by the pick-up. The pocket's box
        // stays as a trigger.
        Assert.False(bag.GetComponent<BoxCollider>().IsAlive());
        Assert.True(bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(bag.Bag().GroundEffect!.ActiveSelf);
        Assert.False(bag.Bag().IsSpinning);
        Assert.True(bag.Bag().anim!.IsActive);
        Assert.Equal(-1, bag.Bag().anim!.Loops);

        // The load reaches the new count over time, so it is read a quarter of a second later.
        run.Host.RunSeconds(0.25);
        Assert.Equal(index + 1, run.Load(side == "l" ? "left" : "right"));
    }

    // Sways are kept for later bags once their bag is gone: a kept one must sway its new bag
    // as a new one would, and a bag still in the world (carried or knocked off) keeps its own.
    [Fact]
    public void Sway_OfABagGone_SwaysALaterBagAsANewOneWould_AndNoLiveBagsShareOne()
    {
        using var run = CargoRun.Boot();
        var gone = run.Place(Props.Bag(run.Ahead(2)));
        var kept = run.Place(Props.Bag(run.Ahead(3)));
        run.Start();
        Assert.True(run.Host.RunUntil(() => kept.Bag().IsPickedUp, 120));
        // Kept before the bag is destroyed, to recognise the same tween on a later bag.
        var old = gone.Bag().anim!;
        kept.Bag().anim!.Kill(); // as when knocked off: the bag stays in the world
        // Taken out of both lists, whichever hand holds it, so that no list keeps a destroyed bag.
        run.Runner.LeftStack.Remove(gone);
        run.Runner.RightStack.Remove(gone);
        gone.DestroyImmediate();

        var next = run.Place(Props.Bag(run.Ahead(2)));
        var later = run.Place(Props.Bag(run.Ahead(3)));
        Assert.True(run.Host.RunUntil(() => later.Bag().IsPickedUp, 120));
        // The next bag gets the tween of the destroyed bag. The one after it must not get the
        // killed tween, because that bag still exists: what frees a sway is the loss of its bag,
        // not its being inactive.
        Assert.Same(old, next.Bag().anim);
        Assert.NotSame(kept.Bag().anim, later.Bag().anim);
        Assert.False(kept.Bag().anim!.IsActive);
        // The reused tween must have been pointed at its new bag, or it would go on driving the
        // old one.
        Assert.Same(next, old.Target);

        AssertSwaysAboutItsUpright(run, next);
        Assert.True(old.IsActive);
    }

    // A runner makes sways ahead for the bags of her level: each one taken must be marked as its
    // bag's, or the next bag would take the same one.
    [Fact]
    public void Sway_MadeAheadForTheLevel_SwaysEachBagAsANewOneWould_AndNoTwoBagsShareOne()
    {
        using var run = CargoRun.Boot();
        var first = run.Place(Props.Bag(run.Ahead(2)));
        var second = run.Place(Props.Bag(run.Ahead(3)));
        // Called once both bags are in the level, since the sways are made for the bags found
        // there.
        Runner.PrepareSways(run.Run.level!);
        run.Start();

        Assert.True(run.Host.RunUntil(() => second.Bag().IsPickedUp, 120));
        Assert.NotSame(first.Bag().anim, second.Bag().anim);
        foreach (var bag in new[] { first, second })
        {
            // A shared or wrongly assigned tween would have the other bag as its target.
            Assert.Same(bag, bag.Bag().anim!.Target);
            Assert.True(bag.Bag().anim!.IsActive);
        }
        AssertSwaysAboutItsUpright(run, second);
    }

    /// <summary>Over a second, the carried bag sways side to side by 10 to 30 degrees and keeps its heading.</summary>
    private static void AssertSwaysAboutItsUpright(GameRun run, SceneObject bag)
    {
        // The heading at the start is the reference for each later frame, and most keeps the
        // widest tilt seen so far.
        float y = bag.LocalEulerAngles.Y, most = 0;
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            float z = bag.LocalEulerAngles.Z;
            // Angles above 180 are read as negative tilts: 350 becomes -10 and counts as 10
            // degrees.
            most = MathF.Max(most, MathF.Abs(z > 180 ? z - 360 : z));
            Assert.Equal(y, bag.LocalEulerAngles.Y, 1);
        }
        // Half a degree of slack on either side of the 10 to 30 range allows for sampling once a
        // frame.
        Assert.InRange(most, 9.5f, 30.5f);
    }

    [Fact]
    public void Bag_LyingInTheLevel_SpinsOnTheSpotOverItsGroundGlow_UntilPickedUp()
    {
        using var run = CargoRun.Boot();
        // At 0.01 s a frame, 100 steps make exactly one second. The run is never started, so she
        // does not come to the bag.
        run.Host.FrameTime = 0.01;
        var bag = run.Place(Props.Bag(new Vector3(1, 0, 3)));
        var glow = bag.Bag().GroundEffect!;
        Assert.Same(bag, glow.Parent);
        Assert.Equal(new Vector3(1, -0.5f, 3), glow.Position);
        Assert.Contains(glow, run.Run.effects);
        Assert.True(glow.GetComponent<ParticleSystem>()!.IsPlaying);

        run.Host.Step(100);   // 1 s at 30 degrees a second

        Assert.Equal(30f, bag.EulerAnglesDegrees.Y, 2);
        Assert.Equal(new Vector3(1, 0, 3), bag.Position);
        bag.Bag().IsSpinning = false;
        // A second more would bring the heading to 60 degrees if the flag did not stop the spin.
        run.Host.Step(100);
        Assert.Equal(30f, bag.EulerAnglesDegrees.Y, 2);
    }

    [Fact]
    public void Bag_MetWithBothHandsFull_IsTakenOutOfPlayAfterItsPickUpFeedback()
    {
        using var run = CargoRun.Boot();
        run.Carry("l", 10);
        run.Carry("r", 10);
        var bag = run.Place(Props.Bag(run.Ahead(2)));
        run.Start();

        Assert.True(run.Host.RunUntil(() => bag.Bag().IsPickedUp, 120));

        // IsPickedUp is set here too, so it does not mean that a hand holds the bag; only the
        // lists tell that.
        Assert.False(bag.ActiveSelf);
        Assert.Equal(10, run.Runner.LeftStack.Count);
        Assert.Equal(10, run.Runner.RightStack.Count);
        Assert.DoesNotContain(bag, run.Runner.LeftStack.Concat(run.Runner.RightStack));
        Assert.Equal(1, run.EffectsShown("pickup"));
        Assert.Single(run.EmojiShown());
        Assert.Equal(1, run.Vibrations());
    }

    [Fact]
    public void Bag_PickedUp_ShowsTheEffectAHappyEmojiAndVibratesOnce()
    {
        // The emoji shown may differ with the seed, so several seeds are tried and each result
        // must be one of the five listed.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = CargoRun.Boot(seed);
            var bag = run.Place(Props.Bag(run.Ahead(2)));
            run.Start();
            Assert.True(run.Host.RunUntil(() => bag.Bag().IsPickedUp, 120));

            Assert.Equal(1, run.EffectsShown("pickup"));
            var emoji = Assert.Single(run.EmojiShown());
            Assert.Contains(emoji, new[] { 3, 4, 5, 6, 7 }.Select(i => $"emoji{i} (copy)"));
            Assert.Equal(1, run.Vibrations());
        }
    }

    [Fact]
    public void Bag_PlacedAcrossHer_TouchesSeveralOfHerCollidersInOneStep_AndIsPickedOnce()
    {
        using var run = CargoRun.Boot();
        var contacts = run.RunnerObject.AddComponent<ContactProbe>();
        // Placed right where she stands, so the contacts come without starting the run.
        var bag = run.Place(Props.Bag(run.Ahead(0)));

        run.Host.Step(3);

        // Guards the test itself: with a single contact, the single pick-up below would prove
        // nothing.
        Assert.True(contacts.Begins.Count(c => c.OtherTag == "packet") >= 2);
        Assert.Same(bag, Assert.Single(run.Runner.LeftStack));
        Assert.Empty(run.Runner.RightStack);
        Assert.Equal("l_0", bag.Name);
        Assert.Equal(1, run.EffectsShown("pickup"));
        Assert.Equal(1, run.Vibrations());
    }

    [Fact]
    public void Bag_AlreadyCarried_TouchingHerAgain_DoesNothing()
    {
        using var run = CargoRun.Boot();
        var carried = run.Carry("l", 2);
        run.Host.Step();
        // The carried bag gets a pick-up volume again, right on her left anchor.
        carried[1].AddComponent<BoxCollider>().IsTrigger = true;
        var contacts = run.RunnerObject.AddComponent<ContactProbe>();

        run.Host.Step(5);

        // Shows that the touch did take place, so the unchanged hand and the missing feedback are
        // her response to it.
        Assert.Contains(contacts.Begins, c => c.OtherTag == "packet");
        Assert.Equal(carried, run.Runner.LeftStack);
        Assert.Empty(run.Runner.RightStack);
        Assert.Equal("l_1", carried[1].Name);
        // Carry puts bags in the hand without pick-up feedback, so any effect or vibration counted
        // here would come from the new touch.
        Assert.Equal(0, run.EffectsShown("pickup"));
        Assert.Equal(0, run.Vibrations());
    }
}
