using System.Diagnostics;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The window's own keys, pressed into a running game on a private Xvfb display.</summary>
[Trait("Category", "Window")]
public sealed class WindowKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-keys-").FullName;
    private Process? _xvfb;

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Starts Xvfb on a free display number and returns it (":N").</summary>
    private string StartXvfb()
    {
        var xvfb = Xvfb.ServerPath ?? throw new InvalidOperationException(Xvfb.Missing);
        while (true)
        {
            int n = Xvfb.FreeDisplayNumber();
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-ac", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi)!;
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            _xvfb.BeginOutputReadLine();
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (!_xvfb.HasExited) return $":{n}";
        }
    }

    private sealed class RunningGame(Process process, System.Text.StringBuilder log) : IDisposable
    {
        public Process Process { get; } = process;
        public string Log() { lock (log) return log.ToString(); }
        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private static RunningGame StartGame(string display, string work, params string[] args)
    {
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = work, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var log = new System.Text.StringBuilder();
        var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new RunningGame(process, log);
    }

    private static string[] Screenshots(string data)
    {
        var folder = Path.Combine(data, "screenshots");
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>The options that make a run tell when it is playing: it saves a screenshot at frame 5.</summary>
    private string[] Ready => ["--screenshot", Path.Combine(_dir, "ready.png"), "--at-frame", "5"];

    /// <summary>Waits until the game steps frames (the window shows during loading, and a key
    /// pressed and released while it loads would be missed), and returns its window.</summary>
    private ulong WaitUntilPlaying(X11Keys keys, RunningGame game)
    {
        var window = keys.WaitForWindow("Porter Run", TimeSpan.FromSeconds(30));
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(_dir, "ready.png")))
        {
            if (game.Process.HasExited || DateTime.UtcNow > until) throw new TimeoutException("the game never reached frame 5\n" + game.Log());
            Thread.Sleep(50);
        }
        Thread.Sleep(200);
        return window;
    }

    private static bool SamePixels(string a, string b)
    {
        PngPixels x = PngPixels.Read(a), y = PngPixels.Read(b);
        if ((x.Width, x.Height) != (y.Width, y.Height)) return false;
        for (int j = 0; j < x.Height; j += 2)
            for (int i = 0; i < x.Width; i += 2)
                if (x[i, j] != y[i, j]) return false;
        return true;
    }

    [WindowFact]
    public void EscFreezesTheGame_F12SavesOneScreenshotPerPressInTheDataFolder_QQuits()
    {
        var display = StartXvfb();
        var data = Path.Combine(_dir, "data");
        var work = Path.Combine(_dir, "work");
        Directory.CreateDirectory(work);
        using var game = StartGame(display, work, [.. Ready, "--frames", "100000", "--seed", "2", "--data-dir", data]);
        using (var keys = new X11Keys(display))
        {
            var window = WaitUntilPlaying(keys, game);
            var wait = TimeSpan.FromSeconds(20);
            void Shot(int count)
            {
                keys.Tap(window, "F12");
                Assert.True(X11Keys.WaitFor(() => Screenshots(data).Length == count, wait), $"F12 number {count} saved {Screenshots(data).Length} files");
                Thread.Sleep(600);
            }
            Shot(1);
            Shot(2);
            keys.Tap(window, "Escape");
            Shot(3);
            Shot(4);
            keys.Tap(window, "q");
        }
        Assert.True(game.Process.WaitForExit(15_000), "Q on the pause overlay did not quit");

        Assert.True(game.Process.ExitCode == 0, $"exit {game.Process.ExitCode}\n{game.Log()}");
        var shots = Screenshots(data);
        Assert.Equal(4, shots.Length);
        Assert.All(shots, s => Assert.Equal((540, 960), (PngPixels.Read(s).Width, PngPixels.Read(s).Height)));
        // Playing, the picture moves (the finger guide sweeps); paused, it stands still.
        Assert.False(SamePixels(shots[0], shots[1]), "two frames of play looked the same");
        Assert.True(SamePixels(shots[2], shots[3]), "the game moved while paused");
        // Raylib's own F12 capture must not land where the game was started.
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    /// <summary>Each F5 reload replaces the content: the GPU copies of the old one are let go,
    /// so memory settles after the first reloads instead of growing with every one (it grew by
    /// about 5 MB a reload while they were kept: 125 MB over the 25 measured here). The bound
    /// leaves room for the collector's own slack on a loaded machine (up to 37 MB seen).</summary>
    [WindowFact]
    public void F5Reloads_KeepMemoryFlat()
    {
        var display = StartXvfb();
        using var game = StartGame(display, _dir, [.. Ready, "--frames", "1000000", "--mute", "--data-dir", Path.Combine(_dir, "data")]);
        long Rss() => File.ReadLines($"/proc/{game.Process.Id}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture)).Single();
        long settled, after;
        using (var keys = new X11Keys(display))
        {
            var window = WaitUntilPlaying(keys, game);
            void Reloads(int n) { for (int i = 0; i < n; i++) keys.Tap(window, "F5", holdMs: 150); }
            Reloads(15);
            Thread.Sleep(1000);   // the last reload done before memory is read
            settled = Rss();
            Reloads(25);
            Thread.Sleep(1000);
            after = Rss();
        }
        Assert.False(game.Process.HasExited, "the game ended during the reloads\n" + game.Log());
        Assert.True(after - settled < 60_000, $"25 reloads grew memory from {settled} kB to {after} kB");
    }

    /// <summary>Quick taps, each pressed and released before the next frame: every one counts
    /// once (the recording holds every press the game took).</summary>
    [WindowTheory]
    [InlineData("F3", "F3")]
    [InlineData("m", "M")]
    public void QuickTaps_EachCountOnce(string keysym, string name)
    {
        var events = RecordedSession("taps.txt", (keys, window) =>
        {
            for (int i = 0; i < 10; i++)
            {
                keys.Press(window, keysym);
                keys.Release(window, keysym);
                Thread.Sleep(60);
            }
            Thread.Sleep(300);
        });

        var taps = events.Count(e => e.Kind == Engine.Input.InputEventKind.Key && e.Name == name);
        Assert.Equal(10, taps);
    }

    /// <summary>A recorded window session: <paramref name="play"/> once the run is on, then Esc and
    /// Q; what the recording holds.</summary>
    private List<Engine.Input.InputEvent> RecordedSession(string file, Action<X11Keys, ulong> play)
    {
        var display = StartXvfb();
        var record = Path.Combine(_dir, file);
        using var game = StartGame(display, _dir, [.. Ready, "--frames", "100000", "--record", record, "--data-dir", Path.Combine(_dir, "data")]);
        using (var keys = new X11Keys(display))
        {
            var window = WaitUntilPlaying(keys, game);
            play(keys, window);
            keys.Tap(window, "Escape");
            keys.Tap(window, "q");
        }
        Assert.True(game.Process.WaitForExit(15_000), "Q on the pause overlay did not quit\n" + game.Log());
        return Engine.Input.InputScript.Parse(File.ReadAllText(record)).Events.ToList();
    }

    [WindowFact]
    public void ArrowKeysSteerAsAFinger_AndTheRecordingKeepsIt()
    {
        var events = RecordedSession("steer.txt", (keys, window) =>
        {
            keys.Press(window, "Right");
            Thread.Sleep(700);
            keys.Release(window, "Right");
            Thread.Sleep(300);
            keys.Tap(window, "a", holdMs: 300);
        });
        var moves = events.Where(e => e.Kind == Engine.Input.InputEventKind.Update).ToList();
        float step = new DeviceInput().KeySteerPixelsPerFrame;
        Assert.True(moves.Count(e => e.Dx == step) >= 10, $"holding Right gave {moves.Count(e => e.Dx == step)} steps\n{string.Join('\n', events)}");
        Assert.Contains(moves, e => e.Dx == -step);
        // Right held then released, then A: the finger goes up between them, and at the end.
        int firstLeft = events.FindIndex(e => e.Kind == Engine.Input.InputEventKind.Update && e.Dx < 0);
        Assert.Contains(events.Take(firstLeft), e => e.Kind == Engine.Input.InputEventKind.Up);
        Assert.Equal(Engine.Input.InputEventKind.Up, events.Last(e => e.Kind is Engine.Input.InputEventKind.Up or Engine.Input.InputEventKind.Update).Kind);
    }

    [WindowFact]
    public void PauseMenuKeys_AreRecordedAtTheFrameTheyPaused_AndTheWindowSizeIsRemembered()
    {
        var display = StartXvfb();
        var data = Path.Combine(_dir, "data");
        var record = Path.Combine(_dir, "menu.txt");
        using (var game = StartGame(display, _dir, [.. Ready, "--frames", "100000", "--record", record, "--data-dir", data]))
        {
            using var keys = new X11Keys(display);
            var window = WaitUntilPlaying(keys, game);
            foreach (var key in new[] { "Escape", "Down", "Up", "Return" }) // pause, move, move back, Resume
            {
                keys.Tap(window, key);
                Thread.Sleep(300);
            }
            Thread.Sleep(300);
            keys.Tap(window, "Escape");
            keys.Tap(window, "q");
            Assert.True(game.Process.WaitForExit(15_000), "Q on the pause menu did not quit\n" + game.Log());
        }

        var presses = Engine.Input.InputScript.Parse(File.ReadAllText(record)).Events.Where(e => e.Kind == Engine.Input.InputEventKind.Key).ToList();
        Assert.Equal(["Escape", "Down", "Up", "Enter", "Escape", "Q"], presses.Select(e => e.Name));
        // The game stood still while the menu was up: the first four belong to one frame.
        Assert.Single(presses.Take(4).Select(e => e.Frame).Distinct());
        Assert.True(presses[4].Frame > presses[3].Frame, "the game did not run on after Resume");
        var store = new Engine.Settings.SettingsStore(data);
        Assert.Equal((540, 960, 0), (store.GetInt("WINDOW_WIDTH", -1), store.GetInt("WINDOW_HEIGHT", -1), store.GetInt("WINDOW_FULLSCREEN", -1)));
    }

    [WindowFact]
    public void F11AndAltEnter_ToggleBorderlessFullscreenAndBack_WithThePortraitAreaLetterboxed()
    {
        var display = StartXvfb();
        var data = Path.Combine(_dir, "data");
        using var game = StartGame(display, _dir, [.. Ready, "--frames", "100000", "--seed", "2", "--data-dir", data]);
        using (var keys = new X11Keys(display))
        {
            var window = WaitUntilPlaying(keys, game);
            var wait = TimeSpan.FromSeconds(20);
            keys.Tap(window, "F11");
            Assert.True(X11Keys.WaitFor(() => keys.SizeOf(window) == (1280, 1024), wait), $"F11: the window stayed {keys.SizeOf(window)}");
            Thread.Sleep(300);
            keys.Tap(window, "F12");
            Assert.True(X11Keys.WaitFor(() => Screenshots(data).Length == 1, wait), "no screenshot after F12");
            keys.Press(window, "Alt_L");
            Thread.Sleep(100);
            keys.Tap(window, "Return");
            keys.Release(window, "Alt_L");
            Assert.True(X11Keys.WaitFor(() => keys.SizeOf(window) == (540, 960), wait), $"Alt+Enter: the window stayed {keys.SizeOf(window)}");
            Thread.Sleep(300);
            keys.Tap(window, "F12");
            Assert.True(X11Keys.WaitFor(() => Screenshots(data).Length == 2, wait), "no second screenshot after F12");
            keys.Tap(window, "Escape");
            keys.Tap(window, "q");
        }
        Assert.True(game.Process.WaitForExit(15_000), "Q on the pause overlay did not quit\n" + game.Log());

        var shots = Screenshots(data);
        Assert.True(shots.Length == 2, $"{shots.Length} screenshots\n{game.Log()}");
        var full = PngPixels.Read(shots[0]);
        var back = PngPixels.Read(shots[1]);
        Assert.Equal((1280, 1024), (full.Width, full.Height));
        Assert.Equal((540, 960), (back.Width, back.Height));
        // Fullscreen: the 576 × 1024 portrait area in the middle, black bars beside it.
        Assert.Equal((0, 0, 0), (full[100, 500].R, full[100, 500].G, full[100, 500].B));
        Assert.Equal((0, 0, 0), (full[1180, 500].R, full[1180, 500].G, full[1180, 500].B));
        Assert.True(full[640, 10].B > 100, "the sky should fill the middle of the fullscreen frame");
    }

    /// <summary>Quitting a window mid-run keeps what was gathered: the report, with the run then
    /// in progress marked, and the recording up to that frame; the progress is left as it was.</summary>
    [WindowTheory]
    [InlineData("Q", 0)]
    [InlineData("SIGTERM", 143)]
    public void QuitMidRun_WritesTheReportWithTheRunMarked_AndTheRecording(string how, int exitCode)
    {
        var display = StartXvfb();
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "r.json");
        var record = Path.Combine(_dir, "rec.txt");
        new Engine.Settings.SettingsStore(data).SetInt("GOLD", 77);
        new Engine.Settings.SettingsStore(data).SetInt("LEVELID_NEW", 2);
        using var game = StartGame(display, _dir, [.. Ready, "--seed", "3", "--data-dir", data, "--report", report, "--record", record]);
        using (var keys = new X11Keys(display))
        {
            var window = WaitUntilPlaying(keys, game);
            Thread.Sleep(1500);
            if (how == "Q")
            {
                keys.Tap(window, "Escape");
                Thread.Sleep(600);
                keys.Tap(window, "q");
            }
            else Assert.Equal(0, AppProcess.Signal(game.Process.Id, 15));
        }
        Assert.True(game.Process.WaitForExit(20_000), $"{how} did not end the game\n{game.Log()}");

        Assert.True(game.Process.ExitCode == exitCode, $"exit {game.Process.ExitCode}\n{game.Log()}");
        Assert.DoesNotContain("   at ", game.Log());
        var written = System.Text.Json.JsonSerializer.Deserialize<PorterRun.App.ReportWriter.Report>(File.ReadAllText(report))!;
        Assert.Equal(how == "Q" ? "quit" : how, written.Interrupted);
        var run = Assert.Single(written.Runs);
        Assert.Equal(("unfinished", true), (run.Outcome, run.Interrupted));
        Assert.True(run.Frames > 5, $"only {run.Frames} frames reported"); // it was quit after frame 5 was drawn
        Assert.StartsWith("# replay with: --headless --seed 3 --frames ", File.ReadLines(record).Last());
        // The window remembers its geometry in the save; the progress is as it was.
        var after = new Engine.Settings.SettingsStore(data);
        Assert.Equal((77, 2), (after.GetInt("GOLD"), after.GetInt("LEVELID_NEW")));
    }
}
