/*
 * Puts the game through unusable saves, broken content, unwritable outputs, signals, hostile
 * input, shared or read-only data folders and unusable displays, and checks the exit code, the
 * message and the stored files. Many cases run the game inside the test process through
 * RunBounded, which lets them install hooks, register a component type or capture the log. Cases
 * that need a signal, a redirected stream, another user or a window start a separate process.
 * Where timing matters, the analytics log tells how far a session has come: three lines mean that
 * the first level has ended and the second has begun.
 */
using System.Diagnostics;
using System.Text.Json;
using PorterRun.App;
using PorterRun.Engine;

using static PorterRun.Game.Tests.EndToEnd.GameSession;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>Faults a hostile tester finds: each ends with its documented exit code and one clear
/// line (never a stack trace, never a hang), and what is stored is neither lost nor reset.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FaultTests : IDisposable
{
    /// <summary>
    /// Some tests replace the Hooks of this session. The change ends with the case, since xUnit
    /// creates a new instance for each one.
    /// </summary>
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// This only builds the path. Tests that write the file directly must create the data folder
    /// first, while StoreProgress does so for the others.
    /// </summary>
    private string SettingsFile => Path.Combine(_session.DataDir, SettingsStore.FileName);

    /// <summary>The game in this process, failing the test instead of hanging it.</summary>
    private GameSession.Result RunBounded(params string[] args)
    {
        // The game runs on a pool thread so that the wait can give up after 120 seconds. If the
        // run throws, Wait rethrows it wrapped in an AggregateException, and the test fails with
        // that cause.
        var run = Task.Run(() => _session.Run(args));
        Assert.True(run.Wait(TimeSpan.FromSeconds(120)), $"{string.Join(' ', args)} did not end");
        return run.Result;
    }

    // ---- Saves the game cannot use ----

    public static TheoryData<string, string, int, int> UnusableSaves => new()
    {
        // what, the file, then the level and gold the first run starts from
        { "format as text", "{\"format\":\"1\",\"values\":{\"GOLD\":500,\"LEVELID_NEW\":3}}", 1, 0 },
        { "format null", "{\"format\":null,\"values\":{\"GOLD\":500}}", 1, 0 },
        { "values a list", "{\"format\":1,\"values\":[500,3]}", 1, 0 },
        { "level 0", "{\"format\":1,\"values\":{\"GOLD\":500,\"LEVELID_NEW\":0}}", 1, 500 },
        { "level -1", "{\"format\":1,\"values\":{\"GOLD\":500,\"LEVELID_NEW\":-1}}", 1, 500 },
        { "level -7", "{\"format\":1,\"values\":{\"GOLD\":500,\"LEVELID_NEW\":-7}}", 1, 500 },
        { "level past the last", "{\"format\":1,\"values\":{\"GOLD\":500,\"LEVELID_NEW\":2147483647}}", 1, 500 },
        { "negative gold", "{\"format\":1,\"values\":{\"GOLD\":-5,\"LEVELID_NEW\":2}}", 2, 0 },
        // A bad cosmetic value costs that value only, never the progress beside it.
        { "window width fractional", "{\"format\":1,\"values\":{\"GOLD\":1234,\"LEVELID_NEW\":3,\"WINDOW_WIDTH\":540.5}}", 3, 1234 },
        { "window x as text", "{\"format\":1,\"values\":{\"GOLD\":1234,\"LEVELID_NEW\":3,\"WINDOW_X\":\"wide\"}}", 3, 1234 },
        { "volume true", "{\"format\":1,\"values\":{\"GOLD\":1234,\"LEVELID_NEW\":3,\"VOLUME_MUSIC\":true}}", 3, 1234 },
        { "volume beyond any number", "{\"format\":1,\"values\":{\"GOLD\":1234,\"LEVELID_NEW\":3,\"VOLUME_MASTER\":1e400}}", 3, 1234 },
    };

    /// <summary>
    /// The expected level and gold are those the first run starts from. For "negative gold" that is
    /// level 2 with 0 gold, so after the win the stored level must be 3 and the stored gold what
    /// the report shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableSaves))]
    public void SaveTheGameCannotUse_IsKeptAside_OneWarning_AndPlayStartsFromTheDefaults(string what, string file, int level, int gold)
    {
        // The label only makes the case readable in the test results; the discard marks it as
        // used.
        _ = what;
        Directory.CreateDirectory(_session.DataDir);
        File.WriteAllText(SettingsFile, file);

        var run = RunBounded("--headless", "--autoplay", "--seed", "2", "--data-dir", _session.DataDir, "--report", _session.PathOf("r.json"));

        // AssertOneLine returns the line it found, so its beginning and the path it names can be
        // checked further. The exit code is Ok because a bad save does not stop play.
        var warning = AssertOneLine(run, GameRunner.Ok, "settings file");
        Assert.StartsWith("warning:", warning);
        // The suffix is not known beforehand, so the file is found by pattern. The warning must
        // contain this very path, so that a player can find the old save.
        var kept = Assert.Single(Directory.GetFiles(_session.DataDir, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(kept, warning);
        Assert.Equal(file, File.ReadAllText(kept));
        var played = _session.ReadReport("r.json").Runs[0];
        Assert.Equal((level, gold, "complete"), (played.Level, played.GoldBefore, played.Outcome));
        Assert.Equal((played.GoldAfter, level + 1), (_session.StoredProgress().gold, _session.StoredProgress().level));
    }

    /// <summary>An edited save at the limits: a win pays up to the largest amount and no further,
    /// and the last level number is played again rather than wrapped.</summary>
    [Theory]
    [InlineData(int.MaxValue - 100, 1, int.MaxValue, 2)]
    [InlineData(int.MaxValue, 3, int.MaxValue, 4)]
    [InlineData(40, SaveManager.MaxLevelId, null, SaveManager.MaxLevelId)]
    public void SaveAtTheLimits_AWinNeverLowersGold_AndTheLevelNumberNeverWraps(int gold, int level, int? goldAfter, int levelAfter)
    {
        // In the first row only 100 is left below int.MaxValue (2147483647). The win must pay more
        // than that and stop at the limit, where plain addition would wrap to a negative amount.
        _session.StoreProgress(gold, level);

        var run = RunBounded("--headless", "--autoplay", "--seed", "4", "--data-dir", _session.DataDir, "--report", _session.PathOf("r.json"));

        Assert.True(run.ExitCode == 0, run.Error);
        var played = _session.ReadReport("r.json").Runs[0];
        Assert.Equal("complete", played.Outcome);
        Assert.True(played.GoldAfter >= played.GoldBefore, $"a win took gold: {played.GoldBefore} → {played.GoldAfter}");
        var stored = _session.StoredProgress();
        // A null goldAfter means that the payment is not known in advance, so the figure in the
        // report is the expected one.
        Assert.Equal(goldAfter ?? played.GoldAfter, stored.gold);
        // A save that starts at int.MaxValue cannot rise any further, so it is exempt from the
        // check that a win pays.
        Assert.True(stored.gold > gold || gold == int.MaxValue, $"a win paid nothing: {gold} → {stored.gold}");
        Assert.Equal(levelAfter, stored.level);
    }

    // ---- Content the code cannot run ----

    public static TheoryData<string, string> MissingPieces => new()
    {
        { "BornPos", "Resources/Maps/level3.template.jsonc: node \"level3/BornPos\"" },
        { "P_0", "Resources/Maps/level3.template.jsonc: node \"level3/BornPos/P_0\"" },
        { "endCameraPos", "Resources/Maps/level2.template.jsonc: node \"level2/endCameraPos\"" },
        { "women_model", "Resources/Characters/Women3.template.jsonc: node \"Women3/women_model\"" },
        { "Canvas", "Resources/Scenes/boot.template.jsonc: node \"boot/Canvas\"" },
        { "Materials/x_4", "the gate's material \"Materials/x_4\" is missing" },
        { "a link out of the content folder", "outside the content folder" },
    };

    /// <summary>
    /// Returns the path of a content copy with one needed piece gone. The label must match a case
    /// below, because any other text falls through to the symbolic link case.
    /// </summary>
    private string BreakContent(string piece)
    {
        var content = _session.CopyContent();
        var resources = Path.Combine(content, "Resources");
        void Rename(string file, string from, string to)
        {
            // Paths are relative to Resources. As Replace is silent when nothing matches, the
            // assertion proves that the piece was there to be renamed.
            var path = Path.Combine(resources, file);
            var text = File.ReadAllText(path);
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to));
        }
        switch (piece)
        {
            // A renamed node leaves the file valid JSON, so parsing succeeds and the fault shows
            // only when something looks for the node by name.
            case "BornPos": Rename("Maps/level3.template.jsonc", "\"name\": \"BornPos\"", "\"name\": \"BornPlace\""); break;
            case "P_0": Rename("Maps/level3.template.jsonc", "\"name\": \"P_0\"", "\"name\": \"P_1\""); break;
            case "endCameraPos": Rename("Maps/level2.template.jsonc", "\"name\": \"endCameraPos\"", "\"name\": \"endCamera\""); break;
            case "women_model": Rename("Characters/Women3.template.jsonc", "\"name\": \"women_model\",", "\"name\": \"model\","); break;
            case "Canvas": Rename("Scenes/boot.template.jsonc", "\"name\": \"Canvas\"", "\"name\": \"UI\""); break;
            case "Materials/x_4": File.Delete(Path.Combine(resources, "Materials", "x_4.material.jsonc")); break;
            // The level still exists and can be read at its usual path, but its target lies
            // outside the content folder. The file has to be moved before the link is made, since
            // a link cannot be created over an existing file.
            default:
                var outside = Directory.CreateDirectory(_session.PathOf("elsewhere")).FullName;
                var level = Path.Combine(resources, "Maps", "level4.template.jsonc");
                File.Move(level, Path.Combine(outside, "level4.template.jsonc"));
                File.CreateSymbolicLink(level, Path.Combine(outside, "level4.template.jsonc"));
                break;
        }
        return content;
    }

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void ContentMissingWhatTheCodeLooksUp_StopsBeforeBoot_WithExitCode4_AndTheProgressUntouched(string piece, string message)
    {
        var content = BreakContent(piece);
        // Level 3 is stored because several of the broken pieces belong to it, though the check
        // must also catch damage in files that this level does not name.
        _session.StoreProgress(gold: 321, level: 3);
        var before = File.ReadAllBytes(SettingsFile);

        var run = RunBounded("--headless", "--autoplay", "--content", content, "--data-dir", _session.DataDir);

        Assert.StartsWith("cannot start: ", AssertOneLine(run, GameRunner.BadContent, message));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        Assert.False(File.Exists(Path.Combine(_session.DataDir, "analytics.jsonl")), "a run began on content it cannot run");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void ContentMissingANode_InTheWindow_ExitCode4_BeforeAnyLevelIsBuilt()
    {
        var content = BreakContent("BornPos");
        // The stored level is the broken one, so it is what the game would build next if the check
        // did not stop it.
        _session.StoreProgress(gold: 12, level: 3);
        var before = File.ReadAllBytes(SettingsFile);

        var run = _session.RunInWindow("--frames", "30", "--content", content, "--data-dir", _session.DataDir);

        AssertOneLine(run, GameRunner.BadContent, "node \"level3/BornPos\"");
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    /// <summary>Takes the game's launcher away before the first frame: the stand-in for any
    /// start-up failure the content check cannot foresee.</summary>
    private sealed class NoLaunch : IRunHook
    {
        /// <summary>
        /// Runs before the first frame, so nothing is left to start a level. If no object has this
        /// name, the call fails here rather than leaving the game whole.
        /// </summary>
        public void Started(World world, ScriptedInput input) => world.FindObject("GameLaunch")!.DestroyImmediate();
    }

    [Fact]
    public void GameThatNeverReachesALevel_ExitsWith4_InsteadOfWaitingForEver()
    {
        // The hook takes the report writer's place, which is why the test looks at the error line
        // and not at r.json.
        _session.Hooks = RunHooks.Shipped with { ReportWriter = _ => new NoLaunch() };

        var run = RunBounded("--headless", "--autoplay", "--data-dir", _session.DataDir, "--report", _session.PathOf("r.json"));

        AssertOneLine(run, GameRunner.BadContent, "no level run began after boot");
    }

    // ---- Handler exceptions ----

    /// <summary>A prop whose start handler fails, as a component with a bug would.</summary>
    public sealed class FaultyProp : Component
    {
        /// <summary>
        /// The exception has to be caught around the handler and counted, so that the run goes on
        /// to its end and the report can name the component, its object and the exception type.
        /// </summary>
        protected override void OnStart() => throw new IndexOutOfRangeException("Index was outside the bounds of the array.");
    }

    /// <summary>
    /// Both ways of driving a run are covered, since the exit code must not depend on whether the
    /// autoplayer or an input file plays.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--input")]
    public void HandlerExceptions_AreCountedInTheReport_AndTheRunExitsWith5(string driver)
    {
        // The content names the component by its type name, so it must be registered before the
        // run loads that content. Registration holds for this process only, hence the in-process
        // run.
        ComponentRegistry.Register(typeof(FaultyProp));
        var content = _session.CopyContent();
        var level = Path.Combine(content, "Resources", "Maps", "level1.template.jsonc");
        var text = File.ReadAllText(level);
        Assert.Contains("\"name\": \"endCameraPos\"", text);
        File.WriteAllText(level, text.Replace("\"name\": \"endCameraPos\"", "\"name\": \"endCameraPos\", \"components\": [{ \"type\": \"FaultyProp\" }]"));
        // The scripted variant needs a frame limit and one touch at frame 1 to begin the level;
        // the autoplayer does both jobs itself.
        string[] drive = driver == "--autoplay" ? ["--autoplay"] : ["--frames", "120", "--input", _session.Write("touch.txt", "1 update 0\n")];

        var run = RunBounded([.. drive, "--headless", "--content", content, "--data-dir", _session.DataDir, "--report", _session.PathOf("r.json")]);

        Assert.True(run.ExitCode == GameRunner.HandlerErrors, $"exit {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("   at ", run.Error);
        var report = _session.ReadReport("r.json");
        // The prop fails once when it starts, so any higher count would mean that the handler was
        // called again or the error counted twice.
        Assert.Equal(1, report.Errors);
        Assert.Contains("FaultyProp on \"endCameraPos\": IndexOutOfRangeException", report.FirstError);
        var lines = ErrorLines(run.Error);
        Assert.Equal(2, lines.Length); // the fault as it happened, then the summary
        Assert.Equal($"the run had 1 handler error(s); the first: {report.FirstError}", lines[1]);
    }

    // ---- Output files ----

    public static TheoryData<string, string, string> UnwritableTargets => new()
    {
        { "--report", "a folder", "it is a folder" },
        { "--report", "below a file", "is a file, not a folder" },
        { "--record", "below a file", "is a file, not a folder" },
        { "--record", "a folder", "it is a folder" },
        { "--report", "a folder that takes no files", "does not accept new files" },
        { "--screenshot", "below a file", "is a file, not a folder" },
        // Writing these would lose what they hold.
        { "--report", "the save", "it is the data folder's settings.json" },
        { "--record", "the analytics log", "it is the data folder's analytics.jsonl" },
        { "--report", "the input file", "it is --input" },
        { "--report", "the recording", "--record writes it too" },
    };

    /// <summary>
    /// Each case must be refused before play begins, which the absent analytics log shows. A target
    /// that already holds something must keep its exact bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableTargets))]
    public void OutputThatCannotBeWritten_IsRefusedBeforeTheRun_ExitCode2(string option, string where, string message)
    {
        // "below a file" uses a plain file as if it were a folder. The last arm picks a path in
        // /proc, where new files are refused even to root, whom permission bits would not stop.
        // The save is only named at this point and comes into being with StoreProgress below.
        var path = where switch
        {
            "a folder" => Directory.CreateDirectory(_session.PathOf("out")).FullName,
            "below a file" => Path.Combine(_session.Write("plain", "x"), "out.json"),
            "the save" => SettingsFile,
            "the analytics log" => Path.Combine(_session.DataDir, "analytics.jsonl"),
            "the input file" or "the recording" => _session.Write("kept.txt", "0 update 1\n"),
            _ => "/proc/porterrun-report.json",
        };
        _session.StoreProgress(gold: 50, level: 2);
        var before = File.ReadAllBytes(SettingsFile);
        // Read after StoreProgress so that the case aiming at the save has contents to compare. It
        // stays null for a folder or a path with no file, as File.Exists is false for both.
        byte[]? kept = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // A screenshot needs a window, so that variant leaves out --headless. The test does not
        // ask for a display, so the refusal has to come before a window is opened.
        string[] args = option == "--screenshot"
            ? ["--frames", "5", "--screenshot", path, "--at-frame", "2"]
            : ["--headless", "--frames", "5", option, path];
        // These two clashes exist only when a second option names the same path, so that option is
        // added here.
        if (where == "the input file") args = [.. args, "--input", path];
        if (where == "the recording") args = [.. args, "--record", path];

        var run = RunBounded([.. args, "--data-dir", _session.DataDir]);

        Assert.StartsWith($"{option}: cannot write {path}", AssertOneLine(run, CommandLine.UsageError, message));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        if (kept is not null) Assert.Equal(kept, File.ReadAllBytes(path));
        Assert.False(File.Exists(Path.Combine(_session.DataDir, "analytics.jsonl")), "the run began");
    }

    [Theory]
    [InlineData("--report")]
    [InlineData("--record")]
    public void OutputThatFailsAtTheEnd_IsOneLine_ExitCode1(string option)
    {
        // The device takes the open and refuses every byte, as a full disk would.
        var run = RunBounded("--headless", "--autoplay", "--data-dir", _session.DataDir, option, "/dev/full");

        // The target passes the check made before the run and fails only when bytes are written,
        // which is why the code is Failed and not the usage error of the refused targets.
        AssertOneLine(run, GameRunner.Failed, $"{option}: could not write /dev/full");
        Assert.Equal(2, _session.StoredProgress().level); // the run itself was kept
    }

    // ---- Interrupted runs ----

    [Theory]
    [InlineData("SIGINT", 2, 130)]
    [InlineData("SIGTERM", 15, 143)]
    public void Signal_WritesTheReportAndRecording_MarksTheUnfinishedRun_AndLeavesTheSave(string name, int signal, int exitCode)
    {
        // The exit codes follow the shell convention of 128 plus the signal number: 128 + 2 = 130
        // for SIGINT and 128 + 15 = 143 for SIGTERM.
        var (code, stderr, saved) = RunAndSignal(signal);

        Assert.True(code == exitCode, $"exit {code}\n{stderr}");
        Assert.DoesNotContain("   at ", stderr);
        var report = _session.ReadReport("r.json");
        Assert.Equal(name, report.Interrupted);
        // The last entry is the run that was being played when the signal came. RunAndSignal waits
        // for the second level, hence level 2.
        var last = report.Runs[^1];
        Assert.Equal(2, last.Level);
        Assert.Equal(("unfinished", true), (last.Outcome, last.Interrupted));
        Assert.Equal(saved, File.ReadAllBytes(SettingsFile));
        // The gold equals what the second run started with: the first level's payment is kept, and
        // the unfinished run adds nothing.
        Assert.Equal((last.GoldBefore, 2), (_session.StoredProgress().gold, _session.StoredProgress().level));
        Assert.StartsWith("# replay with: --headless --seed 6 --frames ", File.ReadLines(_session.PathOf("rec.txt")).Last());
    }

    /// <summary>Starts an autoplayed session and sends <paramref name="signal"/> just after the
    /// second level has begun (two starts and an end logged), mid-run; returns the exit code,
    /// the error output and the save as it was when the signal went.</summary>
    /// <summary>Start-up waiting on a pipe that is open but never written (an --input read
    /// from another program): a signal then ends it at once, with nothing written.</summary>
    [Theory]
    [InlineData(2, 130)]
    [InlineData(15, 143)]
    public void Signal_DuringStartUp_EndsItAtOnce_AndWritesNothing(int signal, int exitCode)
    {
        var pipe = _session.PathOf("input.pipe");
        BadInputTests.MakeFifo(pipe);
        // Without the shell, the streams can be redirected and the process id is the game's own,
        // so the signal reaches it directly. The working directory decides where the relative
        // r.json would appear.
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = _session.Dir, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--frames", "100", "--input", pipe, "--data-dir", _session.DataDir, "--report", "r.json" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both streams are drained in the background, because a child blocks once a redirected
        // pipe is full.
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // Held open for writing, so the game's read waits rather than seeing the end.
        using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
        // Opening a pipe for writing waits until a reader has opened it, so the game has reached
        // its input by now. The pause gives it time to settle into the read, or to exit if it does
        // not wait.
        Thread.Sleep(500);
        Assert.False(game.HasExited, "the game did not wait on its input");

        Assert.Equal(0, AppProcess.Signal(game.Id, signal));

        // The process is killed before the assertion, so a failing test leaves no game behind.
        bool ended = game.WaitForExit(20_000);
        if (!ended) game.Kill();
        Assert.True(ended, "the signal did not end start-up");
        Assert.Equal(exitCode, game.ExitCode);
        Assert.False(File.Exists(_session.PathOf("r.json")));
        // The data folder does not even exist, which shows that the input is read before anything
        // is set up there.
        Assert.False(Directory.Exists(_session.DataDir));
    }

    /// <summary>
    /// Watches the analytics log from outside, because the game is a separate process and offers no
    /// hook. The returned bytes match the later save only if the signal arrives before the second
    /// level is finished.
    /// </summary>
    private (int code, string stderr, byte[] saved) RunAndSignal(int signal)
    {
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = _session.Dir, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Fifty runs keep the session going well past the second level, so it does not end by
        // itself before the signal.
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--autoplay", "--runs", "50", "--seed", "6", "--data-dir", _session.DataDir, "--report", "r.json", "--record", "rec.txt" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var analytics = Path.Combine(_session.DataDir, "analytics.jsonl");
        // The three lines are the start and end of level 1 and the start of level 2. The loop
        // gives up after 60 seconds, and a session that has not come so far then fails the level
        // check in the caller.
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(analytics) && File.ReadAllLines(analytics).Length >= 3) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        // Read before the signal is sent; afterwards it could not show whether the interruption
        // changed the save.
        var saved = File.ReadAllBytes(SettingsFile);
        Assert.Equal(0, AppProcess.Signal(game.Id, signal));
        if (!game.WaitForExit(60_000))
        {
            game.Kill();
            Assert.Fail("the signal did not end the run");
        }
        // The error stream ends when the process does, so waiting on its task here completes
        // without a further timeout.
        return (game.ExitCode, stderr.Result, saved);
    }

    // ---- Hostile --input ----

    public static TheoryData<string> HostileInputs => new() { "a 4,000-character token", "a 50,000-character line", "binary", "/dev/zero", "over 64 MB", "endless empty lines" };

    /// <summary>
    /// The message may quote the input, so its length is bounded and control characters are ruled
    /// out: otherwise a file could flood or steer the player's terminal.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileInputs))]
    public void HostileInputFile_IsOneShortLine_ExitCode2_WithoutReadingItWhole(string what)
    {
        // The long token has 2000 + 5 + 1995 = 4000 characters with a terminal escape sequence in
        // the middle. The binary bytes step by 37 modulo 256 and so take each byte value, except
        // that the newline, 10, becomes 0: at i = 194, 194 * 37 = 7178 leaves 10. The file is
        // therefore one line. The big file is one byte over the limit, and the last arm reads
        // standard input.
        string input = what switch
        {
            "a 4,000-character token" => _session.Write("long.txt", "0 update " + new string('9', 2000) + "x\u001b[2J" + new string('9', 1995) + "\n"),
            "a 50,000-character line" => _session.Write("longer.txt", "0 " + new string('9', 50_000) + "\n"),
            "binary" => WriteBytes("bin.txt", [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 256 == 10 ? 0 : i * 37 % 256))]),
            "/dev/zero" => "/dev/zero",
            "over 64 MB" => Sparse("big.txt", GameRunner.MaxInputBytes + 1),
            _ => "/dev/stdin",
        };

        // Only the endless case needs its own process, because its standard input has to be a pipe
        // that the test feeds.
        var run = what == "endless empty lines"
            ? RunWithEndlessNewlines(input)
            : RunBounded("--headless", "--frames", "5", "--input", input, "--data-dir", _session.DataDir);

        var line = AssertOneLine(run, CommandLine.UsageError, "--input: ");
        // The 50,000-character line could not pass this bound if it were quoted whole.
        Assert.True(line.Length < 700, $"a {line.Length}-character message");
        Assert.DoesNotContain(line, char.IsControl);
    }

    private string WriteBytes(string name, byte[] bytes)
    {
        var path = _session.PathOf(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string Sparse(string name, long length)
    {
        var path = _session.PathOf(name);
        using var f = File.Create(path);
        // Setting the length extends the file without writing data, so a test file over the limit
        // costs almost no time or, on common file systems, disk space.
        f.SetLength(length);
        return path;
    }

    /// <summary>The game reading its input from a pipe that never ends.</summary>
    private GameSession.Result RunWithEndlessNewlines(string input)
    {
        // Standard input is redirected so that /dev/stdin in the game is the pipe filled below.
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = _session.Dir, UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--frames", "5", "--input", input, "--data-dir", _session.DataDir }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        // Writes blocks of 65,536 newlines until the game exits. It has its own task because a
        // write blocks while the pipe is full, and the IOException is the expected end once the
        // reader is gone.
        var feed = Task.Run(() =>
        {
            var block = new string('\n', 1 << 16);
            try { while (!game.HasExited) game.StandardInput.Write(block); }
            catch (IOException) { }
        });
        // The feeder never closes the pipe while the game runs, so the game has to stop at a limit
        // of its own.
        Assert.True(game.WaitForExit(120_000), "the game read an endless input for ever");
        // Lets the feeder finish before the process object is disposed; the wait is bounded so
        // that a stuck write cannot hang the test.
        feed.Wait(10_000);
        return new GameSession.Result(game.ExitCode, stdout.Result, stderr.Result);
    }

    // ---- The player's console ----

    /// <summary>A run that goes well says nothing to the player; the platform stand-ins' notes
    /// are developer lines, kept in the log.</summary>
    [Theory]
    [InlineData("--frames", "5")]
    [InlineData("--autoplay", "--runs", "1")]
    public void RunThatGoesWell_PrintsNothing_AndDeveloperNotesStayInTheLog(params string[] run)
    {
        // The capture must be in place before the run starts, and it sees the entries because
        // RunBounded plays in this process.
        using var log = new LogCapture();

        var result = RunBounded(["--headless", .. run, "--data-dir", _session.DataDir]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Equal("", result.Output + result.Error);
        // This shows that the log was really being written, so the empty output above means that
        // the notes were kept from the player.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Debug && e.Message == "social: app activated");
    }

    // ---- The data folder ----

    [Fact]
    public void SecondInstanceOnOneDataFolder_IsOneLine_ExitCode1_AndAnotherFolderIsFree()
    {
        _session.StoreProgress(gold: 70, level: 2);
        var before = File.ReadAllBytes(SettingsFile);
        // The test holds the lock itself while the game runs in the same process, so the refusal
        // has to work between two takers within one process. The test after this one covers two
        // processes.
        using (DataFolderLock.Take(_session.DataDir))
        {
            var run = RunBounded("--headless", "--autoplay", "--data-dir", _session.DataDir);
            AssertOneLine(run, GameRunner.Failed, "is in use by another running Porter Run");
            Assert.Equal(before, File.ReadAllBytes(SettingsFile));

            // Run while the first folder is still locked, which shows that the lock belongs to a
            // folder and not to the game as a whole.
            var elsewhere = RunBounded("--headless", "--frames", "5", "--data-dir", _session.PathOf("other"));
            Assert.True(elsewhere.ExitCode == 0, elsewhere.Error);
        }
    }

    /// <summary>The lock is held for the whole session, not just its start: a second game
    /// process started while the first is playing its later levels is refused.</summary>
    [Fact]
    public void SecondGameProcess_WhileAGamePlaysOn_IsRefused_AndTheFirstPlaysOn()
    {
        var psi = new ProcessStartInfo(AppProcess.DotnetHost) { WorkingDirectory = _session.Dir, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Many runs are requested so that the first game is still playing while the second one
        // starts up and is refused.
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--autoplay", "--runs", "50", "--seed", "6", "--data-dir", _session.DataDir })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        _ = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        try
        {
            // Three lines: a level played to its end and the next begun, long after start-up.
            var analytics = Path.Combine(_session.DataDir, "analytics.jsonl");
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(analytics) && File.ReadAllLines(analytics).Length >= 3) && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);

            var second = _session.RunProcess(["--headless", "--frames", "5", "--data-dir", _session.DataDir]);

            // Checked before the refusal, so that a first game that ended early is reported as
            // such and not as a lock that failed.
            Assert.False(first.HasExited, "the first game ended before the second was tried");
            AssertOneLine(second, GameRunner.Failed, "is in use by another running Porter Run");
        }
        finally
        {
            // Reached on a failed assertion too, so the first game does not outlive the test. It
            // is asked to stop with SIGTERM and killed only if it has not ended within 60 seconds.
            AppProcess.Signal(first.Id, 15);
            if (!first.WaitForExit(60_000)) first.Kill();
        }
        // 143 is 128 + 15, so the first game was still playing when the signal came and had not
        // ended in another way.
        Assert.Equal(143, first.ExitCode);
    }

    /// <summary>Deletes the data folder in the middle of a session, then tries the folder as a
    /// second game would, after the first game has written again.</summary>
    private sealed class FolderDeleter(string folder, List<string> seen) : IRunHook
    {
        private bool _deleted;
        /// <summary>
        /// Stays at -1 until the folder has been tried; then it holds the number of log lines at
        /// that moment, which is at least 2.
        /// </summary>
        private int _runsAfter = -1;

        public void FrameDone(World world, ScriptedInput input)
        {
            // Counted anew on each frame. The count is 0 while the log does not exist, as just
            // after the deletion.
            int runs = File.Exists(Path.Combine(folder, JsonlAnalytics.FileName)) ? File.ReadAllLines(Path.Combine(folder, JsonlAnalytics.FileName)).Length : 0;
            if (!_deleted && runs >= 2)
            {
                Directory.Delete(folder, recursive: true);
                _deleted = true;
                // The count was taken before the deletion and is still 2 or more. Without this
                // return the folder would be tried at once, before the game had written to it
                // again.
                return;
            }
            // The old log went with the folder, so two lines now mean that the game has re-created
            // it and written there twice.
            if (_deleted && _runsAfter < 0 && runs >= 2)
            {
                _runsAfter = runs;
                // If the lock can be taken, it is released at the end of the block and the list
                // records that a second game would have started. The exception is the wanted
                // outcome.
                try { using var _ = DataFolderLock.Take(folder); seen.Add("second game started"); }
                catch (DataFolderInUseException) { seen.Add("second game refused"); }
            }
        }

        /// <summary>
        /// Ends the session once the folder has been tried, so the six requested runs are an upper
        /// limit.
        /// </summary>
        public bool WantsToStop(World world) => _runsAfter > 0;
    }

    [Fact]
    public void DataFolderDeletedWhileTheGameRuns_IsRecreatedUnderTheLock_AndSaidOnce()
    {
        // The hook fills this list during the run, and the test reads it after RunBounded has
        // returned.
        var seen = new List<string>();
        _session.Hooks = RunHooks.Shipped with { ReportWriter = _ => new FolderDeleter(_session.DataDir, seen) };

        var run = RunBounded("--headless", "--autoplay", "--runs", "6", "--seed", "3", "--data-dir", _session.DataDir, "--report", _session.PathOf("r.json"));

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(["second game refused"], seen);
        // The game goes on writing after the deletion, yet the warning may appear only once.
        var warning = AssertOneLine(run, GameRunner.Ok, "was deleted while the game ran");
        Assert.Contains("re-created", warning);
        Assert.True(File.Exists(SettingsFile), "the save was not written again");
    }

    /// <summary>A folder this user cannot write to needs no lock: the game plays from its save,
    /// says once that nothing is kept, and leaves it as it was.</summary>
    [Fact]
    public void ReadOnlyDataFolder_Plays_WarnsOnce_Exit0_AndTheSaveIsLeftAsItWas()
    {
        _session.StoreProgress(gold: 1234, level: 3);
        var before = File.ReadAllBytes(SettingsFile);
        File.SetUnixFileMode(SettingsFile, (UnixFileMode)0b110_100_100);
        // Mode 555 lets everyone list and enter the folder but not create files in it. It is set
        // last, after the save has been written.
        File.SetUnixFileMode(_session.DataDir, (UnixFileMode)0b101_101_101);
        // The report needs a folder of its own, open to every user, because the data folder takes
        // no files and the game may run as another user.
        var output = Directory.CreateDirectory(_session.PathOf("out")).FullName;
        File.SetUnixFileMode(output, (UnixFileMode)0b111_111_111);

        // Root ignores permission bits, so under root the game has to run as an unprivileged user
        // for the folder to count as read-only.
        var run = _session.RunProcess(["--headless", "--autoplay", "--runs", "1", "--seed", "2", "--data-dir", _session.DataDir, "--report", Path.Combine(output, "r.json")],
            UnprivilegedIfRoot());

        AssertOneLine(run, GameRunner.Ok, $"the data folder {_session.DataDir} cannot be written");
        var played = JsonSerializer.Deserialize<ReportWriter.Report>(File.ReadAllText(Path.Combine(output, "r.json")))!.Runs[0];
        Assert.Equal((3, 1234, "complete"), (played.Level, played.GoldBefore, played.Outcome));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        // The game must manage without a lock file here, as it could not create one.
        Assert.DoesNotContain(Directory.GetFiles(_session.DataDir), f => f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal));
    }

    /// <summary>A kill between a write's flush and its rename leaves a temporary file; under the
    /// lock no one else writes, so the next start clears it however young it is.</summary>
    [Fact]
    public void TemporarySaveLeftByAKill_IsClearedAtTheNextStart_AndTheSaveStays()
    {
        _session.StoreProgress(gold: 70, level: 2);
        // The name is the settings file's own with a .tmp ending, which start-up has to recognise
        // as a leftover. Its text stops in the middle of a key, so it would be of no use as a
        // save.
        var leftover = SettingsFile + ".4242-1.tmp";
        File.WriteAllText(leftover, "{\"format\":1,\"val");

        // Five frames are enough, because the clearing happens at start and does not depend on a
        // finished level.
        var run = RunBounded("--headless", "--frames", "5", "--data-dir", _session.DataDir);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.False(File.Exists(leftover), "the leftover temporary file is still there");
        Assert.Equal((70, 2), (_session.StoredProgress().gold, _session.StoredProgress().level));
    }

    public static TheoryData<string> UnreadableSaves => new() { "a folder in its place", "no read permission" };

    /// <summary>Root reads any file whatever its mode, so the permission case runs the game as an
    /// unprivileged user.</summary>
    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void UnreadableSave_IsNotDamaged_OneLine_ExitCode1_AndItStaysInPlace(string how)
    {
        string[]? runAs = null;
        // Stays null in the folder case, where there are no bytes to compare; the end of the test
        // uses this to tell the two cases apart.
        byte[]? before = null;
        // A folder cannot be read as a file even by root, so this case needs no other user.
        if (how == "a folder in its place") Directory.CreateDirectory(SettingsFile);
        else
        {
            _session.StoreProgress(gold: 990, level: 4);
            before = File.ReadAllBytes(SettingsFile);
            // The bytes are read first, since a test that is not run by root could no longer read
            // the file after this.
            File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
            File.SetUnixFileMode(_session.DataDir, (UnixFileMode)0b111_111_111);
            // The lock file must be open to whoever runs the game.
            File.WriteAllBytes(Path.Combine(_session.DataDir, DataFolderLock.FileName), []);
            // The mode is set explicitly, because the process's umask would take write permission
            // away from a newly created file.
            File.SetUnixFileMode(Path.Combine(_session.DataDir, DataFolderLock.FileName), (UnixFileMode)0b110_110_110);
            runAs = UnprivilegedIfRoot();
        }

        var run = _session.RunProcess(["--headless", "--autoplay", "--data-dir", _session.DataDir], runAs);

        AssertOneLine(run, GameRunner.Failed, $"settings file {SettingsFile} exists but cannot be read");
        // An unreadable save may be perfectly good, so it must not be set aside as damaged and
        // replaced by defaults.
        Assert.Empty(Directory.GetFiles(_session.DataDir, SettingsStore.FileName + ".damaged-*"));
        if (before is null) Assert.True(Directory.Exists(SettingsFile));
        else
        {
            // Gives read permission back so that the test can compare the bytes when it is not run
            // by root.
            File.SetUnixFileMode(SettingsFile, (UnixFileMode)0b110_100_100);
            Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        }
    }

    // ---- The window ----

    /// <summary>Displays the window cannot use. Without the guards the window library crashes
    /// inside its own start-up (exit 139) instead of failing.</summary>
    [WindowTheory]
    [Trait("Category", "Window")]
    [InlineData("a display without GLX", "has no OpenGL support (GLX)")]
    [InlineData("no OpenGL 3.3 context", "the window could not be opened (GLFW: Error: ")]
    public void DisplayTheWindowCannotUse_ExitCode3_OneLine_NoCrash(string display, string message)
    {
        _session.StoreProgress(gold: 5, level: 2);
        var before = File.ReadAllBytes(SettingsFile);
        string[] args = ["--frames", "10", "--data-dir", _session.DataDir];

        // The first case needs its own server, because Xvfb.RunGame has no way to pass the option
        // that turns GLX off. In the second, the expected message is one that RunGame takes for a
        // lost display, so the game is started up to six times and the last result is returned.
        var run = display == "a display without GLX"
            ? RunOnServerWithoutGlx(args)
            // Mesa then offers no context of the version the window asks for.
            : Xvfb.RunGame(args, _session.Dir, new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        AssertOneLine(new GameSession.Result(run.ExitCode, run.Output, run.Error), GameRunner.NoDisplay, message);
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    /// <summary>
    /// Starts a bare Xvfb server, points the game at it through DISPLAY, and stops the server
    /// whatever the outcome.
    /// </summary>
    private AppProcess.Result RunOnServerWithoutGlx(string[] args)
    {
        int n = Xvfb.FreeDisplayNumber();
        // The server path is not null here, because WindowTheory skips the test when Xvfb is not
        // found.
        var psi = new ProcessStartInfo(Xvfb.ServerPath!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Switching off access control with -ac means that no authority file is needed, and
        // without TCP the server is reached only through its local socket.
        foreach (var a in new[] { $":{n}", "-extension", "GLX", "-screen", "0", "640x480x24", "-ac", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        // The output is read and dropped so that the server cannot block on a full pipe.
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        try
        {
            // The socket file appears when the server begins to listen. The loop looks up to 50
            // times at 100 ms, so for about 5 seconds, and the check after it reports a server
            // that has exited.
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            Assert.False(server.HasExited, "Xvfb did not start");
            return AppProcess.RunGame(args, _session.Dir, new Dictionary<string, string?> { ["DISPLAY"] = $":{n}" });
        }
        finally
        {
            server.Kill();
            // Kill returns before the process is gone, so this waits for its end, for at most 5
            // seconds.
            server.WaitForExit(5000);
        }
    }
}
