using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game;
using PorterRun.Players;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// How the shipped levels reward skill: each level played from its first touch by each scripted
/// player (<c>bot</c>, <c>watchful</c>, <c>careless</c>, <c>still</c>) over several seeds. A seed
/// sets the world's random numbers and how long the player waits before the first touch, so
/// the doors and cutters are met in another phase. Per level N and player P it prints the
/// median bags at the finish (a lost run counts 0), the share of runs won and, for the bot, the
/// median seconds of running. Options: <c>--seeds N</c> (default 9), <c>--level N</c> one level
/// only, <c>--content DIR</c> another content folder, <c>--trace</c> one line per run.
/// </summary>
public sealed class LevelsBench : IBenchmark
{
    public string Name => "levels";

    public void Run(string[] args, Reporter report)
    {
        int seeds = SimBench.IntArg(args, "--seeds", 9);
        int only = SimBench.IntArg(args, "--level", 0);
        string? content = SimBench.StringArg(args, "--content");
        bool trace = args.Contains("--trace");
        using var silence = Log.AddSink(_ => { });
        GameEntry.RegisterComponents();
        int count = LevelTemplates.CountIn(new ContentLibrary(content ?? ContentLibrary.FindContentRoot()));
        for (int level = 1; level <= count; level++)
        {
            if (only != 0 && level != only) continue;
            foreach (var kind in PlayerKinds.Names)
            {
                var runs = new List<Outcome>();
                for (int seed = 1; seed <= seeds; seed++)
                {
                    var o = Play(level, kind, seed, content);
                    runs.Add(o);
                    if (trace)
                        Console.WriteLine(FormattableString.Invariant(
                            $"# L{level} {kind} seed {seed}: {(o.Won ? "won" : "lost")} with {o.Bags} bags ({o.Picked} of {o.Total} picked up) after {o.Seconds:F1} s at ({o.At.X:F1}, {o.At.Z:F1}), mult {o.Mult}; lost {o.Losses}"));
                }
                string key = $"L{level}_{kind}";
                report.Figure(key + "_median_bags", Median(runs.Select(r => r.Won ? (double)r.Bags : 0)), "bags");
                report.Figure(key + "_completion", runs.Count(r => r.Won) / (double)runs.Count, "ratio");
                if (kind == "bot")
                    report.Figure(key + "_median_seconds", Median(runs.Select(r => r.Seconds)), "s");
            }
        }
    }

    private readonly record struct Outcome(bool Won, int Bags, double Seconds, Vector3 At, int Mult, int Picked, int Total, string Losses);

    private static Outcome Play(int level, string kind, int seed, string? content)
    {
        using var game = new SimBench.BootedGame(seed, content, level);
        var host = game.Host;
        var player = PlayerKinds.Create(kind, seed);
        // A player does not touch the screen at the same moment every time.
        host.Step((seed * 37) % 100);
        long start = -1;
        int held = 0;
        var losses = new List<string>();
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            if (player.Steer(game.World) is float dx) host.Finger(dx);
            host.Step();
            if (start < 0 && game.Run.Phase == RunPhase.Playing) start = game.World.Clock.FrameCount;
            var runner = game.Run.players[0].GetComponent<Runner>()!;
            int now = runner.LeftStack.Count + runner.RightStack.Count;
            if (now < held && !runner.HasReachedEnd)
                losses.Add(FormattableString.Invariant($"{held - now} at ({runner.Owner.Position.X:F1}, {runner.Owner.Position.Z:F0})"));
            held = now;
            if (runner.HasReachedEnd || runner.State == RunnerState.Dead)
                return End(runner.HasReachedEnd, runner.Owner.Position);
        }
        return End(false, new Vector3(float.NaN));

        Outcome End(bool won, Vector3 at)
        {
            var bags = game.Level!.GetComponentsInChildren<Bag>(includeInactive: true);
            return new Outcome(won, won ? game.Data.BagsAtFinish : 0, Seconds(), at, game.Data.Multiplier, bags.Count(b => b.IsPickedUp), bags.Count, string.Join(", ", losses));
        }

        double Seconds() => start < 0 ? 0 : (game.World.Clock.FrameCount - start) / 60.0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
