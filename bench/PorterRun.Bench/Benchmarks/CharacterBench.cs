using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// Posing the shipped runner "Characters/Women3" for one frame: her animator running with the
/// base layer in the run and both carrying layers weighted in, then the IK pass leaning her chest
/// (3 bags left, 7 right). Figures: the median and p99 cost of one animator evaluation and the
/// bytes it allocates.
/// </summary>
public sealed class CharacterBench : IBenchmark
{
    public string Name => "character";

    public void Run(string[] args, Reporter report)
    {
        GameEntry.RegisterComponents();
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        var template = library.Load<SceneObject>("Characters/Women3")
            ?? throw new InvalidOperationException("the runner template \"Characters/Women3\" is missing");

        using var world = World.Enter(1);
        var body = world.Instantiate(template);
        var model = body.GetChildByName("women_model")!;
        var animator = model.GetComponent<Animator>()!;
        var lean = model.AddComponent<IKController>();
        var runner = body.AddComponent<Runner>();
        // What the lean controller takes before its first frame, set here so that no frame runs.
        lean.animator = animator;
        lean.runner = runner;
        for (int i = 0; i < 3; i++) runner.LeftStack.Add(new SceneObject("l_bag" + i));
        for (int i = 0; i < 7; i++) runner.RightStack.Add(new SceneObject("r_bag" + i));

        animator.SetInteger("state", 1);
        animator.SetLayerWeight(1, 1);
        animator.SetLayerWeight(2, 1);
        animator.SetFloat("left", 3);
        animator.SetFloat("right", 7);

        const float frame = 1 / 60f;
        var chest = animator.GetBoneTransform(HumanBone.Chest)!;
        for (int i = 0; i < 20_000; i++) animator.Evaluate(frame);
        if (MathF.Abs(chest.LocalEulerAngles.Z - 340f) > 0.5f)
            throw new InvalidOperationException($"the lean did not run: chest roll {chest.LocalEulerAngles.Z}");

        var (t, alloc) = Measure.Run(() => animator.Evaluate(frame), warmup: 2_000, samples: 20_000);
        report.Figure("pose_median", Measure.Percentile(t, 50), "ms");
        report.Figure("pose_p99", Measure.Percentile(t, 99), "ms");
        report.Figure("alloc_per_frame", alloc, "bytes");
    }
}
