using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// A level-sized template written into a temporary content folder: 40 placed props of 8 kinds
/// (with overrides), plain track nodes, 500 nodes in all, components with node, material and
/// mesh references. Figures: the median time of a first load by a fresh library (files read,
/// JSON parsed, every nested template built) and of instantiating the cached template.
/// </summary>
public sealed class ContentBench : IBenchmark
{
    public string Name => "content";

    /// <summary>What a level prop carries: numbers, a vector, a colour, node references.</summary>
    public sealed class BenchProp : Component
    {
        public int LR;
        public float speed = 1;
        public Vector3 second_pos;
        public Color tint = Color.White;
        public string label = "";
        public SceneObject? target;
        public List<SceneObject> points = new();
    }

    private const int Placements = 40;
    private const int TotalNodes = 500;
    private static readonly int[] _propNodeCounts = [8, 10, 12, 14, 10, 12, 14, 16];

    public void Run(string[] args, Reporter report)
    {
        ComponentRegistry.Register(typeof(BenchProp));
        // The generated track lies on the game's "ground" layer, as a level's does.
        GameLayers.Register();
        var root = Directory.CreateTempSubdirectory("porterrun-content-bench-").FullName;
        try
        {
            Generate(root);

            // The very first load of the process pays for JIT compilation; reported apart.
            long cold0 = Stopwatch.GetTimestamp();
            var check = new ContentLibrary(root).Load<SceneObject>("Maps/level")!;
            double cold = Stopwatch.GetElapsedTime(cold0).TotalMilliseconds;
            int nodes = check.SelfAndDescendants().Count();
            if (nodes != TotalNodes) throw new InvalidOperationException($"generated {nodes} nodes, expected {TotalNodes}");

            // Warm up for a while, not a count: tiered JIT promotes hot code only after a delay.
            WarmUp(() => new ContentLibrary(root).Load("Maps/level"));
            var (load, _) = Measure.Run(() => new ContentLibrary(root).Load("Maps/level"), warmup: 0, samples: 60);

            using var world = World.Enter(1);
            var template = new ContentLibrary(root).Load<SceneObject>("Maps/level")!;
            WarmUp(() => world.Instantiate(template).DestroyImmediate());
            var times = new double[300];
            for (int i = 0; i < times.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var copy = world.Instantiate(template);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                copy.DestroyImmediate();
            }
            Array.Sort(times);

            report.Figure("first_load_cold", cold, "ms");
            report.Figure("first_load", Measure.Percentile(load, 50), "ms");
            report.Figure("first_load_p90", Measure.Percentile(load, 90), "ms");
            report.Figure("instantiate", Measure.Percentile(times, 50), "ms");
            report.Figure("instantiate_p90", Measure.Percentile(times, 90), "ms");
            report.Figure("nodes", nodes, "count");
            report.Figure("nested_templates", Placements, "count");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void WarmUp(Action body)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 3 / 2;
        while (Stopwatch.GetTimestamp() < until) body();
    }

    private static void Generate(string root)
    {
        var resources = Path.Combine(root, "Resources");
        foreach (var dir in new[] { "Maps", "Props", "Materials", "Meshes" }) Directory.CreateDirectory(Path.Combine(resources, dir));
        string[] colours = ["#E8C070", "#6090D0", "#D05050", "#70B070"];
        for (int i = 0; i < colours.Length; i++)
            File.WriteAllText(Path.Combine(resources, "Materials", $"x_{i}.material.jsonc"), $"{{ \"color\": \"{colours[i]}\" }}");
        File.WriteAllText(Path.Combine(resources, "Meshes", "box.mesh.jsonc"), "{ \"primitive\": \"Box\" }");
        File.WriteAllText(Path.Combine(resources, "Meshes", "cylinder.mesh.jsonc"), "{ \"primitive\": \"Cylinder\" }");

        for (int k = 0; k < _propNodeCounts.Length; k++)
            File.WriteAllText(Path.Combine(resources, "Props", $"prop{k}.template.jsonc"), Prop(k, _propNodeCounts[k]));

        int placedNodes = 0;
        for (int i = 0; i < Placements; i++) placedNodes += _propNodeCounts[i % _propNodeCounts.Length];
        int trackNodes = TotalNodes - 1 - placedNodes;

        var sb = new StringBuilder("// generated level\n{\n  \"name\": \"level\",\n  \"children\": [\n");
        for (int i = 0; i < trackNodes; i++)
            sb.Append(Inv($"    {{ \"name\": \"track_{i}\", \"position\": [0, 0, {i * 10}], \"scale\": [6, 0.5, 10], \"layer\": \"ground\", \"tag\": \"ground\", \"components\": [{{ \"type\": \"MeshRenderer\", \"Mesh\": \"Meshes/box\", \"Material\": \"Materials/x_{i % 4}\" }}] }},\n"));
        for (int i = 0; i < Placements; i++)
        {
            int k = i % _propNodeCounts.Length;
            sb.Append(Inv($"    {{ \"template\": \"Props/prop{k}\", \"name\": \"prop_{i}\", \"position\": [{(i % 3) - 1}, 0, {i * 5}], \"rotation\": [0, {(i % 2) * 180}, 0],\n"));
            sb.Append(Inv($"      \"overrides\": {{ \"BenchProp\": {{ \"LR\": {i % 2}, \"speed\": {1 + i * 0.1}, \"second_pos\": [{i}, 0, 2] }}, \"part_1/BenchProp\": {{ \"label\": \"p{i}\" }} }} }},\n"));
        }
        sb.Append("  ],\n}\n");
        File.WriteAllText(Path.Combine(resources, "Maps", "level.template.jsonc"), sb.ToString());
    }

    /// <summary>A prop: a root with a component referring to its parts, then parts in a chain of two levels.</summary>
    private static string Prop(int kind, int nodeCount)
    {
        var sb = new StringBuilder();
        sb.Append(Inv($"{{\n  \"name\": \"prop{kind}\", \"tag\": \"packet\",\n"));
        sb.Append("  \"components\": [{ \"type\": \"BenchProp\", \"target\": \"@part_1\", \"points\": [\"@part_1\", \"@part_2/bit_2\"], \"tint\": \"#FFAA00\" }],\n");
        sb.Append("  \"children\": [\n");
        // nodeCount - 1 nodes below the root: parts, each with one bit below it.
        int below = nodeCount - 1;
        int parts = (below + 1) / 2;
        int bits = below - parts;
        for (int p = 1; p <= parts; p++)
        {
            sb.Append(Inv($"    {{ \"name\": \"part_{p}\", \"position\": [0, {p * 0.3}, 0], \"components\": ["));
            sb.Append(Inv($"{{ \"type\": \"MeshRenderer\", \"Mesh\": \"Meshes/{(p % 2 == 0 ? "box" : "cylinder")}\", \"Material\": \"Materials/x_{(kind + p) % 4}\", \"BlobShadow\": {(p == 1 ? "true" : "false")} }}, "));
            sb.Append(Inv($"{{ \"type\": \"BenchProp\", \"speed\": {p}, \"target\": \"@\" }}]"));
            if (p <= bits)
                sb.Append(Inv($", \"children\": [{{ \"name\": \"bit_{p}\", \"scale\": 0.5, \"components\": [{{ \"type\": \"MeshRenderer\", \"Mesh\": \"Meshes/box\", \"Material\": \"Materials/x_0\" }}] }}]"));
            sb.Append(" },\n");
        }
        sb.Append("  ],\n}\n");
        return sb.ToString();
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
