using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// What the app puts in place before the game boots: the data folder, the settings store (with
/// <c>--level</c>), the content source, and the connection from the window's visibility to the
/// social stand-in's hide callback. Parts whose engine pieces are not in this build say so once.
/// </summary>
internal static class PlatformSetup
{
    /// <summary>The folder for the settings store, analytics log and screenshots: <c>--data-dir</c>,
    /// else "PorterRun" in the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    public static string DataFolder(AppOptions options)
    {
        var folder = options.DataDir ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "PorterRun");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Opens the settings store in <paramref name="dataFolder"/> and stores the level
    /// number of <c>--level</c> under "LEVELID_NEW".</summary>
    public static void InstallSettings(string dataFolder, int? level)
    {
        // The settings store is not part of this build yet: nothing to open, and --level cannot be kept.
        _ = dataFolder;
        if (level is int n) Log.Warning($"--level {n}: this build has no settings store yet, so the level number is not stored");
    }

    /// <summary>The level number shown on the stats overlay, once a settings store exists.</summary>
    public static int? StoredLevel() => null;

    /// <summary>Sets the content source to the shipped content folder.</summary>
    public static void InstallContent()
    {
        // The content library is not part of this build yet; the game boots without a source.
    }

    /// <summary>Called when the window is hidden (false) or shown again (true): the social
    /// stand-in's hide callback pauses the game while it is not seen.</summary>
    public static void OnWindowVisibility(bool visible)
    {
        // The social stand-in is not part of this build yet; losing focus leaves the game running.
        _ = visible;
    }
}
