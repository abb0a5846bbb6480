/*
 * Tests what an animator plays over time: clip sampling and speeds, state changes driven by
 * parameters, cross-fades, exit times and root motion. Each test builds a controller, rigs it to a
 * skeleton, advances the world by a known number of seconds and reads the bone angles back. The
 * Lean clip turns the chest from 0 to 90° in one second, so an expected roll is 90 times the clip
 * time reached. Hold clips keep a fixed pose, which leaves the state or the fade as the only thing
 * that can change the angle.
 */
using System.Numerics;
using PorterRun.Engine;
using static PorterRun.Engine.Tests.Animation.AnimationFixture;

namespace PorterRun.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Clip time is seconds × animator speed × state speed. For example, 0.25 s at state speed 2
    /// reaches 0.5 s and 45°, and 1.25 s of a looping clip wraps to 0.25 s and 22.5°.
    /// </summary>
    [Theory]
    // loop, animator speed, state speed, seconds played, expected chest roll
    [InlineData(false, 1f, 1f, 0.5, 45f)]
    [InlineData(false, 1f, 1f, 2.0, 90f)]    // a clip that does not loop holds its last pose
    [InlineData(true, 1f, 1f, 1.25, 22.5f)]  // a looping one wraps
    [InlineData(true, 0.5f, 1f, 1.0, 45f)]
    [InlineData(false, 1f, 2f, 0.25, 45f)]
    [InlineData(false, 0f, 1f, 1.0, 0f)]     // speed 0 freezes
    public void Clip_PosesItsBoneAtTheTimePlayed_ScaledByBothSpeeds(bool loop, float speed, float stateSpeed, double seconds, float roll)
    {
        using var world = World.Enter(1);
        var rig = Rig(new AnimatorControllerBuilder("c").State("lean", Lean(loop), stateSpeed).Build());
        rig.Animator.Speed = speed;
        Run(world, seconds);
        Assert.Equal(roll, Roll(rig.Chest), 0.01f);
    }

    [Fact]
    public void Playback_FollowsScaledGameTime()
    {
        using var world = World.Enter(1);
        var rig = Rig(new AnimatorControllerBuilder("c").State("lean", Lean()).Build());
        // Run counts unscaled seconds: one second at half scale advances the clip by 0.5 s, hence
        // 45° and not 90°.
        world.Clock.TimeScale = 0.5f;
        Run(world, 1.0);
        Assert.Equal(45f, Roll(rig.Chest), 0.01f);
    }

    /// <summary>
    /// Three states reached from any state by the value of "state", with zero fade time so that a
    /// change shows in full after one frame. "idle" has no clip, so the chest goes back to rest
    /// there.
    /// </summary>
    private static AnimatorController Statuses() => new AnimatorControllerBuilder("runner")
        .Int("state")
        .State("idle", null)
        .State("lean", Hold("lean", "chest", new Vector3(0, 0, 30)))
        .State("walk", Hold("walk", "chest", new Vector3(0, 0, -30)))
        .FromAny("idle", 0, AnimatorCondition.IntEquals("state", 0))
        .FromAny("lean", 0, AnimatorCondition.IntEquals("state", 1))
        .FromAny("walk", 0, AnimatorCondition.IntEquals("state", 2))
        .Build();

    [Fact]
    public void IntegerParameter_ChoosesTheStateThroughTheTransitions()
    {
        using var world = World.Enter(1);
        var rig = Rig(Statuses());
        // The value 7 matches no transition, so "walk" goes on although the parameter itself reads
        // 7. The last step enters "lean" a second time, now from "idle".
        var steps = new (int value, string state, float roll)[] { (1, "lean", 30), (2, "walk", -30), (7, "walk", -30), (0, "idle", 0), (1, "lean", 30) };
        foreach (var (value, state, roll) in steps)
        {
            rig.Animator.SetInteger("state", value);
            world.StepFrame(0.05);
            Assert.Equal(value, rig.Animator.GetInteger("state"));
            Assert.Equal(state, rig.Animator.CurrentStateName());
            Assert.Equal(roll, Roll(rig.Chest), 0.01f);
        }
    }

    [Fact]
    public void ParameterSetBeforeTheFirstFrame_DecidesTheFirstPose()
    {
        using var world = World.Enter(1);
        var rig = Rig(Statuses());
        // There is no step between creating the rig and this call, so the very first frame must
        // already leave "idle" and show -30°.
        rig.Animator.SetInteger("state", 2); // as a component's creation handler does
        world.StepFrame(0.05);
        Assert.Equal("walk", rig.Animator.CurrentStateName());
        Assert.Equal(-30f, Roll(rig.Chest), 0.01f);
    }

    [Fact]
    public void Transition_CrossFadesFromTheOldPoseOverItsDuration()
    {
        using var world = World.Enter(1);
        var controller = new AnimatorControllerBuilder("c")
            .Int("state")
            .State("idle", Hold("idle", "arm_l", new Vector3(40, 0, 0)))
            .State("lean", Hold("lean", "chest", new Vector3(0, 0, 90)))
            .FromAny("lean", 0.5f, AnimatorCondition.IntEquals("state", 1))
            .Build();
        var rig = Rig(controller);
        // One frame in "idle" puts the arm at 40° first, so that the fade has an old pose to
        // leave.
        world.StepFrame(0.05);
        Assert.Equal(40f, Pitch(rig.ArmL), 0.01f);

        rig.Animator.SetInteger("state", 1);
        // Half of the 0.5 s fade: the chest has 0.5 × 90 = 45° of the new pose, and the arm keeps
        // 0.5 × 40 = 20° of the old one.
        Run(world, 0.25);
        Assert.True(rig.Animator.IsInTransition());
        Assert.Equal(45f, Roll(rig.Chest), 0.01f);  // fading in
        Assert.Equal(20f, Pitch(rig.ArmL), 0.01f);  // only the old state keyed it: fading back to rest

        // The second quarter second completes the fade, so the old state must have lost its
        // influence on the arm.
        Run(world, 0.25);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(90f, Roll(rig.Chest), 0.01f);
        Assert.Equal(0f, Pitch(rig.ArmL), 0.01f);
    }

    [Fact]
    public void ExitTimeTransition_LeavesAOneShotStateWhenItsClipHasPlayed()
    {
        using var world = World.Enter(1);
        var jump = AnimationClip.Create("jump", 0.5f).Rotation("chest", 0, Vector3.Zero).Rotation("chest", 0.5f, new Vector3(0, 0, 50));
        var controller = new AnimatorControllerBuilder("c")
            .State("jump", jump)
            .State("idle", Hold("idle", "chest", new Vector3(0, 0, 5)))
            .ExitTransition("jump", "idle", exitTime: 1, duration: 0)
            .Build();
        var rig = Rig(controller);
        Run(world, 0.45);
        Assert.Equal("jump", rig.Animator.CurrentStateName());
        // 0.45 s of a 0.5 s clip is 0.9, just short of the exit. The next 0.1 s passes the end,
        // and the chest goes to the idle pose's 5° at once.
        Assert.Equal(0.9f, rig.Animator.NormalizedTime(), 1e-3f);
        Run(world, 0.1);
        Assert.Equal("idle", rig.Animator.CurrentStateName());
        Assert.Equal(5f, Roll(rig.Chest), 0.01f);
    }

    /// <summary>
    /// The hips travel 1 unit along Z per loop, so 1.5 s gives 1.5 units of travel. A heading of
    /// 90° turns that Z travel into X.
    /// </summary>
    [Theory]
    // root motion on, heading of the model, seconds: where the model and the hips end up
    [InlineData(true, 0f, 1.5, 0f, 1.5f, 0f)]
    [InlineData(true, 90f, 1.5, 1.5f, 0f, 0f)]  // moved along its own heading
    [InlineData(false, 0f, 1.5, 0f, 0f, 0.5f)]  // off: the hips move inside the model
    public void RootMotion_MovesTheObjectByTheHipsTravel_AcrossLoops(bool on, float heading, double seconds, float x, float z, float hipsZ)
    {
        using var world = World.Enter(1);
        // The Z key jumps from 1 back to 0 at the loop. With root motion on, that jump must not
        // count as backward travel, or the model would end at 0.5.
        var walk = AnimationClip.Create("walk", 1, loop: true)
            .Position("hips", 0, new Vector3(0, 1, 0))
            .Position("hips", 1, new Vector3(0, 1, 1));
        var rig = Rig(new AnimatorControllerBuilder("c").Bone(HumanBone.Hips, "hips").State("walk", walk).Build());
        rig.Model.LocalEulerAngles = new Vector3(0, heading, 0);
        rig.Animator.ApplyRootMotion = on;
        Run(world, seconds);
        Assert.Equal(x, rig.Model.LocalPosition.X, 1e-3f);
        Assert.Equal(z, rig.Model.LocalPosition.Z, 1e-3f);
        Assert.Equal(hipsZ, rig.Hips.LocalPosition.Z, 1e-3f);
        Assert.Equal(1f, rig.Hips.LocalPosition.Y, 1e-3f); // height stays with the bone
    }
}
