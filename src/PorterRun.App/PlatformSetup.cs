using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// What the app puts in place before the game boots: the data folder, the settings store (with
/// <c>--level</c>), the desktop platform services, the content source and streaming-assets
/// folder, and the connection from the window's visibility to the social stand-in's hide callback.
/// </summary>
internal sealed class PlatformSetup
{
    /// <summary>The settings key of the player's level number.</summary>
    public const string LevelKey = "LEVELID_NEW";

    private readonly ISocialSdk _social;

    private PlatformSetup(string dataFolder, SettingsStore settings, ISocialSdk social)
    {
        DataFolderPath = dataFolder;
        Settings = settings;
        _social = social;
    }

    /// <summary>The folder for the settings store, analytics log and screenshots.</summary>
    public string DataFolderPath { get; }
    public SettingsStore Settings { get; }

    /// <summary>Installs everything for a run with <paramref name="options"/>: the data folder is
    /// <c>--data-dir</c>, else "PorterRun" in the user's data folder ($XDG_DATA_HOME or
    /// ~/.local/share on Linux); <c>--level N</c> is written under <see cref="LevelKey"/>.</summary>
    public static PlatformSetup Install(AppOptions options)
    {
        var folder = Path.GetFullPath(options.DataDir ?? DataFolder.Default);
        Directory.CreateDirectory(folder);
        var settings = new SettingsStore(folder);
        SettingsStore.Current = settings;
        if (options.Level is int level) settings.SetInt(LevelKey, level);
        var social = Platform.InstallDesktop(folder);
        InstallContent();
        return new PlatformSetup(folder, settings, social);
    }

    /// <summary>The stored level number, for the stats overlay.</summary>
    public int? StoredLevel() => Settings.HasKey(LevelKey) ? Settings.GetInt(LevelKey, 1) : 1;

    /// <summary>Called when the window is hidden (false) or shown again (true): the social
    /// stand-in's hide callback stops game time while the game is not seen.</summary>
    public void OnWindowVisibility(bool visible) => _social.SetGameShown(visible);

    /// <summary>The shipped content folder (next to the binaries, else above the working
    /// directory) as the content source, and its streaming assets for the bundles.</summary>
    private static void InstallContent()
    {
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        Content.Source = library;
        StreamingAssets.Folder = library.StreamingAssetsFolder;
    }
}
