using System.Diagnostics;
using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Plays a world in a native window. Each frame, the same loop as <see cref="HeadlessHost"/>:
/// input for the frame is filled once (from mouse and keys, or from a script), the world steps
/// (<see cref="World.StepFrame"/>) and draws at its drawing stage, then <see cref="FrameDone"/>
/// runs. The host changes game state only through the engine's input and
/// <see cref="VisibilityChanged"/>, which the app wires to the social stand-in's hide callback;
/// while its pause overlay is up it does not step the world at all. Only one window host may be
/// open at a time; dispose it to close the window.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly SceneRenderer _scene;
    private readonly FontLibrary _fonts;
    private readonly DeviceInput _devices = new();
    private readonly string _raylibScratch;
    private PortraitViewport _viewport;
    private bool _disposed;
    private bool _visible = true;
    private readonly FrameTimer _timer;
    private readonly FramePacer _pacer;
    private long _lastTick;
    // The world being stepped, for the callbacks made once below: a lambda capturing the
    // world argument would make a new closure every frame.
    private World? _stepping;
    private Action? _drawCurrent;
    private bool _liftFinger;
    /// <summary>The frame a script left the pause menu open at, with no press left to close it:
    /// the game stands still there for good, so the run ends.</summary>
    public long? ScriptLeftPausedAt { get; private set; }
    private bool _padConnected, _padUsedLast;

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> with a message fit
    /// for the user when no display can be reached (check <see cref="DisplayProbe"/> first to
    /// avoid it).</summary>
    public WindowHost(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        _timer = new FrameTimer(_options.TargetFrameRate, _options.FixedFrameTime);
        _pacer = new FramePacer(_options.TargetFrameRate);
        FrameCap = _options.FrameCap;
        if (!DisplayProbe.TryReach(out var problem)) throw new InvalidOperationException(problem);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.FrameCap) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Raylib's build saves its own screenshot on F12 (it cannot be switched off) into the
        // folder that was current when the window opened: open it from a private folder, which
        // is emptied after each F12 (see EndFrame) and removed on dispose.
        _raylibScratch = Path.Combine(Path.GetTempPath(), $"porterrun-raylib-{Environment.ProcessId}");
        Directory.CreateDirectory(_raylibScratch);
        var cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_raylibScratch);
        DriverThread.Request();
        try { WindowStartup.Open(_options.Width, _options.Height, _options.Title); }
        finally { Directory.SetCurrentDirectory(cwd); }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (OpenGL 3.3 is needed)");
        Raylib.SetWindowMinSize(WindowGeometry.MinSize, WindowGeometry.MinSize);
        if (_options.Geometry is { } geometry) RestoreGeometry(geometry);
        // Esc belongs to the pause overlay, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Raylib's own cap busy-waits part of every frame; ours sleeps (see EndFrame).
        Raylib.SetTargetFPS(0);

        var shipped = ContentLibrary.TryFindContentRoot();
        SetIcon(shipped);
        _fonts = new FontLibrary(shipped);
        _scene = new SceneRenderer();
        _showStats = _options.ShowStats;
        _menu = new PauseMenu(_options.Volumes, _options.Choices);
        BindHostKeys();
        _lastTick = Stopwatch.GetTimestamp();
        UpdateViewport();
    }

    /// <summary>The game's icon (content/icon.png, drawn by tools/icon) on the window and the task
    /// bar; a missing or unreadable file leaves the system's default.</summary>
    private static void SetIcon(string? contentRoot)
    {
        var path = contentRoot is null ? null : Path.Combine(contentRoot, "icon.png");
        if (path is null || !File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) return;
        if (icon.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Raised when the window is hidden (focus lost or minimised: false) and shown again
    /// (true). The app connects it to the social stand-in's hide callback.</summary>
    public event Action<bool>? VisibilityChanged;

    /// <summary>Raised after the frame's input is on <see cref="World.Input"/>, before the world
    /// steps (input recording reads it here).</summary>
    public event Action<World>? InputReady;

    /// <summary>Raised after each frame (reports, autoplay), as on the headless host.</summary>
    public event Action<World>? FrameDone;

    /// <summary>The scene renderer, for changing the light and sky.</summary>
    public SceneRenderer Scene => _scene;

    /// <summary>The steering keys' finger speed and the mouse mapping.</summary>
    public DeviceInput Devices => _devices;

    /// <summary>Where the canvas and the 3D view sit in the window now.</summary>
    public PortraitViewport Viewport => _viewport;

    /// <summary>True once the window was closed or Q was pressed on the pause overlay.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the <see cref="WindowOptions.ScreenshotPath"/> screenshot could not be saved, or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Raised when the <see cref="WindowOptions.ScreenshotPath"/> screenshot is written.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Holds frames to <see cref="WindowOptions.TargetFrameRate"/> (from
    /// <see cref="WindowOptions.FrameCap"/>; the benchmark switches it).</summary>
    internal bool FrameCap { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Time the last frame took to simulate and draw, before waiting for the cap (ms).</summary>
    public double LastWorkMs { get; private set; }

    /// <summary>Draws one "Loading…" frame, so the window shows something while content loads.</summary>
    public void ShowLoading(string text = "Loading…")
    {
        UpdateViewport();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var l = _scene.Lighting;
        Raylib.DrawRectangleGradientV((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height, SceneRenderer.ToRl(l.SkyTop), SceneRenderer.ToRl(l.Horizon));
        DrawCentredText(text, _viewport.Y + _viewport.Height * 0.5f, 72 * _viewport.Scale, new Raylib_cs.Color((byte)40, (byte)60, (byte)90, (byte)255));
        EndFrame();
    }

    /// <summary>
    /// Runs frames until the window closes, Q is pressed on the pause overlay, <paramref name="maxFrames"/>
    /// frames have run, or <paramref name="stop"/> says so. With <paramref name="script"/> the
    /// game's input comes from it (and its injected events) instead of the mouse and keys.
    /// Ends with <see cref="World.Quit"/>, so application-quit handlers run.
    /// </summary>
    public void Run(World world, ScriptedInput? script = null, long? maxFrames = null, Func<World, bool>? stop = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _lastTick = Stopwatch.GetTimestamp();
        _timer.AfterGap();
        _pacer.Restart();
        while (!QuitRequested)
        {
            if (maxFrames is long max && FramesRun >= max) break;
            if (ScriptLeftPausedAt is not null) break;
            if (Raylib.WindowShouldClose()) { QuitRequested = true; break; }
            StepOnce(world, script);
            if (stop?.Invoke(world) == true) break;
        }
        world.Quit();
    }

    /// <summary>One frame: host keys, visibility, input, the world's step with drawing, the
    /// screenshot of this frame if asked, and presenting it.</summary>
    public void StepOnce(World world, ScriptedInput? script = null)
    {
        long start = Stopwatch.GetTimestamp();
        double measured = Stopwatch.GetElapsedTime(_lastTick, start).TotalSeconds;
        _lastTick = start;
        // The gap after loading or a pause says nothing about the frame rate.
        if (!_timer.ClampPending) RecordFrameTime(measured);

        UpdateViewport();
        UpdateVisibility(world);

        long frame = world.Clock.FrameCount + 1;
        bool scriptSpent = script?.KeysTakenFor(frame) == true;
        _stepping = world;
        _devices.ButtonAt ??= p => UiHitTest.ButtonAt(_stepping!, p);
        _devices.ButtonNameAt ??= p => UiHitTest.ButtonAt(_stepping!, p)?.Owner.Name;
        var sample = SampleDevices();
        _padConnected = sample.Pad.Connected;
        if (script is not null) script.TakeKeys(frame, _pendingKeys);
        else
        {
            bool keyboard = AddPressedKeyNames(_pendingKeys, sample.Pad);
            _padUsedLast = DeviceInput.PadUsedLast(sample, keyboard, _padUsedLast);
            if (!_paused) _devices.Hover(sample, _viewport, _pendingKeys);
        }
        if (_paused && script is null) PauseMenuMouse();
        _gameKeys.Clear();
        DispatchKeys(frame);
        SyncAudio(world);
        if (QuitRequested) return;
        RunPendingReload();
        if (_paused)
        {
            // Paused: the world does not step at all, so game time, scripted frames and reports
            // all stand still; the window keeps drawing and answering, and the sound finishing its
            // fades (and the music, while its row is focused).
            world.Audio.Update(Raylib.GetFrameTime());
            DrawFrame(world);
            LastWorkMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (_screenshotRequested) SaveF12Screenshot();
            EndFrame();
            // A script's frame does not advance while paused: its presses there are all given.
            if (scriptSpent && _paused && _pendingKeys.Count == 0) ScriptLeftPausedAt = frame;
            return;
        }

        world.Input.Clear();
        if (_liftFinger) { world.Input.FingersUp.Add(0); _liftFinger = false; }
        if (script is not null) script.Fill(world.Input, frame);
        else _devices.Fill(world.Input, sample, _viewport);
        world.Input.KeysPressed.AddRange(_gameKeys);
        world.Input.GamepadConnected = _padConnected;
        world.Input.GamepadUsedLast = _padUsedLast;
        InputReady?.Invoke(world);

        double dt = _timer.Next(measured);
        world.StepFrame(dt, _drawCurrent ??= () => DrawFrame(_stepping!));
        FramesRun++;
        if (_options.ScreenshotPath is { } shot && world.Clock.FrameCount == _options.ScreenshotFrame)
        {
            try { SaveScreenshot(shot); ScreenshotSaved?.Invoke(shot); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { ScreenshotError = ex.Message; }
        }
        if (_screenshotRequested) SaveF12Screenshot();
        LastWorkMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        FrameDone?.Invoke(world);
        EndFrame();
    }

    private DeviceSample SampleDevices() => new(
        Raylib.GetMousePosition(),
        Raylib.GetMouseDelta(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A),
        Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D),
        SamplePad());

    /// <summary>The first gamepad, if one is connected.</summary>
    private static PadSample SamplePad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        return new PadSample(true,
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown));
    }

    private void UpdateViewport()
    {
        _viewport = PortraitViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void UpdateVisibility(World world)
    {
        bool visible = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (visible == _visible) return;
        _visible = visible;
        if (!visible && _devices.FingerDown) { _devices.Reset(); _liftFinger = true; }
        VisibilityChanged?.Invoke(visible);
        if (visible) _timer.AfterGap();
    }

    private void DrawFrame(World world)
    {
        Raylib.BeginDrawing();
        // Clears depth as well; the bars beside the portrait area stay black.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _scene.Draw(world, CameraPose.FromScene(world), _viewport);
        DrawCanvas(world);
        DrawOverlays(world);
    }

    /// <summary>Presents the frame (and polls input for the next), then waits for the frame
    /// cap. Raylib's own F12 capture happens in here and lands in the private folder, emptied at once.</summary>
    private void EndFrame()
    {
        Raylib.EndDrawing();
        if (FrameCap) _pacer.Wait();
        if (Raylib.IsKeyDown(KeyboardKey.F12) || Raylib.IsKeyReleased(KeyboardKey.F12)) EmptyScratch();
    }

    private void EmptyScratch()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(_raylibScratch)) File.Delete(f);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.GeometryClosing is { } closing)
        {
            try { closing(CurrentGeometry()); }
            catch (IOException ex) { Engine.Log.Warning($"the window's size and position were not saved: {ex.Message}"); }
        }
        CloseAudio();
        _scene.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(_raylibScratch, recursive: true); } catch (IOException) { }
    }
}
