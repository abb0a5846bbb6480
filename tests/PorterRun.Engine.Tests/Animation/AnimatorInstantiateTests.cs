/*
 * Checks that instances made from one animated template keep separate parameters and poses while
 * sharing a single controller object. The template is built detached, two copies are instantiated,
 * and only the first is driven.
 */
using PorterRun.Engine;
using static PorterRun.Engine.Tests.Animation.AnimationFixture;

namespace PorterRun.Engine.Tests.Animation;

public class AnimatorInstantiateTests
{
    [Fact]
    public void Copies_ShareTheControllerButNotTheirState_AndPoseTheirOwnBones()
    {
        using var world = World.Enter(1);
        var controller = new AnimatorControllerBuilder("c")
            .Int("state")
            .State("idle", null)
            .State("lean", Lean())
            .FromAny("lean", 0, AnimatorCondition.IntEquals("state", 1))
            .Build();
        var template = BuildSkeleton(SceneObject.CreateDetached);
        template.AddComponent<Animator>().Controller = controller;

        var a = Parts(world.Instantiate(template));
        var b = Parts(world.Instantiate(template));
        Assert.Same(controller, b.Animator.Controller);
        a.Animator.SetInteger("state", 1);
        Run(world, 0.5);

        // Only copy a had its parameter set, so b stays in "idle" at rest while a is halfway
        // through the 90° lean.
        Assert.Equal(0, b.Animator.GetInteger("state"));
        Assert.Equal(45f, Roll(a.Chest), 0.01f);
        Assert.Equal(0f, Roll(b.Chest), 0.01f);
        Assert.Equal(0f, Roll(Parts(template).Chest), 0.01f); // the template is never posed
    }
}
