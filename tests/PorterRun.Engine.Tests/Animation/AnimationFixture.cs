/*
 * Supplies the animation tests with a six-object rig, clips keyed to its bone names, angle readers
 * and a way to run a world in even frames. A test makes a rig from a controller, or looks up the
 * parts of a skeleton it built or copied itself, then steps the world and reads bone angles. Clips
 * and lookups both go by object name, so renaming a bone here means renaming it in the clips and
 * expectations too.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Animation;

/// <summary>A small rig (model → hips → spine → chest → arm_l, arm_r) and clips keyed on it.</summary>
internal static class AnimationFixture
{
    public sealed class RigParts
    {
        public required SceneObject Model, Hips, Chest, ArmL;
        public required Animator Animator;
    }

    /// <summary>
    /// The caller's factory decides how objects come into being, so one hierarchy serves both live
    /// rigs and detached templates.
    /// </summary>
    public static SceneObject BuildSkeleton(Func<string, SceneObject> make)
    {
        var model = make("model");
        var hips = make("hips"); hips.SetParent(model, false); hips.LocalPosition = new Vector3(0, 1, 0);
        var spine = make("spine"); spine.SetParent(hips, false);
        var chest = make("chest"); chest.SetParent(spine, false);
        var armL = make("arm_l"); armL.SetParent(chest, false);
        var armR = make("arm_r"); armR.SetParent(chest, false);
        return model;
    }

    public static RigParts Rig(AnimatorController controller)
    {
        var model = BuildSkeleton(n => new SceneObject(n));
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        return Parts(model);
    }

    /// <summary>
    /// Finds parts by name below the given root, so it works on a copy as well; a missing name
    /// throws in First.
    /// </summary>
    public static RigParts Parts(SceneObject model) => new()
    {
        Model = model,
        Hips = Find(model, "hips"),
        Chest = Find(model, "chest"),
        ArmL = Find(model, "arm_l"),
        Animator = model.GetComponent<Animator>()!,
    };

    private static SceneObject Find(SceneObject root, string name) => root.SelfAndDescendants().First(o => o.Name == name);

    /// <summary>Chest roll from 0° to 90° over one second.</summary>
    public static AnimationClip Lean(bool loop = false) => AnimationClip.Create("lean", 1, loop)
        .Rotation("chest", 0, new Vector3(0, 0, 0))
        .Rotation("chest", 1, new Vector3(0, 0, 90));

    /// <summary>A clip holding one bone at one rotation.</summary>
    public static AnimationClip Hold(string name, string bone, Vector3 euler) => AnimationClip.Create(name, 1, loop: true).Rotation(bone, 0, euler);

    public static float Roll(SceneObject o) => Signed(o.LocalEulerAngles.Z);
    public static float Pitch(SceneObject o) => Signed(o.LocalEulerAngles.X);
    /// <summary>
    /// Turns 330 into -30 so tests can compare with negative angles; exactly 180 stays 180.
    /// </summary>
    public static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>Steps <paramref name="seconds"/> in frames of 1/20 s.</summary>
    public static void Run(World world, double seconds)
    {
        // Rounds before the cast, which would otherwise drop a frame when the product falls just
        // under a whole number; 0.5 s gives 10 frames.
        int frames = (int)Math.Round(seconds * 20);
        for (int i = 0; i < frames; i++) world.StepFrame(0.05);
    }
}
