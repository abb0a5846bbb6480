using System.Diagnostics;
using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Players;
using PorterRun.Game;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// Consecutive level runs of the shipped game on the headless host, steered at random (half of
/// them along the bot's line with a shaky finger) and with a random choice among the result
/// screen's buttons: handler exceptions counted by the world, the
/// scene objects left after each teardown, managed memory every 100 runs, and the stored gold
/// against the sum of what the result screens paid. Options: <c>--runs N</c> (default 1000),
/// <c>--seed N</c>, <c>--content DIR</c>. Exits non-zero when the gold does not add up or a run never ends.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    /// <summary>A run that has not reached its result screen after this many frames is stuck.</summary>
    private const int MaxFramesPerRun = 30_000;

    public void Run(string[] args, Reporter report)
    {
        int runs = SimBench.IntArg(args, "--runs", 1000);
        int seed = SimBench.IntArg(args, "--seed", 1);
        var random = new Random(seed);
        using var silence = Log.AddSink(_ => { });
        using var game = new SimBench.BootedGame(seed, SimBench.StringArg(args, "--content"));
        var host = game.Host;
        var pilot = new AutoPilot();

        long paid = 0;
        int completed = 0, stuck = 0, minLeft = int.MaxValue, maxLeft = int.MinValue;
        long frames = 0;
        var memoryMarks = new List<double>();
        var wall = Stopwatch.StartNew();
        for (int run = 0; run < runs; run++)
        {
            var level = game.Level;
            long settleFrame = -1, clickAt = -1;
            bool clicked = false;
            int inRun = 0;
            float steer = 0;
            // Some runs wander hard (and die early), some barely at all; half follow the bot with
            // a shaky finger, so that levels advance and every level and random pick is played.
            float amplitude = (float)Math.Pow(random.NextDouble(), 2) * 8f;
            bool guided = random.Next(2) == 0;
            while (game.Level == level && inRun < MaxFramesPerRun)
            {
                long next = game.World.Clock.FrameCount + 1;
                var status = game.Run.Phase;
                if (status is RunPhase.Waiting or RunPhase.Playing)
                {
                    // A wandering finger: drift that changes now and then, sometimes lifted.
                    if (random.Next(20) == 0) steer = (float)(random.NextDouble() * 2 - 1) * amplitude;
                    float dx = steer + (guided ? pilot.Steer(game.World) ?? 0 : 0);
                    if (random.Next(40) == 0) host.Input.Injected.Add(new InputEvent(next, InputEventKind.Up));
                    else host.Input.Injected.Add(new InputEvent(next, InputEventKind.Update, dx));
                }
                else if (status == RunPhase.Result && !clicked)
                {
                    if (settleFrame < 0)
                    {
                        settleFrame = next;
                        clickAt = next + random.Next(1, 60);
                    }
                    if (next == clickAt)
                    {
                        var ui = game.Run.Screen!.GetComponent<LevelScreen>()!;
                        string button = ui.Passed ? (random.Next(2) == 0 ? "OneButton" : "ThreeButton") : "AgainButton";
                        if (ui.Passed)
                        {
                            // What the result screen owes, from the run's own figures, not from its label.
                            long owed = 100L * game.Data.BagsAtFinish + 20L * game.Data.Multiplier;
                            paid += button == "ThreeButton" ? 3 * owed : owed;
                            completed++;
                        }
                        host.Input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, button));
                        clicked = true;
                    }
                }
                host.Step();
                inRun++;
                frames++;
            }
            if (game.Level == level) { stuck++; break; }

            int left = LeftAfterTeardown(game);
            minLeft = Math.Min(minLeft, left);
            maxLeft = Math.Max(maxLeft, left);
            if ((run + 1) % 100 == 0)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect();
                memoryMarks.Add(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
                Console.WriteLine(FormattableString.Invariant($"# after {run + 1} runs: {memoryMarks[^1]:0.000} MB managed, {game.World.ObjectCount} live objects, {game.World.RoutineCount} routines"));
            }
        }

        int storedGold = SettingsStore.Current.GetInt("GOLD", 0);
        report.Figure("runs", runs - stuck, "runs");
        report.Figure("completed", completed, "runs");
        report.Figure("exceptions", game.World.HandlerExceptionCount, "count");
        report.Figure("live_objects_spread", maxLeft - minLeft, "objects");
        report.Figure("live_objects_after_teardown", maxLeft, "objects");
        report.Figure("memory_growth", memoryMarks.Count >= 2 ? memoryMarks[^1] - memoryMarks[0] : 0, "MB");
        report.Figure("memory_slope", Slope(memoryMarks) * 10, "MB/1000 runs");
        report.Figure("memory_last_mark", memoryMarks.Count > 0 ? memoryMarks[^1] : GC.GetTotalMemory(true) / (1024.0 * 1024.0), "MB");
        report.Figure("gold_paid", paid, "gold");
        report.Figure("gold_stored", storedGold, "gold");
        report.Figure("frames_per_second", frames / wall.Elapsed.TotalSeconds, "fps");
        if (stuck > 0) Console.Error.WriteLine($"soak: run {runs - stuck + 1} never reached its next run in {MaxFramesPerRun} frames");
        if (storedGold != paid || game.Data.Gold != paid)
            Console.Error.WriteLine($"soak: the store holds {storedGold} gold (game: {game.Data.Gold}) but the result screens paid {paid}");
        if (stuck > 0 || storedGold != paid || game.Data.Gold != paid) Environment.ExitCode = 1;
    }

    /// <summary>Least-squares slope of the marks per mark (per 100 runs): a leak shows as a steady
    /// rise, while single marks also differ with the level that happens to be live.</summary>
    private static double Slope(List<double> marks)
    {
        int n = marks.Count;
        if (n < 2) return 0;
        double mx = (n - 1) / 2.0, my = marks.Average(), num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            num += (i - mx) * (marks[i] - my);
            den += (i - mx) * (i - mx);
        }
        return num / den;
    }

    /// <summary>Live scene objects that belong to no part of the run just entered (its level, HUD,
    /// runners and effects): the boot scene plus whatever the teardown left behind.</summary>
    private static int LeftAfterTeardown(SimBench.BootedGame game)
    {
        var g = game.Run;
        var own = new HashSet<SceneObject>();
        Add(own, g.level);
        Add(own, g.Screen);
        foreach (var p in g.players) Add(own, p);
        foreach (var e in g.effects) Add(own, e); // an effect may hang below the runner: counted once
        return game.World.ObjectCount - own.Count;
    }

    private static void Add(HashSet<SceneObject> set, SceneObject? root)
    {
        if (!root.IsAlive() || !set.Add(root!)) return;
        for (int i = 0; i < root!.ChildCount; i++) Add(set, root.GetChild(i));
    }
}
