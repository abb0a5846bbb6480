using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game;
using PorterRun.Players;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// How the shipped levels reward skill: every level the content holds played from its first
/// touch by each scripted player (<c>bot</c>, <c>watchful</c>, <c>careless</c>, <c>still</c>) over
/// several seeds, the runs spread over the machine's cores. A seed sets the world's random
/// numbers and how long the player waits before the first touch, so the doors and cutters are
/// met in another phase. Per level N and player P it prints the median bags at the finish (a
/// lost run counts 0), the share of runs won and, for the bot, the median seconds of running;
/// then the curve over the levels: the careless player's mean completion over the first and the
/// last ten levels, the largest step in it between neighbouring levels, the share of levels on
/// which the bot's median finish is under the bag cap, and the runs that neither died nor
/// finished in 90 s. Lines starting with # name the levels that miss a goal. Options:
/// <c>--seeds N</c> (default 9), <c>--level N</c> one level only, <c>--content DIR</c> another
/// content folder, <c>--jobs N</c> runs at once (default: one per core), <c>--trace</c> one line per run.
/// </summary>
public sealed class LevelsBench : IBenchmark
{
    private const int MaxSeconds = 90;
    // Ten bags per hand.
    private const int BagCap = 20;
    private const double CarelessStepLimit = 0.35, WatchfulGoal = 0.9;

    public string Name => "levels";

    public void Run(string[] args, Reporter report)
    {
        int seeds = SimBench.IntArg(args, "--seeds", 9);
        int only = SimBench.IntArg(args, "--level", 0);
        int jobs = SimBench.IntArg(args, "--jobs", Environment.ProcessorCount);
        string? content = SimBench.StringArg(args, "--content");
        bool trace = args.Contains("--trace");
        using var silence = Log.AddSink(_ => { });
        GameEntry.RegisterComponents();
        int count = LevelTemplates.CountIn(new ContentLibrary(content ?? ContentLibrary.FindContentRoot()));
        var levels = Enumerable.Range(1, count).Where(n => only == 0 || n == only).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"levels: the content holds levels 1 to {count}; there is no level {only}");
            return;
        }

        var plays = (from level in levels from kind in PlayerKinds.Names from seed in Enumerable.Range(1, seeds) select (level, kind, seed)).ToList();
        var outcomes = new ConcurrentDictionary<(int Level, string Kind, int Seed), Outcome>();
        Parallel.ForEach(plays, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) },
            p => outcomes[p] = Play(p.level, p.kind, p.seed, content));

        var careless = new SortedDictionary<int, double>();
        var watchfulShort = new List<string>();
        var botShort = new List<string>();
        var botAtCap = new List<int>();
        foreach (int level in levels)
        {
            foreach (var kind in PlayerKinds.Names)
            {
                var runs = Enumerable.Range(1, seeds).Select(s => outcomes[(level, kind, s)]).ToList();
                if (trace)
                    for (int s = 0; s < runs.Count; s++) Console.WriteLine($"# L{level} {kind} seed {s + 1}: {runs[s]}");
                string key = $"L{level}_{kind}";
                double medianBags = Median(runs.Select(r => r.Won ? (double)r.Bags : 0));
                double completion = runs.Count(r => r.Won) / (double)runs.Count;
                report.Figure(key + "_median_bags", medianBags, "bags");
                report.Figure(key + "_completion", completion, "ratio");
                switch (kind)
                {
                    case "bot":
                        report.Figure(key + "_median_seconds", Median(runs.Select(r => r.Seconds)), "s");
                        if (completion < 1) botShort.Add($"L{level} {completion:0.##}");
                        if (medianBags >= BagCap) botAtCap.Add(level);
                        break;
                    case "watchful":
                        if (completion < WatchfulGoal) watchfulShort.Add($"L{level} {completion:0.##}");
                        break;
                    case "careless":
                        careless[level] = completion;
                        break;
                }
            }
        }

        var curve = careless.Values.ToList();
        var steps = careless.Keys.Zip(careless.Keys.Skip(1), (a, b) => (a, b, step: Math.Abs(careless[b] - careless[a]))).ToList();
        report.Figure("curve_careless_first10", curve.Take(10).Average(), "ratio");
        report.Figure("curve_careless_last10", curve.TakeLast(10).Average(), "ratio");
        report.Figure("curve_max_step", steps.Count == 0 ? 0 : steps.Max(s => s.step), "ratio");
        report.Figure("bot_below_cap", 1 - botAtCap.Count / (double)levels.Count, "ratio");
        var stalled = outcomes.Where(o => o.Value.End == RunEnd.Stalled).OrderBy(o => o.Key).ToList();
        report.Figure("stalled", stalled.Count, "runs");

        Note("the bot does not finish every run", botShort);
        Note($"the watchful player finishes under {WatchfulGoal:0.##} of runs", watchfulShort);
        Note($"the careless player's completion steps by more than {CarelessStepLimit:0.##}", steps.Where(s => s.step > CarelessStepLimit).Select(s => $"L{s.a} {careless[s.a]:0.##} to L{s.b} {careless[s.b]:0.##}"));
        Note($"the bot's median finish is at the {BagCap}-bag cap", botAtCap.Select(n => $"L{n}"));
        Note("runs that neither died nor finished", stalled.Select(o => $"L{o.Key.Level} {o.Key.Kind} seed {o.Key.Seed} {o.Value.Where}"));
    }

    private static void Note(string what, IEnumerable<string> levels)
    {
        var list = levels.ToList();
        if (list.Count > 0) Console.WriteLine($"# {what}: {string.Join(", ", list)}");
    }

    private enum RunEnd { Won, Died, Stalled }

    private readonly record struct Outcome(RunEnd End, int Bags, double Seconds, Vector3 At, int Mult, int Picked, int Total, string Losses)
    {
        public bool Won => End == RunEnd.Won;

        public string Where => string.Create(CultureInfo.InvariantCulture, $"at ({At.X:F1}, {At.Z:F1})");

        public override string ToString()
        {
            string end = End switch { RunEnd.Won => "won", RunEnd.Died => "lost", _ => "stalled (neither died nor finished)" };
            return string.Create(CultureInfo.InvariantCulture,
                $"{end} with {Bags} bags ({Picked} of {Total} picked up) after {Seconds:F1} s {Where}, mult {Mult}; lost {Losses}");
        }
    }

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
        Runner runner = game.Run.players[0].GetComponent<Runner>()!;
        for (int frame = 0; frame < MaxSeconds * 60; frame++)
        {
            if (player.Steer(game.World) is float dx) host.Finger(dx);
            host.Step();
            if (start < 0 && game.Run.Phase == RunPhase.Playing) start = game.World.Clock.FrameCount;
            runner = game.Run.players[0].GetComponent<Runner>()!;
            int now = runner.LeftStack.Count + runner.RightStack.Count;
            if (now < held && !runner.HasReachedEnd)
                losses.Add(FormattableString.Invariant($"{held - now} at ({runner.Owner.Position.X:F1}, {runner.Owner.Position.Z:F0})"));
            held = now;
            if (runner.HasReachedEnd) return End(RunEnd.Won);
            if (runner.State == RunnerState.Dead) return End(RunEnd.Died);
        }
        return End(RunEnd.Stalled);

        Outcome End(RunEnd end)
        {
            var bags = game.Level!.GetComponentsInChildren<Bag>(includeInactive: true);
            bool won = end == RunEnd.Won;
            return new Outcome(end, won ? game.Data.BagsAtFinish : 0, Seconds(), runner.Owner.Position, game.Data.Multiplier, bags.Count(b => b.IsPickedUp), bags.Count, string.Join(", ", losses));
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
