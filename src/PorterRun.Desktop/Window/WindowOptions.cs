namespace PorterRun.Desktop.Window;

/// <summary>How the window host opens its window and paces its frames.</summary>
public sealed class WindowOptions
{
    /// <summary>A phone held upright, by default.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Porter Run";

    /// <summary>Cap frames at <see cref="TargetFrameRate"/> with vsync where available. The render
    /// benchmark turns it off.</summary>
    public bool FrameCap { get; init; } = true;
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Step every frame by exactly 1/<see cref="TargetFrameRate"/> s whatever the clock
    /// says, as the headless host does (replayed or recorded input), so runs repeat frame for frame.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>Save what the window shows after drawing frame <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public long ScreenshotFrame { get; init; } = -1;

    /// <summary>Where F12 saves screenshots (the data folder's "screenshots").</summary>
    public string ScreenshotFolder { get; init; } = Path.Combine(Path.GetTempPath(), "PorterRun", "screenshots");

    /// <summary>Shown on the stats overlay.</summary>
    public int Seed { get; init; }
    /// <summary>The game's version, shown on the stats overlay.</summary>
    public string Version { get; init; } = "";
    /// <summary>The level number for the stats overlay, when one is known.</summary>
    public Func<int?>? Level { get; init; }

    /// <summary>Show the stats overlay from the start.</summary>
    public bool ShowStats { get; init; }

    /// <summary>The volumes the pause menu shows and changes.</summary>
    public IReadOnlyList<VolumeRow>? Volumes { get; init; }

    /// <summary>How much larger than laid out the canvas and the pause menu draw text (the
    /// player's text size), read every frame.</summary>
    public Func<float>? TextScale { get; init; }

    /// <summary>The settings the pause menu steps through (the comfort settings).</summary>
    public IReadOnlyList<ChoiceRow>? Choices { get; init; }

    /// <summary>Where the window was when the game last closed; null opens it at
    /// <see cref="Width"/> × <see cref="Height"/> where the desktop puts it.</summary>
    public WindowGeometry? Geometry { get; init; }

    /// <summary>Called once as the window closes with its size, position and fullscreen state
    /// (the windowed size and position when it closes in fullscreen), to be remembered.</summary>
    public Action<WindowGeometry>? GeometryClosing { get; init; }
}
