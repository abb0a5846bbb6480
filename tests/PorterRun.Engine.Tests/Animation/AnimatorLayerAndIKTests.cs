/*
 * Tests how an animator combines its layers and when it calls the OnAnimatorIK handlers. Layered
 * supplies a two-layer controller for the weight tests. Leaner records what each handler call sees
 * and then overrides the chest, which lets the tests tell the clip's pose from the handler's, and
 * Thrower supplies a failing handler. The handler tests need the chest mapped with Bone, because
 * Leaner looks it up by HumanBone.
 */
using System.Numerics;
using PorterRun.Engine;
using static PorterRun.Engine.Tests.Animation.AnimationFixture;

namespace PorterRun.Engine.Tests.Animation;

public class AnimatorLayerAndIKTests
{
    // Base: chest rolled 10°, left arm pitched 20°. Carry (override, left arm only): both bones at 90°.
    // Swing (additive): the left arm gains 30° over the first second, then holds.
    private static AnimatorController Layered(LayerBlending second) => new AnimatorControllerBuilder("c")
        .Bone(HumanBone.Chest, "chest")
        .State("base", AnimationClip.Create("base", 1, true)
            .Rotation("chest", 0, new Vector3(0, 0, 10))
            .Rotation("arm_l", 0, new Vector3(20, 0, 0)))
        .Layer("second", weight: 0, blending: second, ikPass: false, "arm_l")
        .State("pose", second == LayerBlending.Override
            ? AnimationClip.Create("carry", 1, true).Rotation("arm_l", 0, new Vector3(90, 0, 0)).Rotation("chest", 0, new Vector3(0, 0, 90))
            : AnimationClip.Create("swing", 1).Rotation("arm_l", 0, Vector3.Zero).Rotation("arm_l", 1, new Vector3(30, 0, 0)))
        .Build();

    /// <summary>
    /// Override moves from the base towards the layer: 20 + 0.5 × (90 - 20) = 55. Additive puts a
    /// weighted share on top: 20 + 0.5 × 30 = 35.
    /// </summary>
    [Theory]
    [InlineData(LayerBlending.Override, 0f, 20f)]
    [InlineData(LayerBlending.Override, 0.5f, 55f)]
    [InlineData(LayerBlending.Override, 1f, 90f)]
    [InlineData(LayerBlending.Override, 1.5f, 90f)]  // clamped to 1
    [InlineData(LayerBlending.Additive, 1f, 50f)]
    [InlineData(LayerBlending.Additive, 0.5f, 35f)]
    public void LayerWeight_BlendsTheLayerOverTheBase_OnlyOnTheMaskedBones(LayerBlending blending, float weight, float arm)
    {
        using var world = World.Enter(1);
        var rig = Rig(Layered(blending));
        rig.Animator.SetLayerWeight(1, weight);
        // A full second brings the swing clip to its last key; as it does not loop, it stays at
        // 30° instead of wrapping to 0.
        Run(world, 1.0);
        Assert.Equal(Math.Clamp(weight, 0, 1), rig.Animator.GetLayerWeight(1));
        Assert.Equal(arm, Pitch(rig.ArmL), 0.01f);
        Assert.Equal(10f, Roll(rig.Chest), 0.01f); // keyed by the layer's clip, but outside its mask
    }

    [Fact]
    public void BaseLayer_AlwaysWeighsOne()
    {
        using var world = World.Enter(1);
        var rig = Rig(Layered(LayerBlending.Override));
        // The base layer ignores the request: the weight still reads 1 and the chest keeps its
        // full 10°.
        rig.Animator.SetLayerWeight(0, 0);
        world.StepFrame(0.05);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(0));
        Assert.Equal(10f, Roll(rig.Chest), 0.01f);
    }

    private sealed class Leaner : Component
    {
        public readonly List<(int layer, float chestRollSeen)> Calls = new();
        public float Lean = -30;
        protected override void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            // The roll must be noted before the override below, or the record would show only the
            // handler's own value.
            Calls.Add((layerIndex, Roll(animator.GetBoneTransform(HumanBone.Chest)!)));
            animator.SetBoneLocalRotation(HumanBone.Chest, EulerAngles.ToQuaternion(0, 0, Lean));
        }
    }

    [Fact]
    public void IKHandler_RunsAfterThePose_ForEachLayerWithItsPassOn_AndOverridesTheBone()
    {
        using var world = World.Enter(1);
        var controller = new AnimatorControllerBuilder("c")
            .Bone(HumanBone.Chest, "chest")
            .State("lean", Lean())
            .Layer("upper", weight: 1, ikPass: true)
            .State("none", null)
            .Build();
        // Leaner is on the same object as the animator, where its GetComponent call finds it.
        var rig = Rig(controller);
        var leaner = rig.Model.AddComponent<Leaner>();

        Run(world, 0.5);
        Assert.Equal(-30f, Roll(rig.Chest), 0.01f);
        // Each pass sees the clip's pose, not last frame's override; layers 0 and 1 both run it.
        var (layer, seen) = leaner.Calls[^2];
        // The second last call is layer 0 in the final frame. It sees 45°, half of the one-second
        // lean to 90°. The roll is rounded because comparing tuples allows no tolerance.
        Assert.Equal((0, 45f), (layer, MathF.Round(seen, 2)));
        Assert.Equal(1, leaner.Calls[^1].layer);
        // Layer 1 runs later in the same frame and has no clip, so it sees the -30° that the layer
        // 0 pass has just written.
        Assert.Equal(-30f, leaner.Calls[^1].chestRollSeen, 0.01f);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void DisabledAnimator_PosesNothingAndCallsNoHandler(string how)
    {
        using var world = World.Enter(1);
        var rig = Rig(new AnimatorControllerBuilder("c").Bone(HumanBone.Chest, "chest").State("lean", Lean(loop: true)).Build());
        var leaner = rig.Model.AddComponent<Leaner>();
        world.StepFrame(0.05);
        int callsBefore = leaner.Calls.Count;
        // Without the handler's override the chest would follow the clip, so an unchanged roll and
        // an unchanged call count are checked together after the pause.
        var rollBefore = Roll(rig.Chest);

        if (how == "component") rig.Animator.Enabled = false; else rig.Model.SetActive(false);
        Run(world, 0.5);
        Assert.Equal(callsBefore, leaner.Calls.Count);
        Assert.Equal(rollBefore, Roll(rig.Chest));

        if (how == "component") rig.Animator.Enabled = true; else rig.Model.SetActive(true);
        world.StepFrame(0.05);
        // One layer with one handler gives one call per frame; more than one would mean that the
        // skipped frames were made up for.
        Assert.Equal(callsBefore + 1, leaner.Calls.Count);
    }

    [Fact]
    public void IKHandlerThatThrows_IsReportedAndTheLoopGoesOn()
    {
        // With rethrowing off, a handler's exception is counted and logged instead of leaving
        // StepFrame and ending the test.
        using var world = new World(1) { RethrowHandlerExceptions = false }.MakeCurrent();
        var rig = Rig(new AnimatorControllerBuilder("c").Bone(HumanBone.Chest, "chest").State("lean", Lean()).Build());
        rig.Model.AddComponent<Thrower>();
        // Added after Thrower, so its one recorded call shows that the failure did not stop the
        // other handler.
        var leaner = rig.Model.AddComponent<Leaner>();
        using var capture = new LogCapture();
        world.StepFrame(0.05);
        Assert.Single(leaner.Calls);
        Assert.Equal(1, world.HandlerExceptionCount);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("Thrower") && m.Contains("ik failed"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnAnimatorIK(int layerIndex) => throw new InvalidOperationException("ik failed");
    }

    [Fact]
    public void GetBoneTransform_IsTheMappedNode_OrNullForABoneNotInTheAvatar()
    {
        using var world = World.Enter(1);
        // Only the chest is mapped, so asking for the head exercises the null result that callers
        // have to expect.
        var rig = Rig(new AnimatorControllerBuilder("c").Bone(HumanBone.Chest, "chest").State("s", null).Build());
        Assert.Same(rig.Chest, rig.Animator.GetBoneTransform(HumanBone.Chest));
        Assert.Null(rig.Animator.GetBoneTransform(HumanBone.Head));
    }
}
