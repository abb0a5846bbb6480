using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

/// <summary>A settings store over a fresh temp folder, installed as the current world's store
/// (make the world first).</summary>
internal sealed class TempSettings : IDisposable
{
    public TempSettings()
    {
        Folder = Path.Combine(Path.GetTempPath(), "porterrun-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Reopen();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, SettingsStore.FileName);

    /// <summary>A new store over the same folder, as the next run of the game would open, given
    /// to the current world.</summary>
    public SettingsStore Reopen() => SettingsStore.Current = new SettingsStore(Folder);

    /// <summary>What is on disk now, read by a store of its own.</summary>
    public int? OnDisk(string key)
    {
        var s = new SettingsStore(Folder);
        return s.HasKey(key) ? s.GetInt(key) : null;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Content by path from a table, counting loads; installed as the current world's
/// content source (make the world first).</summary>
internal sealed class FakeContent : IContentSource, IDisposable
{
    public FakeContent() => Content.Source = this;

    public Dictionary<string, object> Single { get; } = new();
    /// <summary>Makes a fresh array for each LoadAll, as a reload would.</summary>
    public Dictionary<string, Func<object[]>> Sheets { get; } = new();
    public List<string> Loads { get; } = new();

    public object? Load(string path)
    {
        Loads.Add("Load " + path);
        return Single.GetValueOrDefault(path);
    }

    public object[] LoadAll(string path)
    {
        Loads.Add("LoadAll " + path);
        return Sheets.TryGetValue(path, out var make) ? make() : [];
    }

    public void Dispose() { }
}

/// <summary>Recording analytics and Android bridge and a desktop social stand-in, installed in
/// the current world (make the world first; <see cref="InstallIn"/> for another).</summary>
internal sealed class PlatformScope : IDisposable
{
    private readonly ISocialSdk _social;

    public PlatformScope(ISocialSdk? social = null)
    {
        _social = social ?? new DesktopSocialSdk();
        InstallIn(World.Current ?? throw new InvalidOperationException("make the world first"));
    }

    public void InstallIn(World world)
    {
        world.Platform.Reset();
        world.Platform.Analytics = Analytics;
        world.Platform.Android = Android;
        world.Platform.Social = _social;
    }

    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAndroidBridge Android { get; } = new();

    public void Dispose() { }
}

/// <summary>Points the current world's streaming-assets folder somewhere (make the world first).</summary>
internal sealed class StreamingAssetsScope : IDisposable
{
    public StreamingAssetsScope(string folder) => StreamingAssets.Folder = folder;

    /// <summary>The repository's content/StreamingAssets, found upward from the test binaries.</summary>
    public static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "StreamingAssets");
            if (File.Exists(Path.Combine(candidate, ResManager.ManifestBundleName))) return candidate;
        }
        throw new DirectoryNotFoundException("content/StreamingAssets not found above " + AppContext.BaseDirectory);
    }

    public void Dispose() { }
}
