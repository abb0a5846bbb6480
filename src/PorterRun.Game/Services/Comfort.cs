namespace PorterRun.Game.Services;

/// <summary>
/// The player's comfort settings, kept in the settings store beside the progress under their
/// own keys and read where they apply, so a change in the pause menu shows at once. None of
/// them changes what is played: only what is shown.
/// </summary>
public static class Comfort
{
    /// <summary>1: no camera shake, a soft edge tint instead of the full-screen flash, gentler confetti.</summary>
    public const string ReduceMotionKey = "REDUCE_MOTION";
    /// <summary>How a loss shows: <see cref="LossFlashAndNumber"/> or <see cref="LossNumberOnly"/>.</summary>
    public const string LossCueKey = "LOSS_CUE";
    /// <summary><see cref="NormalText"/> or <see cref="LargeText"/>.</summary>
    public const string TextSizeKey = "TEXT_SIZE";

    public const int LossFlashAndNumber = 0, LossNumberOnly = 1;
    public const int NormalText = 0, LargeText = 1;

    /// <summary>How much larger large text is drawn (never past its box); the window draws text,
    /// so it reads <see cref="TextSizeKey"/> from the store itself.</summary>
    public const float LargeTextScale = 1.25f;

    public static bool ReduceMotion => Read(ReduceMotionKey) == 1;

    /// <summary>False when the player asked for the "−N" alone, without a red flash or tint.</summary>
    public static bool LossFlash => Read(LossCueKey) != LossNumberOnly;

    private static int Read(string key) => SettingsStore.HasCurrent ? SettingsStore.Current.GetInt(key, 0) : 0;
}
