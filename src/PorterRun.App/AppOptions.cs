namespace PorterRun.App;

/// <summary>What the command line asked for, checked and with paths made absolute.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>The seed of the engine's random generator (chosen at random when not given, and
    /// shown on the stats overlay so a run can be repeated).</summary>
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    /// <summary>Settings store, analytics log and screenshots go here instead of the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Stored as the level number ("LEVELID_NEW") before boot.</summary>
    public int? Level { get; init; }
    public string? InputFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public int? AtFrame { get; init; }
    /// <summary>Write a top-down map of this level to <see cref="ScreenshotFile"/> instead of running.</summary>
    public int? LevelMap { get; init; }
    public string? ReportFile { get; init; }
    public string? RecordFile { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The content folder (holding Resources/) to load instead of the shipped one.</summary>
    public string? ContentDir { get; init; }
    /// <summary>With <see cref="Autoplay"/>: stop once this many level runs have been left (the
    /// result screen's button pressed and the next run entered). Null: one run when headless
    /// without <see cref="Frames"/>, else no limit.</summary>
    public int? Runs { get; init; }
    /// <summary>Print <see cref="GameRunner.FirstFrameLine"/> once the window has shown the game's first frame.</summary>
    public bool MarkFirstFrame { get; init; }
    /// <summary>The window draws as fast as it can: no vsync, no cap at 60 frames a second.</summary>
    public bool NoFrameCap { get; init; }
    /// <summary>No sound this session (the stored mute setting is left as it is).</summary>
    public bool Mute { get; init; }

    /// <summary>Frames advance by exactly 1/60 s: headless, replayed, recorded or played by the
    /// autoplayer, so a run with the same seed repeats frame for frame, with or without a window.</summary>
    public bool FixedFrameTime => Headless || InputFile is not null || RecordFile is not null || Autoplay;
}
