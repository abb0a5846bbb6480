/*
 * Sends the runner into one hazard and checks which bags fall and what feedback she gives. Each
 * test boots a CargoRun, loads the hands with Carry, places a hazard ahead and only then starts.
 * RunUntil steps until the hazard's ContactProbe has seen the contact, for 120 frames at most, and
 * its result is asserted so that a miss cannot pass unnoticed. A hit on a hand anchor shows its
 * effect one Step after that, while a hit on the body counts in the contact frame itself.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hazards;

public class HazardContactTests
{
    public static TheoryData<HazardKind, string> HandHits()
    {
        // Four kinds times two sides make eight cases. The wood bridge is left out because it
        // reacts differently and has tests of its own.
        var data = new TheoryData<HazardKind, string>();
        // A solid barrier's physical collision reacts as a trigger contact does.
        foreach (var kind in new[] { HazardKind.Barrier, HazardKind.SolidBarrier, HazardKind.Cutter, HazardKind.Door })
            foreach (var side in new[] { "l", "r" })
                data.Add(kind, side);
        return data;
    }

    [Theory]
    [MemberData(nameof(HandHits))]
    public void HandAnchorHit_KnocksThatHandsBagsOffAFrameLater_WithEmojiEffectAndVibration(HazardKind kind, string side)
    {
        using var run = CargoRun.Boot();
        string otherSide = side == "l" ? "r" : "l";
        var hit = run.Carry(side, 6);
        var other = run.Carry(otherSide, 2);
        var hazard = run.Place(HazardProps.AtAnchor(kind, side, 3, run.Ahead(2)));
        var contacts = hazard.GetComponent<ContactProbe>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(c => c.OtherTag == side + "_hand"), 120));
        Assert.Equal(side + "_3", contacts.Begins.First(c => c.OtherTag == side + "_hand").Other);
        // Proves that the prop touched neither the body nor the other hand, so all that follows
        // comes from this one hand.
        Assert.DoesNotContain(contacts.Begins, c => c.OtherTag == "Player" || c.OtherTag == otherSide + "_hand");
        // In the contact frame nothing has happened yet; these checks pin the delay of one frame.
        Assert.All(hit, b => Assert.False(b.Bag().IsReleased));
        Assert.Equal(0, run.EffectsShown("loss"));
        Assert.Empty(run.EmojiShown());
        Assert.Equal(0, run.Vibrations());

        run.Host.Step();

        // A hit on anchor 3 leaves only bag 1 of the six. Bags 0 and 2 fall although they sit
        // below the hit, so the loss goes by the rank of the anchor and not by its height.
        Assert.Equal(new[] { 0, 2, 3, 4, 5 }, Enumerable.Range(0, 6).Where(i => hit[i].Bag().IsReleased));
        Assert.All(hit.Where(b => b.Bag().IsReleased), b =>
        {
            Assert.True(b.IsLoose());
            // Zero velocity shows that the bags are let go where they are and not thrown.
            Assert.Equal(Vector3.Zero, b.GetComponent<Rigidbody>()!.Velocity);
        });
        Assert.Equal(new[] { hit[1] }, side == "l" ? run.Runner.LeftStack : run.Runner.RightStack);
        Assert.Equal(other, side == "l" ? run.Runner.RightStack : run.Runner.LeftStack);
        Assert.Equal(1, run.EffectsShown("loss"));
        // Exactly one emoji appears, but either of the two will do, so the choice is not pinned.
        Assert.Contains(Assert.Single(run.EmojiShown()), new[] { "emoji0 (copy)", "emoji1 (copy)" });
        Assert.Equal(1, run.Vibrations());
        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
    }

    [Fact]
    public void HandAnchorHit_WhileAnEmojiCoolsDown_StillShowsTheEffectAndVibrates()
    {
        using var run = CargoRun.Boot();
        run.Carry("r", 3);
        // Showing an emoji by hand starts the cool-down before the hit. Number 5 is neither of the
        // two that a hit shows, so the check below can tell them apart.
        run.Runner.ShowEmoji(EffectManager.Instance!.Emojis[5]);
        var hazard = run.Place(HazardProps.AtAnchor(HazardKind.Barrier, "r", 0, run.Ahead(2)));
        var contacts = hazard.GetComponent<ContactProbe>()!;
        run.Start();
        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(), 120));

        run.Host.Step();

        Assert.Equal(new[] { "emoji5 (copy)" }, run.EmojiShown());
        Assert.Equal(1, run.EffectsShown("loss"));
        Assert.Equal(1, run.Vibrations());
        // Anchor 0 has rank 4: of r_0..r_2 (ranks 4, 2, 6) the bags on 0 and 2 fall.
        Assert.Equal(new[] { "r_0" }, run.Runner.RightStack.Select(b => b.Name));
    }

    [Fact]
    public void HandColumnHit_EachAnchorTouchedInOneStepGetsItsOwnReaction_InOneLaterFrame()
    {
        using var run = CargoRun.Boot();
        // Only six of the ten anchors carry a bag, yet the empty ones count as well, as the ten
        // vibrations below show.
        var left = run.Carry("l", 6);
        // A post beside her left hand, as tall as the column of anchors l_0 to l_9.
        var post = run.Place(HazardProps.Make(HazardKind.Barrier, run.Ahead(2, x: -0.48f, y: 1.9f), new Vector3(0.1f, 2.2f, 0.1f)));
        var contacts = post.GetComponent<ContactProbe>()!;
        run.Start();
        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(), 120));
        var touched = contacts.Begins.Select(c => c.Other).ToList();
        // The post spans y 0.8 to 3.0, and the anchor boxes reach from 0.8 at l_0 to 2.98 at l_9,
        // so all ten are met. Both lists are sorted because the order of contacts within a step
        // does not matter.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "l_" + i).Order(), touched.Order());
        Assert.Equal(0, run.Vibrations());

        run.Host.Step();

        Assert.Equal(10, run.Vibrations());
        Assert.Equal(10, run.EffectsShown("loss"));
        Assert.Single(run.EmojiShown());   // the first one starts the cool-down
        Assert.True(left[0].Bag().IsReleased);
        // Thirty more frames bring no further vibration: each contact reacts once, not for as long
        // as it lasts.
        run.Host.Step(30);
        Assert.Equal(10, run.Vibrations());
    }

    [Fact]
    public void WoodBridge_HitByRightAnchorNine_KnocksTheWholeRightHandOff_WithNoFeedback()
    {
        using var run = CargoRun.Boot();
        var right = run.Carry("r", 5);
        var left = run.Carry("l", 2);
        // Anchor 9 is far above the five bags, so the bridge meets an empty anchor and must still
        // clear the whole hand.
        var bridge = run.Place(HazardProps.AtAnchor(HazardKind.WoodBridge, "r", 9, run.Ahead(2)));
        var contacts = bridge.GetComponent<ContactProbe>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(c => c.Other == "r_9"), 120));
        Assert.All(right, b => Assert.False(b.Bag().IsReleased));
        run.Host.Step();

        Assert.All(right, b => Assert.True(b.Bag().IsReleased));
        Assert.Empty(run.Runner.RightStack);
        Assert.Equal(left, run.Runner.LeftStack);
        Assert.Empty(run.EmojiShown());
        Assert.Equal(0, run.EffectsShown("loss"));
        Assert.Equal(0, run.Vibrations());
    }

    [Theory]
    [InlineData(HazardKind.Barrier)]
    [InlineData(HazardKind.WoodBridge)]
    public void BothHandsHitInOneStep_EachHandReactsAFrameLater(HazardKind kind)
    {
        using var run = CargoRun.Boot();
        var left = run.Carry("l", 6);
        var right = run.Carry("r", 6);
        // Wide and thin at the height of anchor 4 only: both hands meet it in the same step.
        var hazard = run.Place(HazardProps.Make(kind, run.Ahead(2) + new Vector3(0, HazardProps.AnchorY(4), 0), new Vector3(1.2f, 0.05f, 0.1f)));
        var contacts = hazard.GetComponent<ContactProbe>()!;
        run.Start();

        // The bar reaches x ±0.6, past the anchors at ±0.45. Its height of 1.78 ± 0.025 lies
        // inside anchor 4 (1.68 to 1.88) and above anchor 3, which ends at 1.66.
        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(c => c.Other == "l_4") && contacts.Begins.Any(c => c.Other == "r_4"), 120));
        Assert.All(left.Concat(right), b => Assert.False(b.Bag().IsReleased));
        run.Host.Step();

        Assert.True(left.Count(b => b.Bag().IsReleased) > 0);
        Assert.True(right.Count(b => b.Bag().IsReleased) > 0);
        // Equal loads hit at the same anchor must lose equally, whichever hand is handled first.
        Assert.Equal(left.Count(b => b.Bag().IsReleased), right.Count(b => b.Bag().IsReleased));
    }

    [Fact]
    public void WoodBridge_TriggerContactWithAnAnchor_DoesNothing()
    {
        using var run = CargoRun.Boot();
        var right = run.Carry("r", 5);
        var bridge = run.Place(HazardProps.AtAnchor(HazardKind.WoodBridgeTrigger, "r", 9, run.Ahead(2)));
        var contacts = bridge.GetComponent<ContactProbe>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(c => c.Other == "r_9"), 120));
        // Five frames instead of one, so that a reaction that came late would show as well.
        run.Host.Step(5);

        Assert.Equal(right, run.Runner.RightStack);
        Assert.All(right, b => Assert.False(b.Bag().IsReleased));
    }

    [Theory]
    [InlineData(HazardKind.Barrier, true)]
    [InlineData(HazardKind.SolidBarrier, true)]
    [InlineData(HazardKind.Cutter, true)]
    [InlineData(HazardKind.Door, true)]
    [InlineData(HazardKind.WoodBridge, false)]
    public void BodyHit_KillsAtOnce_ExceptOnAWoodBridge(HazardKind kind, bool kills)
    {
        using var run = CargoRun.Boot();
        run.Carry("l", 2);
        var hazard = run.Place(HazardProps.AtBody(kind, run.Ahead(2)));
        var contacts = hazard.GetComponent<ContactProbe>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => contacts.Begins.Any(c => c.OtherTag == "Player"), 120));
        // The box is 0.3 wide and the hands begin 0.3 from the middle, so a death here can only
        // come from the body contact.
        Assert.DoesNotContain(contacts.Begins, c => c.OtherTag is "l_hand" or "r_hand");

        // No Step comes between the contact and this check, unlike in the hand tests: death does
        // not wait a frame.
        Assert.Equal(kills, run.Runner.State == RunnerState.Dead);
        if (kills) Assert.Empty(run.Runner.LeftStack);   // the death drops every bag
        run.Host.Step(5);
        Assert.Equal(kills, run.Runner.State == RunnerState.Dead);
    }
}
