using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// Runs the game with checked options: the output targets and the input file first, content
/// (loaded while the window opens), then the data folder (locked for the life of the run) and
/// settings, then a fresh <see cref="World"/> seeded from <c>--seed</c>, the game's boot, and the
/// frames on the headless host or in the window. Both hosts step the same frame loop; the hooks
/// see the same calls. Exit codes: <see cref="Ok"/> 0, <see cref="Failed"/> 1,
/// <see cref="CommandLine.UsageError"/> 2 (also a malformed or missing <c>--input</c> file, or an
/// output that cannot be written), <see cref="NoDisplay"/> 3, <see cref="BadContent"/> 4,
/// <see cref="HandlerErrors"/> 5, and 130 / 143 after SIGINT / SIGTERM (what was gathered is
/// written first). A damaged settings file is not an error: it is kept aside, one warning names
/// it, and the run starts from the defaults.
/// </summary>
public static class GameRunner
{
    public const int Ok = 0;
    /// <summary>The data folder could not be set up or is in use by another instance, the save
    /// exists but cannot be read, a hook is missing from this build, the screenshot asked for was
    /// never drawn, or a report, recording or screenshot could not be written at the end.</summary>
    public const int Failed = 1;
    /// <summary>No window could be opened (no display).</summary>
    public const int NoDisplay = 3;
    /// <summary>The content folder is missing or unreadable, or a file the game needs is missing
    /// or broken. Found before the first frame, so the stored progress is never touched.</summary>
    public const int BadContent = 4;
    /// <summary>A headless, replayed or autoplayed run in which component handlers threw (each
    /// was logged and the game went on): the run's result cannot be trusted.</summary>
    public const int HandlerErrors = 5;

    /// <summary>The largest <c>--input</c> file read: far above any real recording.</summary>
    public const long MaxInputBytes = 64L << 20;

    /// <summary>What <c>--mark-first-frame</c> prints, followed by the milliseconds from process start.</summary>
    public const string FirstFrameLine = "first frame shown after";

    /// <summary>Runs the game; <paramref name="runHooks"/> are the report writer and autoplayer
    /// to use (<see cref="RunHooks.Shipped"/> unless given).</summary>
    public static int Run(AppOptions options, TextWriter output, TextWriter error, RunHooks? runHooks = null)
    {
        // Checked before anything is drawn or played: finding out at the end loses the work.
        if (OutputTargets.Check(options) is [var unwritable, ..])
        {
            error.WriteLine(unwritable);
            return CommandLine.UsageError;
        }
        if (options.LevelMap is int map) return LevelMap.Run(options, map, options.ScreenshotFile!, output, error);
        runHooks ??= RunHooks.Shipped;
        var hooks = new List<IRunHook>();
        if (options.ReportFile is not null)
        {
            hooks.Add(runHooks.ReportWriter(options));
        }
        if (options.Autoplay)
        {
            hooks.Add(runHooks.Autoplayer(options));
        }

        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try { script = ReadInput(inputFile); }
            catch (Exception ex) when (ex is InputScriptException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"--input: {ex.Message}");
                return CommandLine.UsageError;
            }
        }

        if (!options.Headless && !DisplayProbe.TryReach(out var problem))
        {
            error.WriteLine(problem);
            return NoDisplay;
        }

        using var logToConsole = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Debug) return;
            (e.Level == LogLevel.Info ? output : error).WriteLine(
                e.Level == LogLevel.Info ? e.Message : $"{e.Level.ToString().ToLowerInvariant()}: {e.Message}");
        });

        // Content loads on a worker while the window opens; nothing is written before it is known good.
        var contentReady = Task.Run(() => PlatformSetup.InstallContent(options.ContentDir));
        if (!options.Headless) return RunWindow(options, script, hooks, contentReady, output, error);

        if (LoadContent(() => contentReady.GetAwaiter().GetResult(), error) is not ContentLibrary library) return BadContent;
        if (InstallPlatform(options, error, out var platform) is int failed) return failed;
        using (platform)
        {
            using var world = new World(options.Seed) { RethrowHandlerExceptions = false }.MakeCurrent();
            platform!.InstallInto(world, library);
            if (options.Mute) world.Audio.Volumes.MuteForSession();
            return RunHeadless(options, world, script, hooks, error);
        }
    }

    /// <summary>Reads the <c>--input</c> file as a stream: a file over <see cref="MaxInputBytes"/>
    /// is refused, and so is a device or pipe that goes on past it (/dev/zero).</summary>
    private static InputScript ReadInput(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var tooLarge = $"{Path.GetFileName(path)} is larger than {MaxInputBytes >> 20} MB: an input file is at most that";
        if (stream.CanSeek && stream.Length > MaxInputBytes) throw new InputScriptException(tooLarge);
        using var reader = new StreamReader(new CappedStream(stream, MaxInputBytes, tooLarge));
        return InputScript.Parse(reader, Path.GetFileName(path));
    }

    /// <summary>The content <paramref name="load"/> gives (waited for, or loaded there); a
    /// missing, unreadable or broken folder is one line and null (the caller's
    /// <see cref="BadContent"/>).</summary>
    internal static ContentLibrary? LoadContent(Func<ContentLibrary> load, TextWriter error)
    {
        try
        {
            return load();
        }
        catch (Exception ex) when (ex is ContentFolderException or ContentException or MissingContentException)
        {
            error.WriteLine($"cannot start: {ex.Message}");
            return null;
        }
    }

    private static int? InstallPlatform(AppOptions options, TextWriter error, out PlatformSetup? platform)
    {
        try
        {
            platform = PlatformSetup.Install(options);
            return null;
        }
        catch (Exception ex) when (ex is DataFolderInUseException or SettingsUnreadableException)
        {
            error.WriteLine($"cannot start: {ex.Message}");
            platform = null;
            return Failed;
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot start: the data folder {PlatformSetup.DataFolderOf(options)} cannot be set up: {ex.Message}");
            platform = null;
            return Failed;
        }
    }

    private static int RunHeadless(AppOptions options, World world, InputScript? script, List<IRunHook> hooks, TextWriter error)
    {
        using var host = new HeadlessHost(options.Seed, script, world);
        using var interruption = new Interruption();
        var recorder = options.RecordFile is null ? null : new InputRecorder();
        var levelWatch = new LevelWatch();
        bool stop = false;
        host.FrameDone += w =>
        {
            // The frame's input stays on the world until the next frame is filled; hooks inject
            // only into later frames, so it is read here before them.
            recorder?.Capture(w.Clock.FrameCount, w.Input, w);
            stop |= AfterFrame(hooks, w, host.Input, levelWatch);
        };
        if (Boot(world) is int failed) return failed;
        if (recorder is not null) recorder.StartLevel = DataManager.Instance!.LevelId;
        foreach (var h in hooks) h.Started(world, host.Input);
        interruption.Running = true;
        long frames = 0;
        while (!world.IsQuitting && !stop && interruption.Signal is null && !(options.Frames is int max && frames >= max))
        {
            host.Step();
            frames++;
        }
        world.Quit();
        return Finish(options, world, hooks, recorder, frames, interruption.Signal, levelWatch, error);
    }

    /// <summary>The hooks' calls after a frame on either host, then the check that a level run
    /// began; true when the run should end after this frame.</summary>
    private static bool AfterFrame(List<IRunHook> hooks, World world, ScriptedInput input, LevelWatch levelWatch)
    {
        bool stop = false;
        foreach (var h in hooks)
        {
            h.FrameDone(world, input);
            stop |= h.WantsToStop(world);
        }
        return levelWatch.Missing(world) | stop;
    }

    /// <summary>The end of a run on either host: the hooks' last calls, the recording, then the
    /// exit code. A write that fails is one line and <see cref="Failed"/>, never a stack trace.</summary>
    private static int Finish(AppOptions options, World world, List<IRunHook> hooks, InputRecorder? recorder, long frames,
        string? interrupted, LevelWatch levelWatch, TextWriter error, string? screenshotError = null)
    {
        bool writeFailed = false;
        if (interrupted is not null)
            foreach (var h in hooks) h.Interrupted(world, interrupted);
        foreach (var h in hooks)
        {
            try { h.Finished(world); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"--report: could not write {options.ReportFile}: {ex.Message}");
                writeFailed = true;
            }
        }
        if (recorder is not null)
        {
            try { recorder.Save(options.RecordFile!, ReplayHint(options, frames, recorder.StartLevel)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"--record: could not write {options.RecordFile}: {ex.Message}");
                writeFailed = true;
            }
        }
        if (screenshotError is not null)
        {
            error.WriteLine($"--screenshot: could not write {options.ScreenshotFile}: {screenshotError}");
            writeFailed = true;
        }
        if (levelWatch.Failed)
        {
            error.WriteLine("cannot start: no level run began after boot" + (world.FirstHandlerError is { } first ? $" ({first})" : ""));
            return BadContent;
        }
        if (writeFailed) return Failed;
        if (Interruption.ExitCodeOf(interrupted) is int signalled) return signalled;
        if (world.HandlerExceptionCount > 0 && (options.Headless || options.Autoplay || options.InputFile is not null))
        {
            error.WriteLine(FormattableString.Invariant($"the run had {world.HandlerExceptionCount} handler error(s); the first: {world.FirstHandlerError}"));
            return HandlerErrors;
        }
        return Ok;
    }

    /// <summary>Where a window run driven by --input without --frames ends: after the script's
    /// last line and the screenshot's frame (autoplay ends by its runs, live play when the player
    /// closes the window).</summary>
    private static long? ScriptedEnd(AppOptions options, InputScript? script)
    {
        if (options.Autoplay || script is null) return null;
        long end = (script.LastFrame ?? 0) + 1;
        return options.AtFrame is int at ? Math.Max(end, at + 1) : end;
    }

    /// <summary>The command that replays a recording: the same seed, frame count and first level, headless.</summary>
    private static string ReplayHint(AppOptions options, long frames, int level) => FormattableString.Invariant(
        $"replay with: --headless --seed {options.Seed} --frames {frames} --input {Path.GetFileName(options.RecordFile)} --level {level}");

    private static int RunWindow(AppOptions options, InputScript? script, List<IRunHook> hooks, Task<ContentLibrary> contentReady, TextWriter output, TextWriter error)
    {
        // Autoplay injects through a scripted input, in the window as well.
        var injectInto = new ScriptedInput(script ?? new InputScript());
        var gameInput = script is not null || options.Autoplay ? injectInto : null;
        PlatformSetup? platform = null;
        World? liveWorld = null;
        var windowOptions = new WindowOptions
        {
            FixedFrameTime = options.FixedFrameTime,
            FrameCap = !options.NoFrameCap,
            ScreenshotPath = options.ScreenshotFile,
            ScreenshotFrame = options.AtFrame ?? -1,
            ScreenshotFolder = Path.Combine(PlatformSetup.DataFolderOf(options), "screenshots"),
            Seed = options.Seed,
            Version = AppVersion.Text,
            Level = () => platform?.StoredLevel(),
            Volumes = VolumeSettings.Rows(() => liveWorld?.Audio.Volumes, () => liveWorld?.Audio.Play(GameSounds.PickUp, 0.9f)),
            Choices = ComfortSettings.Rows(() => liveWorld?.Settings),
            TextScale = () => ComfortSettings.TextScale(liveWorld?.Settings),
            GeometryClosing = g => { if (platform is not null) WindowMemory.Save(platform.Settings, g); },
        };
        WindowHost host;
        try { host = new WindowHost(windowOptions); }
        catch (InvalidOperationException ex)
        {
            error.WriteLine(ex.Message);
            return NoDisplay;
        }
        using (host)
        {
            host.ShowLoading();
            if (LoadContent(() => contentReady.GetAwaiter().GetResult(), error) is not ContentLibrary library) return BadContent;
            if (InstallPlatform(options, error, out platform) is int failed) return failed;
            using var _ = platform;
            host.Prepare(library);
            if (WindowMemory.Load(platform!.Settings) is { } geometry) host.RestoreGeometry(geometry);
            using var world = new World(options.Seed) { RethrowHandlerExceptions = false }.MakeCurrent();
            liveWorld = world;
            var social = platform!.InstallInto(world, library);
            world.Audio.Backend = host.AudioOutput;
            if (options.Mute) world.Audio.Volumes.MuteForSession();
            host.HostKeys.Bind(KeyNames.M, world.Audio.Volumes.ToggleMute);
            // A replayed, recorded or autoplayed run must repeat a headless one frame for frame,
            // so where the user's focus was cannot reach it; live play pauses while hidden.
            if (!options.FixedFrameTime) host.VisibilityChanged += social.SetGameShown;
            InputRecorder? recorder = null;
            if (options.RecordFile is not null)
            {
                recorder = new InputRecorder { ClickTarget = (w, point) => UiHitTest.ButtonAt(w, point)?.Owner.Name, KeysFromHost = true };
                host.KeyDispatched += recorder.Key;
                host.InputReady += w => recorder.Capture(w.Clock.FrameCount + 1, w.Input, w);
            }
            if (options.MarkFirstFrame)
            {
                // Frame 0 has been drawn and presented once frame 1 asks for its input.
                bool marked = false;
                host.InputReady += w =>
                {
                    if (marked || w.Clock.FrameCount < 0) return;
                    marked = true;
                    var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    output.WriteLine(FormattableString.Invariant($"{FirstFrameLine} {sinceStart.TotalMilliseconds:0} ms"));
                    output.Flush();
                };
            }
            bool stop = false;
            var levelWatch = new LevelWatch();
            host.FrameDone += w => stop |= AfterFrame(hooks, w, injectInto, levelWatch);

            using var interruption = new Interruption();
            if (Boot(world) is int bootFailed) return bootFailed;
            if (recorder is not null) recorder.StartLevel = DataManager.Instance!.LevelId;
            // F5 reloads the content folder; a recording or replay must stay repeatable.
            host.ContentReloader = () => ContentReload.Reload(world);
            if (options.RecordFile is not null || options.InputFile is not null) host.ReloadRefusal = "reload is off while recording or replaying input";
            foreach (var h in hooks) h.Started(world, injectInto);
            // Live play goes on after its screenshot: say so, rather than seem to hang.
            if (options.Frames is null && script is null && !options.Autoplay)
                host.ScreenshotSaved += shot => output.WriteLine($"screenshot written: {shot}; the game plays on until the window is closed (--frames N ends it)");
            interruption.Running = true;
            host.Run(world, gameInput, options.Frames ?? ScriptedEnd(options, script), _ => stop || interruption.Signal is not null);
            if (host.ScriptLeftPausedAt is long pausedAt)
                error.WriteLine($"warning: --input leaves the pause menu open at frame {pausedAt} with no press to close it: the run ends there");
            var interrupted = interruption.Signal ?? (host.QuitRequested ? "quit" : null);
            int code = Finish(options, world, hooks, recorder, host.FramesRun, interrupted, levelWatch, error, host.ScreenshotError);
            if (code != Ok) return code;
            if (options.ScreenshotFile is { } shot && !File.Exists(shot))
            {
                error.WriteLine($"--screenshot: frame {options.AtFrame} was never drawn, so {shot} was not written");
                return Failed;
            }
            return Ok;
        }
    }

    /// <summary>After the first frame, a level run must exist (the runner placed in a level);
    /// any start-up failure the content check did not foresee would otherwise leave the game
    /// waiting for ever.</summary>
    private sealed class LevelWatch
    {
        private bool _checked;

        public bool Failed { get; private set; }

        /// <summary>True (once) when the first frame has run and no level run began.</summary>
        public bool Missing(World world)
        {
            if (_checked) return false;
            _checked = true;
            var game = LevelRun.Instance;
            Failed = game is null || !game.level.IsAlive() || game.players.Count == 0;
            return Failed;
        }
    }

    /// <summary>Builds the boot scene; broken or missing content is one clear line, not a trace,
    /// and the exit code <see cref="BadContent"/>. Null when booted.</summary>
    private static int? Boot(World world)
    {
        try
        {
            GameEntry.Boot(world);
            return null;
        }
        catch (Exception ex) when (ex is ContentException or MissingContentException)
        {
            Log.Error($"cannot start: {ex.Message}");
            return BadContent;
        }
    }

}
