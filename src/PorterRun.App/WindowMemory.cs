using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// The window's size, position and fullscreen state in the settings store, so the game opens
/// where it was closed. Keys of their own; nothing else in the store changes.
/// </summary>
internal static class WindowMemory
{
    public const string WidthKey = "WINDOW_WIDTH";
    public const string HeightKey = "WINDOW_HEIGHT";
    public const string XKey = "WINDOW_X";
    public const string YKey = "WINDOW_Y";
    public const string FullscreenKey = "WINDOW_FULLSCREEN";

    /// <summary>The remembered geometry, or null before the first close (or when damaged: a size
    /// below the minimum is not a window anyone left).</summary>
    public static WindowGeometry? Load(SettingsStore settings)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        int w = settings.GetInt(WidthKey), h = settings.GetInt(HeightKey);
        if (w < WindowGeometry.MinSize || h < WindowGeometry.MinSize) return null;
        return new WindowGeometry(w, h, settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(FullscreenKey) != 0);
    }

    public static void Save(SettingsStore settings, WindowGeometry g)
    {
        if (Load(settings) == g) return;
        settings.SetInt(WidthKey, g.Width);
        settings.SetInt(HeightKey, g.Height);
        settings.SetInt(XKey, g.X);
        settings.SetInt(YKey, g.Y);
        settings.SetInt(FullscreenKey, g.Fullscreen ? 1 : 0);
    }
}
