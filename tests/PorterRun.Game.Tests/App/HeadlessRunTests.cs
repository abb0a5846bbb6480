/*
 * Runs the game on the headless host through GameRunner.Run and checks what happens in which
 * order. Run parses the arguments and passes them on with the current hooks. Tests observe the
 * game by replacing the ReportWriter hook with one of their own, which is why they also pass
 * --report. TraceHook writes a log line per call, so order, replayed input and random numbers can
 * be compared as text, while StartProbe only looks in at the start.
 */
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

/// <summary>The app's run on the headless host: setup before boot, the hooks' calls, input
/// replay and determinism.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-run-").FullName;
    /// <summary>
    /// Tests replace this with a changed copy before calling Run; the shared shipped hooks stay
    /// untouched.
    /// </summary>
    private RunHooks _hooks = RunHooks.Shipped;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Logs every call it gets; draws from the world's random generator each frame so
    /// that two runs can be compared; optionally injects a finger move after frame 2.</summary>
    private sealed class TraceHook(List<string> log, bool inject = false) : IRunHook
    {
        private sealed class QuitWatcher : Component
        {
            /// <summary>
            /// Set only after AddComponent has returned, hence nullable.
            /// </summary>
            public List<string>? Log;
            protected override void OnApplicationQuit() => Log?.Add("quit handler");
        }

        public void Started(World world, ScriptedInput input)
        {
            // No frame has run yet at this point, so the count is still -1.
            log.Add($"started at frame {world.Clock.FrameCount}");
            new SceneObject("watcher").AddComponent<QuitWatcher>().Log = log;
        }

        public void FrameDone(World world, ScriptedInput input)
        {
            // Invariant formatting keeps -2.5 the same in every culture. The random draw moves the
            // world's generator on, so two runs that drift apart differ from that frame onwards.
            log.Add(FormattableString.Invariant($"frame {world.Clock.FrameCount} dx {world.Input.PointerDeltaX} fingers {world.Input.Fingers.Count} up {world.Input.FingersUp.Count} rnd {world.Random.Range(0, 1_000_000)}"));
            // Queued after frame 2 for frame 3, the earliest frame that can still see it.
            if (inject && world.Clock.FrameCount == 2) input.Injected.Add(new InputEvent(3, InputEventKind.Update, 42));
        }

        public void Finished(World world) => log.Add("finished");
    }

    private (int code, string error) Run(params string[] args)
    {
        var parsed = CommandLine.Parse(args, TextWriter.Null);
        // A mistyped argument in a test fails here with the parser's messages, before anything
        // runs.
        Assert.True(parsed.Options is not null, string.Join("; ", parsed.Errors));
        var error = new StringWriter();
        int code = GameRunner.Run(parsed.Options, TextWriter.Null, error, _hooks);
        return (code, error.ToString());
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Headless_RunsTheFramesAndCallsTheHooksInOrder()
    {
        var log = new List<string>();
        _hooks = _hooks with { ReportWriter = _ => new TraceHook(log) };

        var (code, error) = Run("--headless", "--frames", "3", "--seed", "1", "--data-dir", _dir, "--report", Path.Combine(_dir, "r.json"));

        Assert.True(code == 0, error);
        Assert.Equal("started at frame -1", log[0]);
        // Only the first two words of each line are compared; the rest depends on input and seed.
        Assert.Equal(["frame 0", "frame 1", "frame 2"], log.Skip(1).Take(3).Select(l => string.Join(' ', l.Split(' ').Take(2))));
        // The quit handlers run before Finished, so a hook still gets its call after the
        // components have been told to quit.
        Assert.Equal(["quit handler", "finished"], log.Skip(4));
    }

    [Fact]
    public void Level_IsStoredInTheDataFolderBeforeBoot()
    {
        var data = Path.Combine(_dir, "data");
        int? levelAtBoot = null;
        // The fallback is 1, so reading 7 shows that the level was really stored by the time the
        // hook starts.
        _hooks = _hooks with { ReportWriter = _ => new StartProbe(() => levelAtBoot = SettingsStore.Current.GetInt("LEVELID_NEW", 1)) };

        var (code, _) = Run("--headless", "--frames", "1", "--level", "7", "--data-dir", data, "--report", Path.Combine(_dir, "r.json"));

        Assert.Equal(0, code);
        Assert.Equal(7, levelAtBoot);
        // A new store on the same folder shows that the value went to disk and not just into the
        // running game's settings.
        Assert.Equal(7, new SettingsStore(data).GetInt("LEVELID_NEW", 1));
    }

    /// <summary>
    /// Implements Started alone; the interface's other calls have default bodies.
    /// </summary>
    private sealed class StartProbe(Action onStart) : IRunHook
    {
        public void Started(World world, ScriptedInput input) => onStart();
    }

    [Fact]
    public void SameSeedAndInput_GiveTheSameRunFrameForFrame_AndInjectedInputReachesTheNextFrame()
    {
        // Each line gives a frame, an event and, for update, a movement: the finger moves by 5 in
        // frame 1 and lifts in frame 6.
        var input = Write("in.txt", "# replay\n1 update 5\n4 update -2.5\n6 up\n");
        List<string> RunOnce(string seed)
        {
            var log = new List<string>();
            _hooks = _hooks with { ReportWriter = _ => new TraceHook(log, inject: true) };
            var (code, error) = Run("--headless", "--frames", "8", "--seed", seed, "--input", input, "--data-dir", _dir, "--report", Path.Combine(_dir, "r.json"));
            Assert.True(code == 0, error);
            return log;
        }

        var first = RunOnce("11");
        var second = RunOnce("11");
        var other = RunOnce("12");

        Assert.Equal(first, second);
        // The input is the same, so only the random numbers can make this run differ.
        Assert.NotEqual(first, other);
        // The start line is log[0], so frame n is at log[n + 1].
        Assert.Contains("frame 1 dx 5 fingers 1 up 0", first[2]);
        // The 42 comes from the hook, not the file, which has nothing for frame 3.
        Assert.Contains("frame 3 dx 42 fingers 1", first[4]);
        Assert.Contains("frame 6 dx 0 fingers 0 up 1", first[7]);
    }

    [Fact]
    public void MalformedInputFile_IsAUsageErrorNamingTheLine()
    {
        var input = Write("bad.txt", "0 update 1\n\n3 jump\n");

        var (code, error) = Run("--headless", "--frames", "5", "--input", input, "--data-dir", _dir);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("bad.txt:3:", error);
        Assert.Contains("unknown event \"jump\"", error);
    }
}
