using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// What the app puts in place before the game boots: the data folder, the settings store (with
/// <c>--level</c>), the desktop platform services, the content source and streaming-assets
/// folder, all given to the run's world (see <see cref="InstallInto"/>).
/// </summary>
internal sealed class PlatformSetup : IDisposable
{
    /// <summary>The settings key of the player's level number.</summary>
    public const string LevelKey = "LEVELID_NEW";

    /// <summary>Templates every level run needs (and at least one level); all are loaded before boot
    /// so a broken one stops the game with one message instead of failing inside the first frame.
    /// The content check then loads every level there is.</summary>
    private static readonly string[] RequiredContent =
        [GameEntry.BootScenePath, "GUI/main_ui", GameContentCheck.RunnerPath, LevelTemplates.PathOf(1)];

    private readonly DataFolderLock _lock;

    private PlatformSetup(string dataFolder, DataFolderLock folderLock, SettingsStore settings)
    {
        _lock = folderLock;
        DataFolderPath = dataFolder;
        Settings = settings;
    }

    /// <summary>The folder for the settings store, analytics log and screenshots.</summary>
    public string DataFolderPath { get; }
    public SettingsStore Settings { get; }

    /// <summary>Installs everything for a run with <paramref name="options"/>: the data folder is
    /// <c>--data-dir</c>, else "PorterRun" in the user's data folder ($XDG_DATA_HOME or
    /// ~/.local/share on Linux), held locked until this is disposed; <c>--level N</c> is written
    /// under <see cref="LevelKey"/>. Call it after <see cref="InstallContent"/> has succeeded: a
    /// run that cannot start must not have written anything. Throws
    /// <see cref="DataFolderInUseException"/> when another instance holds the folder and
    /// <see cref="SettingsUnreadableException"/> when the save exists but cannot be read; either
    /// way nothing has been written.</summary>
    public static PlatformSetup Install(AppOptions options)
    {
        var folder = DataFolderOf(options);
        var folderLock = DataFolderLock.Take(folder);
        try
        {
            if (folderLock.IsReadOnly)
                Log.Warning($"the data folder {folder} cannot be written: the game plays, but progress and settings are not kept this session");
            var settings = new SettingsStore(folder) { SoleWriter = true, MayWrite = folderLock.Hold };
            settings.Open();
            if (options.Level is int level) settings.SetInt(LevelKey, level);
            return new PlatformSetup(folder, folderLock, settings);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    public void Dispose() => _lock.Dispose();

    /// <summary>Gives <paramref name="world"/> this run's settings store, the content and its
    /// streaming assets, and the desktop platform services; returns the social stand-in, whose
    /// hide callback the window's visibility drives.</summary>
    public DesktopSocialSdk InstallInto(World world, ContentLibrary library)
    {
        world.Settings = Settings;
        UseContent(world, library);
        return world.Platform.InstallDesktop(DataFolderPath, _lock.Hold);
    }

    /// <summary>Makes <paramref name="library"/> the world's content source and streaming assets
    /// (at start-up, and again on a reload).</summary>
    public static void UseContent(World world, ContentLibrary library)
    {
        world.ContentSource = library;
        world.StreamingAssetsFolder = library.StreamingAssetsFolder;
    }

    /// <summary>The data folder a run with <paramref name="options"/> uses (absolute).</summary>
    public static string DataFolderOf(AppOptions options) => Path.GetFullPath(options.DataDir ?? DataFolder.Default);

    /// <summary>The stored level number, for the stats overlay.</summary>
    public int? StoredLevel() => Settings.HasKey(LevelKey) ? Settings.GetInt(LevelKey, 1) : 1;

    /// <summary>The content folder (<c>--content</c>, else the shipped one next to the binaries,
    /// else above the working directory), to be the world's content source and streaming assets
    /// (<see cref="InstallInto"/>). Throws <see cref="ContentFolderException"/> when it is missing or unreadable, and
    /// <see cref="ContentException"/> or <see cref="MissingContentException"/> when a template every
    /// run needs is broken or missing: loading them all now stops the game with one message before
    /// anything is written, instead of failing inside a frame. The library serialises its loads, so
    /// this may run on a worker while the window opens; the game boots only after it returns. The
    /// F5 reload checks a folder through this too, so it refuses what start-up would.</summary>
    public static ContentLibrary InstallContent(string? contentDir)
    {
        string root;
        if (contentDir is not null) root = contentDir;
        else
        {
            try { root = ContentLibrary.FindContentRoot(); }
            catch (DirectoryNotFoundException ex) { throw new ContentFolderException(ex.Message); }
        }
        var resources = Path.Combine(root, "Resources");
        if (!Directory.Exists(root)) throw new ContentFolderException($"content folder \"{root}\" does not exist");
        if (!Directory.Exists(resources)) throw new ContentFolderException($"content folder \"{root}\" has no Resources/ folder");
        try { using var _ = Directory.EnumerateFileSystemEntries(resources).GetEnumerator(); }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            throw new ContentFolderException($"content folder \"{root}\" cannot be read: {ex.Message}");
        }
        var library = new ContentLibrary(root);
        GameEntry.RegisterComponents();
        foreach (var path in RequiredContent)
            if (library.Load(path) is null) throw new MissingContentException($"the content file for \"{path}\" is missing from \"{root}\"");
        // Levels are played in order: a file missing between others is a hole, not the end.
        int levels = LevelTemplates.CountIn(library.Load);
        if (LevelTemplates.NumbersIn(library.EnumeratePaths()).Any(n => n > levels))
            throw new MissingContentException($"the content file for \"{LevelTemplates.PathOf(levels + 1)}\" is missing from \"{root}\"");
        GameContentCheck.Check(library.Load);
        return library;
    }
}
