/*
 * Checks the runner's animation controllers in two ways: by reading their data and by playing
 * them. The clip test walks avatar, layers, states and curves against the bone names gathered by
 * SkeletonOf, with no world stepped. The other tests spawn a runner, set animator parameters and
 * step frames before measuring, because a parameter change needs time to fade in. The carrying
 * tests share Running, which sets up the run and the arm layers, and then measure bone positions.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>The runner's animation controllers as shipped: what their clips key, which clip each
/// value of "state" plays, and the carrying layers' hold on the bag stacks.</summary>
public class RunnerAnimationTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// The walking model and the ragdoll each have an Animator with a controller of its own to
    /// check.
    /// </summary>
    public static TheoryData<string> Models => new() { "women_model", "women_model_ragdoll" };

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryClip_KeysOnlyBonesOfTheSkeleton_AndLeavesTheChestToTheLean(string model)
    {
        var node = ShippedRunner.Template.GetChildByName(model)!;
        var controller = node.GetComponent<Animator>()!.Controller!;
        Assert.Empty(controller.Validate());
        var bones = SkeletonOf(node);
        // The chest is looked up through the avatar's mapping, so the rule below follows the rig
        // even if the node is renamed.
        string? chest = controller.NodeFor(HumanBone.Chest);
        Assert.NotNull(chest);

        // Findings are collected rather than asserted one at a time, so a single failure lists
        // every bad curve of the controller.
        var problems = new List<string>();
        foreach (var m in controller.Avatar)
            if (!bones.Contains(m.Node)) problems.Add($"avatar bone {m.Bone} names \"{m.Node}\", not a bone of the skeleton");
        foreach (var layer in controller.Layers)
        {
            foreach (var bone in layer.Mask)
                if (!bones.Contains(bone)) problems.Add($"layer \"{layer.Name}\" masks \"{bone}\", not a bone of the skeleton");
            foreach (var state in layer.States)
            {
                // A state without a clip is reported and skipped, since there are no curves to
                // read from it.
                if (state.Clip is not { } clip) { problems.Add($"state \"{state.Name}\" of \"{layer.Name}\" has no clip"); continue; }
                foreach (var curve in clip.Curves)
                {
                    string where = $"clip \"{clip.Name}\" of \"{layer.Name}\", bone \"{curve.Bone}\"";
                    if (!bones.Contains(curve.Bone)) problems.Add($"{where}: not a bone of the skeleton");
                    // A curve may key rotations only or positions only; it is faulty just when
                    // both lists are empty.
                    if (curve.Rotations.Count == 0 && curve.Positions.Count == 0) problems.Add($"{where}: a curve without keys");
                    // An empty mask is taken as no restriction, so this rule applies only to
                    // layers that list bones.
                    if (layer.Mask.Count > 0 && !layer.Mask.Contains(curve.Bone)) problems.Add($"{where}: outside the layer's mask, never shown");
                    // The lean sets the chest outright whenever the hands differ by other than one
                    // bag, so an animated chest would jump between its clip and the lean.
                    if (curve.Bone == chest) problems.Add($"{where}: keys the chest");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(0, "idle")]
    [InlineData(1, "run")]
    [InlineData(2, "in_air")]
    [InlineData(3, "dance")]
    [InlineData(4, "death")]
    [InlineData(5, "slow_walk")]
    [InlineData(6, "pond_death")]
    public void StateValue_PlaysItsClip_FromAnyOtherState(int state, string clip)
    {
        using var world = World.Enter(1);
        var animator = ShippedRunner.ModelAnimator(ShippedRunner.Spawn(world));
        var layer = animator.Controller!.Layers[0];
        // Each target is entered from the six other values, so the seven cases together cover 42
        // ordered pairs.
        for (int from = 0; from <= 6; from++)
        {
            if (from == state) continue;
            animator.SetInteger("state", from);
            // A third of a second brings the animator into the starting state; the half second
            // below is the time allowed for the fade into the target to finish.
            Step(world, 20);
            animator.SetInteger("state", state);
            Step(world, 30);
            string? playing = animator.CurrentStateName(0);
            Assert.False(animator.IsInTransition(0), $"still fading into {playing} from state {from}");
            // CurrentStateName gives a state, not a clip, so the state is looked up in the layer
            // and the name of its clip is compared.
            Assert.Equal(clip, layer.State(playing!)?.Clip?.Name);
        }
    }

    public static TheoryData<bool, int> Loads => new()
    {
        { true, 1 }, { true, 3 }, { true, 5 }, { true, 7 }, { true, 10 },
        { false, 1 }, { false, 4 }, { false, 6 }, { false, 10 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void CarryLayer_KeepsThePalmUnderTheFirstBag_ThroughTheRun(bool left, int load)
    {
        using var world = World.Enter(1);
        var runner = ShippedRunner.Spawn(world);
        // Only the tested hand carries anything, so the other arm's layer has weight 0 and cannot
        // affect the result.
        Running(world, runner, left ? load : 0, left ? 0 : load);
        string s = left ? "l" : "r";
        var palm = runner.GetChildByName("hand_" + s)!.GetChildByName("palm")!;
        // The first anchor is tagged as a bag place, not a bone, so it shows where the bag is
        // while the palm moves with the clip.
        var anchor = runner.GetChildByName(s + "_0")!;

        // worstAbove starts at the lowest float so it can stay negative when the palm never
        // reaches the anchor; the other two cannot go below 0.
        float worstAcross = 0, worstBelow = 0, worstAbove = float.MinValue;
        for (int f = 0; f < 36; f++) // one whole stride
        {
            world.StepFrame(Frame);
            // d points from anchor to palm. With the palm 3 cm low, d.Y is -0.03, which gives 0.03
            // for worstBelow and -0.03 for worstAbove.
            var d = palm.Position - anchor.Position;
            worstAcross = MathF.Max(worstAcross, new Vector2(d.X, d.Z).Length());
            worstBelow = MathF.Max(worstBelow, -d.Y);
            worstAbove = MathF.Max(worstAbove, d.Y);
        }
        Assert.True(worstAcross < 0.1f, $"the palm strays {worstAcross:0.000} from under the stack");
        Assert.True(worstBelow < 0.1f, $"the palm sinks {worstBelow:0.000} below the first bag");
        // The limit is tighter upwards than downwards: a gap of a few centimetres under the bag
        // passes, but a hand pushed into it does not.
        Assert.True(worstAbove < 0.02f, $"the palm rises {worstAbove:0.000} into the first bag");
    }

    [Fact]
    public void CarryPose_FlaresTheElbowsAsTheLoadGrows()
    {
        // Each load gets a world of its own, so no pose carries over. The result is half the
        // distance between the lower arms' origins along world X, which measures her width only
        // while she faces along Z.
        float Elbow(int load)
        {
            using var world = World.Enter(1);
            var runner = ShippedRunner.Spawn(world);
            Running(world, runner, load, load);
            Step(world, 36);
            var l = runner.GetChildByName("lower_arm_l")!.Position;
            var r = runner.GetChildByName("lower_arm_r")!.Position;
            return (r.X - l.X) / 2;
        }
        float light = Elbow(2), mid = Elbow(5), heavy = Elbow(9);
        // Each step up in load must widen the elbows by more than 1 cm, so rounding or a pose that
        // ignores the load cannot pass.
        Assert.True(light < mid - 0.01f && mid < heavy - 0.01f, $"elbows out by {light:0.000}, {mid:0.000}, {heavy:0.000}");
    }

    /// <summary>The run playing with both carrying layers on, as the runner sets them for these loads.</summary>
    private static Animator Running(World world, SceneObject runner, int left, int right)
    {
        var animator = ShippedRunner.ModelAnimator(runner);
        animator.SetInteger("state", 1);
        // Layer 2 belongs to the left arm and layer 1 to the right; swapping them would raise the
        // arm without bags.
        animator.SetLayerWeight(2, left > 0 ? 1 : 0);
        animator.SetLayerWeight(1, right > 0 ? 1 : 0);
        animator.SetFloat("left", left);
        animator.SetFloat("right", right);
        // One second lets the run and the carrying pose settle before a caller starts measuring.
        Step(world, 60);
        return animator;
    }

    /// <summary>The names of the skeleton's bones below a model node: not the meshes of its look,
    /// and not the bag anchors, which must never move with the animation.</summary>
    private static HashSet<string> SkeletonOf(SceneObject model)
    {
        var bones = new HashSet<string>();
        void Walk(SceneObject node)
        {
            for (int i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                // Skipping a child also skips everything below it, because the recursion comes
                // after this line.
                if (child.Name == "look" || child.Tag is "l_hand" or "r_hand") continue;
                bones.Add(child.Name);
                Walk(child);
            }
        }
        Walk(model);
        return bones;
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.StepFrame(Frame);
    }
}
