/*
 * Checks how the animator reacts to faulty input, from authoring mistakes in a controller to wrong
 * names used at run time. Valid builds a sound controller that the cases spoil in one place, so
 * the reported error can be traced to that change. Validate returns its findings as a list and the
 * builder throws, while a playing animator logs the fault and carries on. The run-time tests read
 * those logs through a LogCapture, which sees only what is logged after it is opened.
 */
using System.Numerics;
using PorterRun.Engine;
using static PorterRun.Engine.Tests.Animation.AnimationFixture;

namespace PorterRun.Engine.Tests.Animation;

public class AnimatorErrorTests
{
    /// <summary>
    /// Builds a new controller on each call because the fault cases change it in place. Several
    /// cases reach in by index: state 1 is the one with a clip, and the any-state transition 0 has
    /// the condition on "state".
    /// </summary>
    private static AnimatorController Valid() => new()
    {
        Name = "runner",
        Parameters = { new AnimatorParameter { Name = "state" }, new AnimatorParameter { Name = "left", Type = AnimatorParameterType.Float } },
        Layers =
        {
            new AnimatorLayer
            {
                Name = "Base",
                States = { new AnimatorState { Name = "idle" }, new AnimatorState { Name = "walk", Clip = Lean() } },
                AnyStateTransitions = { new AnimatorTransition { To = "walk", Conditions = { AnimatorCondition.IntEquals("state", 1) } } },
            },
        },
    };

    /// <summary>
    /// Each case is a label, a change that adds one fault, and a piece of the expected message. The
    /// changes leave the rest consistent: the float case tests "left", which is declared, so only
    /// its Equals mode is wrong.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> Faults => new()
    {
        { "unknown state", c => c.Layers[0].AnyStateTransitions[0].To = "run", "leads to unknown state \"run\"" },
        { "unknown parameter", c => c.Layers[0].AnyStateTransitions[0].Conditions[0].Parameter = "stat", "tests unknown parameter \"stat\"" },
        { "float equality", c => c.Layers[0].AnyStateTransitions[0].Conditions[0] = new AnimatorCondition { Parameter = "left", Mode = ConditionMode.Equals }, "tests float \"left\" with Equals" },
        { "twin state", c => c.Layers[0].States.Add(new AnimatorState { Name = "idle" }), "state \"idle\" is declared twice" },
        { "twin parameter", c => c.Parameters.Add(new AnimatorParameter { Name = "state" }), "parameter \"state\" is declared twice" },
        { "missing default", c => c.Layers[0].DefaultState = "sleep", "default state \"sleep\" does not exist" },
        { "keys out of order", c => c.Layers[0].States[1].Clip!.Curves[0].Rotations.Reverse(), "rotation keys of \"chest\" are not in time order" },
        { "no layer", c => c.Layers.Clear(), "has no layer" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Validate_NamesEachAuthoringFault(string _, Action<AnimatorController> spoil, string message)
    {
        // The unspoiled controller must give no errors, or the single error below could come from
        // the fixture instead of the case.
        Assert.Empty(Valid().Validate());
        var controller = Valid();
        spoil(controller);
        var errors = controller.Validate();
        var error = Assert.Single(errors);
        Assert.Contains("controller \"runner\"", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Builder_RefusesAFaultyController_AndATransitionFromAMissingState()
    {
        // A transition's target is looked up only in Build, so FromAny accepts the unknown "run"
        // and the exception comes later.
        var bad = new AnimatorControllerBuilder("c").State("idle", null).FromAny("run", 0);
        Assert.Contains("unknown state \"run\"", Assert.Throws<InvalidOperationException>(() => bad.Build()).Message);
        // The source state is looked up at once: Transition itself throws here, with no Build
        // call.
        var early = new AnimatorControllerBuilder("c").State("idle", null);
        Assert.Contains("no state \"walk\"", Assert.Throws<InvalidOperationException>(() => early.Transition("walk", "idle", 0)).Message);
    }

    [Fact]
    public void FaultyController_IsReportedOnce_AndPlaysWithoutTheBrokenTransition()
    {
        using var world = World.Enter(1);
        var controller = Valid();
        // This transition has no condition, so nothing but its missing target keeps it from being
        // taken ahead of the wanted pose.
        controller.Layers[0].AnyStateTransitions.Add(new AnimatorTransition { To = "nowhere" });
        // Opened before the rig is built, so a report made during setup is caught as well as one
        // made while playing.
        using var capture = new LogCapture();
        var rig = Rig(controller);
        rig.Animator.SetInteger("state", 1);
        Run(world, 0.5);
        Assert.Equal("walk", rig.Animator.CurrentStateName());
        Assert.Equal(45f, Roll(rig.Chest), 0.01f);
        Assert.Single(capture.Messages(LogLevel.Error), m => m.Contains("\"nowhere\"") && m.Contains("\"model\""));
    }

    [Fact]
    public void UnknownParameterOrLayer_WarnsOnceAndChangesNothing()
    {
        using var world = World.Enter(1);
        var rig = Rig(Valid());
        using var capture = new LogCapture();
        rig.Animator.SetInteger("stat", 1);
        rig.Animator.SetInteger("stat", 2);
        rig.Animator.SetLayerWeight(3, 1);
        // Reading an unknown name gives 0, and the similarly named "state" must not have picked up
        // the value either.
        Assert.Equal(0, rig.Animator.GetInteger("stat"));
        Assert.Equal(0, rig.Animator.GetInteger("state"));
        Assert.Equal(0f, rig.Animator.GetLayerWeight(3));
        // Collected after the reads above, so the count of two also shows that the getters add no
        // warnings: one is for "stat", set twice, and one for layer 3.
        var warnings = capture.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("no parameter \"stat\"", warnings[0]);
        Assert.Contains("no layer 3", warnings[1]);
    }

    [Fact]
    public void AnimatorWithoutController_WarnsAndPosesNothing()
    {
        using var world = World.Enter(1);
        var model = BuildSkeleton(n => new SceneObject(n));
        var animator = model.AddComponent<Animator>();
        using var capture = new LogCapture();
        animator.SetInteger("state", 1);
        world.StepFrame(0.05);
        Assert.Null(animator.CurrentStateName());
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("has no controller"));
    }

    [Fact]
    public void MissingBone_IsReported_AndTheOtherBonesStillAnimate()
    {
        using var world = World.Enter(1);
        // Lean already turns the chest; the extra track is for a node that the skeleton lacks.
        var clip = Lean().Rotation("tail", 0, new Vector3(0, 40, 0));
        using var capture = new LogCapture();
        var rig = Rig(new AnimatorControllerBuilder("c").State("lean", clip).Build());
        Run(world, 0.5);
        Assert.Equal(45f, Roll(rig.Chest), 0.01f);
        // One warning covers the whole half second of playback, not one per frame.
        Assert.Single(capture.Messages(LogLevel.Warning), m => m.Contains("no node \"tail\""));
    }
}
