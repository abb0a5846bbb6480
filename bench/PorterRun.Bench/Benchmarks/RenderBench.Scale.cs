using System.Numerics;
using PorterRun.Engine;
using Material = PorterRun.Engine.Assets.Material;
using EngineColor = PorterRun.Engine.Assets.Color;

namespace PorterRun.Bench.Benchmarks;

// How the window host's cost grows with the scene: the level-sized scene against the same level
// going on ten times as far (the same props at the same density), where main-thread work reaches
// a whole 60 fps frame, and 100 loose bags tumbling in view.
public sealed partial class RenderBench
{
    /// <summary>Main-thread work that fills a frame at 60 fps.</summary>
    private const double FrameBudgetMs = 1000.0 / 60;

    private static readonly int[] KneeLengths = [1, 10, 25, 50, 100];

    private static void ScaleFigures(WindowHost host, string[] args, Reporter report)
    {
        int perBlock = SimBench.IntArg(args, "--scale-frames", 60);
        using var silence = Log.AddSink(_ => { });
        // Compiled as the game compiles it while its loading screen shows (the physics engine's
        // code among it): the first drop would otherwise time the JIT, which play never meets.
        CodeWarmUp.Start([typeof(World).Assembly, typeof(WindowHost).Assembly]).Wait();

        var shipped = World.Enter(7);
        BuildScene(shipped);
        BuildParticles(shipped);
        BuildHud();
        var loose = AddLooseBags(100);
        var busy = World.Enter(7);
        BuildScene(busy, 10);
        BuildParticles(busy);
        BuildHud();
        int shippedProps = MeshCount(shipped), busyProps = MeshCount(busy);

        var (one, ten) = Alternate(host, shipped, busy, 8, perBlock, (_, _) => { });
        report.Figure("props_shipped", shippedProps, "count");
        report.Figure("props_10x", busyProps, "count");
        report.Figure("props_shipped_work_p50", Measure.Percentile(one, 50), "ms");
        report.Figure("props_10x_work_p50", Measure.Percentile(ten, 50), "ms");
        report.Figure("props_10x_work_ratio", Measure.Percentile(ten, 50) / Measure.Percentile(one, 50), "x");
        // The same, drawing everything (as before the renderer skipped what is out of view).
        host.Scene.SkipOutOfView = false;
        var (oneAll, tenAll) = Alternate(host, shipped, busy, 4, perBlock, (_, _) => { });
        host.Scene.SkipOutOfView = true;
        report.Figure("props_10x_work_ratio_drawing_all", Measure.Percentile(tenAll, 50) / Measure.Percentile(oneAll, 50), "x");
        busy.Dispose();

        // With and without the loose bags, in turn: each block drops them again over the track
        // ahead of the runner, so they are falling, tumbling and settling while it is timed.
        // The first drop apart as well: the physics engine grows its contact storage then (about
        // 300 KB, steps twice as long), which later drops reuse.
        Action<int, bool> DropFrom(int first) => (block, isB) =>
        {
            foreach (var bag in loose) bag.SetActive(isB);
            if (isB) Drop(shipped, loose, first + block);
        };
        var (firstWithout, firstWith) = Alternate(host, shipped, shipped, 2, 2 * perBlock, DropFrom(0));
        var (warmWithout, warmWith) = Alternate(host, shipped, shipped, 8, 2 * perBlock, DropFrom(2));
        foreach (var bag in loose) bag.SetActive(false);
        double[] without = [.. firstWithout, .. warmWithout], with = [.. firstWith, .. warmWith];
        Array.Sort(without);
        Array.Sort(with);
        report.Figure("loose_bags_p99", Measure.Percentile(with, 99), "ms");
        report.Figure("no_loose_bags_p99", Measure.Percentile(without, 99), "ms");
        report.Figure("loose_bags_p99_ratio", Measure.Percentile(with, 99) / Measure.Percentile(without, 99), "x");
        report.Figure("loose_bags_p99_ratio_after_first_drop", Measure.Percentile(warmWith, 99) / Measure.Percentile(warmWithout, 99), "x");
        shipped.Dispose();

        Knee(host, 3 * perBlock, report);
    }

    /// <summary>Main-thread work (p50) at growing lengths of the level; the knee is where it
    /// reaches <see cref="FrameBudgetMs"/>, between two measured sizes, or past the last one
    /// (then extrapolated along the last two and flagged).</summary>
    private static void Knee(WindowHost host, int frames, Reporter report)
    {
        var sizes = new List<(int Props, double Work)>();
        foreach (int lengths in KneeLengths)
        {
            using var world = World.Enter(7);
            BuildScene(world, lengths);
            BuildHud();
            int props = MeshCount(world);
            var (t, _) = Measure.Run(() => host.StepOnce(world), 30, frames);
            double work = Measure.Percentile(t, 50);
            sizes.Add((props, work));
            report.Figure($"work_p50_at_{props}_props", work, "ms");
            if (work >= FrameBudgetMs) break;
        }
        var (p1, w1) = sizes.Count > 1 ? sizes[^2] : (0, 0);
        var (p2, w2) = sizes[^1];
        double knee = w2 > w1 ? p1 + (FrameBudgetMs - w1) * (p2 - p1) / (w2 - w1) : double.PositiveInfinity;
        report.Figure("knee_props", knee, "count");
        report.Figure("knee_props_extrapolated", w2 < FrameBudgetMs ? 1 : 0, "bool");
    }

    /// <summary>Times frames of <paramref name="a"/> and <paramref name="b"/> in alternating
    /// blocks, so the machine's load falls on both alike; <paramref name="beforeBlock"/> sets up
    /// each block (its number, and whether it is one of <paramref name="b"/>'s).</summary>
    private static (double[] A, double[] B) Alternate(WindowHost host, World a, World b, int blocks, int perBlock, Action<int, bool> beforeBlock)
    {
        var ta = new List<double>();
        var tb = new List<double>();
        for (int block = 0; block < blocks; block++)
        {
            bool isB = block % 2 == 1;
            var world = isB ? b : a;
            beforeBlock(block, isB);
            var (t, _) = Measure.Run(() => host.StepOnce(world), 10, perBlock);
            (isB ? tb : ta).AddRange(t);
        }
        var sa = ta.ToArray();
        var sb = tb.ToArray();
        Array.Sort(sa);
        Array.Sort(sb);
        return (sa, sb);
    }

    private static int MeshCount(World world) => world.FindComponents<MeshRenderer>().Count;

    /// <summary>Bags with bodies of their own, as bags knocked off a stack are, switched off.</summary>
    private static List<SceneObject> AddLooseBags(int count)
    {
        var look = new Material { Color = EngineColor.FromHex("#C2379A") };
        var bags = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("loose_bag");
            o.LocalScale = new Vector3(0.6f, 0.5f, 0.35f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Engine.Assets.Mesh.Primitive(PrimitiveShape.Box);
            r.Material = look;
            r.BlobShadow = true;
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Mass = 0.5f;
            o.SetActive(false);
            bags.Add(o);
        }
        return bags;
    }

    /// <summary>Scatters the bags over the track just ahead of the runner, spinning.</summary>
    private static void Drop(World world, List<SceneObject> bags, int block)
    {
        var runner = world.Objects.First(o => o.Name == "Runner").Position;
        var random = new Random(block);
        foreach (var bag in bags)
        {
            bag.Position = runner + new Vector3((float)random.NextDouble() * 5 - 2.5f, 1 + (float)random.NextDouble() * 4, 3 + (float)random.NextDouble() * 14);
            bag.LocalEulerAngles = new Vector3(random.Next(360), random.Next(360), 0);
            var body = bag.GetComponent<Rigidbody>()!;
            body.Velocity = new Vector3((float)random.NextDouble() * 4 - 2, 2, 2);
            body.AngularVelocity = new Vector3(3, 1, 2);
        }
    }
}
