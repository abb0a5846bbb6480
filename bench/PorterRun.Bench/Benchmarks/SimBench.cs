using System.Diagnostics;
using System.Globalization;
using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Players;
using PorterRun.Game;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// The whole game on the headless host with the shipped content and the autoplayer: simulated
/// frames per wall second over whole level runs, bytes allocated per frame while running, what a
/// death allocates (<c>--deaths-only</c> measures that alone), <c>Run.EnterLevel</c> on a booted game, and (as a child process under xvfb-run) the time from
/// process start to the window's first game frame. Options: <c>--runs N</c> timed level runs
/// (default 10), <c>--stages</c> adds the split between the bot and the frame, <c>--alloc-types</c>
/// lists the types allocated, <c>--alloc-sites</c> the handlers and passes that allocated them, <c>--content DIR</c> plays another content folder.
/// </summary>
public sealed class SimBench : IBenchmark
{
    public string Name => "sim";

    /// <summary>The game booted in a fresh world over a temporary data folder, stepped headless;
    /// the soak uses it too.</summary>
    internal sealed class BootedGame : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("porterrun-bench-").FullName;

        public BootedGame(int seed, string? contentDir = null, int? level = null, bool dressed = false)
        {
            var library = new ContentLibrary(contentDir ?? ContentLibrary.FindContentRoot());
            var world = new World(seed)
            {
                RethrowHandlerExceptions = false,
                ContentSource = library,
                StreamingAssetsFolder = library.StreamingAssetsFolder,
                Settings = new SettingsStore(_dataDir),
            }.MakeCurrent();
            if (level is int n) world.Settings!.SetInt("LEVELID_NEW", n);
            if (dressed)
            {
                GameEntry.RegisterComponents();
                Dress(world);
            }
            world.Platform.InstallDesktop(_dataDir);
            Host = new HeadlessHost(seed, null, world);
            using (Log.AddSink(_ => { }))
                GameEntry.Boot(World);
            Host.Step(); // the first frame enters the first level
        }

        /// <summary>Everything bought, and the dearest item of each kind worn.</summary>
        private static void Dress(World world)
        {
            var catalog = ((ContentLibrary)world.ContentSource!).Load<SceneObject>(WardrobeCatalog.Path)!;
            var items = catalog.Children.Select(c => c.GetComponent<WardrobeItem>()!).ToList();
            world.Settings!.SetInt(WardrobeStore.OwnedKey, items.Aggregate(0, (set, i) => set | (1 << i.Slot)));
            foreach (var kind in Enum.GetValues<WardrobeKind>())
                world.Settings.SetInt(WardrobeStore.WornKey(kind), items.Where(i => i.Kind == kind).MaxBy(i => i.Price)!.Slot);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public LevelRun Run => LevelRun.Instance!;
        public DataManager Data => DataManager.Instance!;
        public SceneObject? Level => Run.level;

        /// <summary>Lets <paramref name="pilot"/> play frame <paramref name="next"/>, as <c>--autoplay</c> does.</summary>
        public void Drive(AutoPilot pilot, long next) => pilot.Feed(World, Host.Input, next);

        /// <summary>Steps until the level changes (the run was left and the next entered) or
        /// <paramref name="maxFrames"/> pass; returns the frames stepped.</summary>
        public int PlayRun(Action<long> beforeFrame, int maxFrames = 20_000)
        {
            var level = Level;
            int frames = 0;
            while (frames < maxFrames && Level == level)
            {
                beforeFrame(World.Clock.FrameCount + 1);
                Host.Step();
                frames++;
            }
            return frames;
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    public void Run(string[] args, Reporter report)
    {
        int runs = IntArg(args, "--runs", 10);
        bool stages = args.Contains("--stages");
        using var silence = Log.AddSink(_ => { });
        using var types = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        string? content = StringArg(args, "--content");
        if (!args.Contains("--deaths-only"))
        {
            Simulate(runs, stages, args.Contains("--alloc-sites"), content, report, args.Contains("--dressed"));
            types?.Print(Console.Out);
        }
        Deaths(content, args.Contains("--alloc-sites"), report);
        if (args.Contains("--deaths-only")) return;
        EnterLevel(content, report);
        FirstFrame(report);
    }

    /// <summary>With <paramref name="dressed"/>, she wears the wardrobe's last outfit, bag style
    /// and trail (the trail's sparkles run through every frame).</summary>
    private static void Simulate(int runs, bool stages, bool sites, string? content, Reporter report, bool dressed = false)
    {
        using var game = new BootedGame(seed: 11, content, dressed: dressed);
        var books = sites ? new AllocationSites { Recording = false } : null;
        var pilot = new AutoPilot();
        var host = game.Host;
        long botTicks = 0, botBytes = 0, stepBytes = 0, runningFrames = 0, runningTicks = 0;
        // The bot's allocation of the frame being driven, for the split between bot and frame.
        long lastBotBytes = 0;
        void Drive(long next)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            game.Drive(pilot, next);
            botTicks += Stopwatch.GetTimestamp() - t0;
            lastBotBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        }

        // Warm up, untimed: a run of every level, so the JIT has tiered the hot paths and every
        // level has sized its pools and buffers once; the timed runs are the steady state.
        for (int i = 0; i < LevelTemplates.CountIn(game.World.ContentSource); i++) game.PlayRun(Drive);
        botTicks = 0;
        game.World.AllocationSites = books;

        var perFrame = new List<long>();
        long frames = 0, wall0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < runs; r++)
        {
            var level = game.Level;
            int inRun = 0;
            while (game.Level == level && inRun < 20_000)
            {
                long next = game.World.Clock.FrameCount + 1;
                // Steady state: the run is under way (not its first second, not the result screen).
                bool running = game.Run.Phase == RunPhase.Playing && inRun > 60;
                long t0 = Stopwatch.GetTimestamp();
                Drive(next);
                long s0 = GC.GetAllocatedBytesForCurrentThread();
                if (books is not null) books.Recording = running;
                host.Step();
                long stepped = GC.GetAllocatedBytesForCurrentThread() - s0;
                if (running)
                {
                    perFrame.Add(lastBotBytes + stepped);
                    runningFrames++;
                    runningTicks += Stopwatch.GetTimestamp() - t0;
                    botBytes += lastBotBytes;
                    stepBytes += stepped;
                }
                inRun++;
                frames++;
            }
        }
        double wall = Stopwatch.GetElapsedTime(wall0).TotalSeconds;
        game.World.AllocationSites = null;
        if (books is not null)
        {
            // Measuring slows every handler: the frame rate of this run is not the game's.
            Console.WriteLine("# allocation sites of the running frames (bytes, calls that allocated, where):");
            foreach (var site in books.Largest())
                Console.WriteLine(FormattableString.Invariant($"# {site.Bytes,9} B {site.Times,6}x  {site.Where}"));
        }

        report.Figure("frames_per_second", frames / wall, "fps");
        report.Figure("frames_simulated", frames, "frames");
        report.Figure("alloc_per_frame", runningFrames == 0 ? -1 : (botBytes + stepBytes) / (double)runningFrames, "bytes");
        if (stages && runningFrames > 0)
        {
            var sorted = perFrame.Order().ToArray();
            report.Figure("alloc_frame_median", sorted[sorted.Length / 2], "bytes");
            report.Figure("alloc_free_frames", sorted.Count(b => b == 0) / (double)sorted.Length, "ratio");
            foreach (var g in sorted.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).Take(6))
                Console.WriteLine(FormattableString.Invariant($"# {g.Count()} running frames allocated {g.Key} bytes"));
            report.Figure("running_frame_mean", Stopwatch.GetElapsedTime(0, runningTicks).TotalMilliseconds / runningFrames, "ms");
            report.Figure("bot_alloc_per_frame", botBytes / (double)runningFrames, "bytes");
            report.Figure("step_alloc_per_frame", stepBytes / (double)runningFrames, "bytes");
            report.Figure("bot_time_share", botTicks / (double)(Stopwatch.Frequency * wall), "ratio");
        }
    }

    /// <summary>What a death allocates: the frame she falls in and the half second of ragdoll
    /// after it, median over the deaths of a careless player (the first two, which size pools
    /// and buffers, left out).</summary>
    private static void Deaths(string? content, bool sites, Reporter report)
    {
        const int After = 30, Wanted = 8, Skipped = 2;
        using var game = new BootedGame(seed: 13, content);
        // One frame's books at a time, added up over the frames of each death after the first ones.
        var frameBooks = sites ? new AllocationSites() : null;
        var totals = new Dictionary<string, (long Bytes, int Times)>();
        game.World.AllocationSites = frameBooks;
        var careless = new CarelessPlayer(5);
        var pilot = new AutoPilot();
        var input = game.Host.Input;
        var deaths = new List<long>();
        int since = -1;
        long bytes = 0;
        for (int frame = 0; frame < 200_000 && deaths.Count < Wanted + Skipped; frame++)
        {
            long next = game.World.Clock.FrameCount + 1;
            if (careless.Steer(game.World) is float dx) input.Injected.Add(new InputEvent(next, InputEventKind.Update, dx));
            if (pilot.Click(game.World) is string button) input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, button));
            var runner = game.Run.players.Count > 0 ? game.Run.players[0].GetComponent<Runner>() : null;
            bool alive = runner is not null && runner.State != RunnerState.Dead;
            frameBooks?.Clear();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (since < 0 && alive && runner!.State == RunnerState.Dead) { since = 0; bytes = 0; }
            if (since < 0) continue;
            bytes += made;
            if (frameBooks is not null && deaths.Count >= Skipped)
                foreach (var site in frameBooks.Largest())
                {
                    var t = totals.GetValueOrDefault(site.Where);
                    totals[site.Where] = (t.Bytes + site.Bytes, t.Times + site.Times);
                }
            if (++since <= After) continue;
            deaths.Add(bytes);
            since = -1;
        }
        game.World.AllocationSites = null;
        if (frameBooks is not null)
        {
            Console.WriteLine("# allocation sites of the deaths (bytes, calls that allocated, where):");
            foreach (var (where, (b, times)) in totals.OrderByDescending(t => t.Value.Bytes))
                Console.WriteLine(FormattableString.Invariant($"# {b,9} B {times,6}x  {where}"));
        }
        var sorted = deaths.Skip(Skipped).Order().ToArray();
        report.Figure("deaths_measured", sorted.Length, "count");
        report.Figure("death_alloc", sorted.Length == 0 ? -1 : sorted[sorted.Length / 2], "bytes");
        report.Figure("death_alloc_max", sorted.Length == 0 ? -1 : sorted[^1], "bytes");
    }

    /// <summary>EnterLevel on a booted game, through every template, between frames of play.</summary>
    private static void EnterLevel(string? content, Reporter report)
    {
        using var game = new BootedGame(seed: 3, content);
        var times = new List<double>();
        int levels = LevelTemplates.CountIn(game.World.ContentSource);
        for (int i = 0; i < 60; i++)
        {
            game.Data.LevelId = 1 + i % levels;
            game.Host.Step(5);
            long t0 = Stopwatch.GetTimestamp();
            game.Run.EnterLevel();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= 10) times.Add(ms); // the first ones load and JIT each template
        }
        var sorted = times.Order().ToArray();
        report.Figure("enter_level", Measure.Percentile(sorted, 50), "ms");
        report.Figure("enter_level_p99", Measure.Percentile(sorted, 99), "ms");
    }

    /// <summary>The App as a child process under xvfb-run, marking its first shown game frame.</summary>
    private static void FirstFrame(Reporter report)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "PorterRun.dll");
        var xvfb = FindOnPath("xvfb-run");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (xvfb is null && !display)
        {
            Console.Error.WriteLine("sim: first_frame needs a display: no DISPLAY and no xvfb-run (Debian packages xvfb, xauth)");
            report.Figure("first_frame", -1, "ms");
            return;
        }
        var samples = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            var data = Directory.CreateTempSubdirectory("porterrun-first-").FullName;
            try
            {
                string[] game = ["dotnet", app, "--mark-first-frame", "--frames", "3", "--seed", "1", "--data-dir", data];
                string[] command = xvfb is not null ? [xvfb, "-a", "-s", "-screen 0 1280x1024x24", .. game] : game;
                var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                string? mark = null;
                while (p.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("first frame shown after ", StringComparison.Ordinal)) mark = line;
                p.WaitForExit();
                if (mark is null)
                {
                    Console.Error.WriteLine($"sim: the window showed no first frame (exit {p.ExitCode}): {stderr.Result.Trim()}");
                    report.Figure("first_frame", -1, "ms");
                    return;
                }
                var ms = double.Parse(mark.Split(' ')[4], CultureInfo.InvariantCulture);
                if (i > 0) samples.Add(ms); // the first start warms the disk cache
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        var sorted = samples.Order().ToArray();
        report.Figure("first_frame", Measure.Percentile(sorted, 50), "ms");
        report.Figure("first_frame_max", sorted[^1], "ms");
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB) by type: where the
    /// bytes of <c>alloc_per_frame</c> go.</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, long> _bytes = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            int name = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            if (name < 0 || amount < 0) return;
            var type = e.Payload[name] as string ?? "?";
            lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture);
        }

        public void Print(TextWriter output)
        {
            lock (_bytes)
                foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(15))
                    output.WriteLine(FormattableString.Invariant($"# sampled {bytes / 1024.0:0} KB of {type}"));
        }
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    internal static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }

    internal static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
