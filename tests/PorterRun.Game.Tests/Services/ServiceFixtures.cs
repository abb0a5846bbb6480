using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

/// <summary>A settings store over a fresh temp folder, installed as the current store.</summary>
internal sealed class TempSettings : IDisposable
{
    private readonly SettingsStore? _previous = SettingsStore.HasCurrent ? SettingsStore.Current : null;

    public TempSettings()
    {
        Folder = Path.Combine(Path.GetTempPath(), "porterrun-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Reopen();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, SettingsStore.FileName);

    /// <summary>A new store over the same folder, as the next run of the game would open.</summary>
    public SettingsStore Reopen() => SettingsStore.Current = new SettingsStore(Folder);

    /// <summary>What is on disk now, read by a store of its own.</summary>
    public int? OnDisk(string key)
    {
        var s = new SettingsStore(Folder);
        return s.HasKey(key) ? s.GetInt(key) : null;
    }

    public void Dispose()
    {
        SettingsStore.Current = _previous!;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Content by path from a table, counting loads; installed as the content source.</summary>
internal sealed class FakeContent : IContentSource, IDisposable
{
    private readonly IContentSource? _previous = Content.HasSource ? Content.Source : null;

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

    public void Dispose() => Content.Source = _previous!;
}

/// <summary>Recording analytics and Android bridge and a desktop social stand-in, for one test.</summary>
internal sealed class PlatformScope : IDisposable
{
    public PlatformScope(ISocialSdk? social = null)
    {
        Platform.Reset();
        Platform.Analytics = Analytics;
        Platform.Android = Android;
        Platform.Social = social ?? new DesktopSocialSdk();
    }

    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAndroidBridge Android { get; } = new();

    public void Dispose() => Platform.Reset();
}

/// <summary>Points the streaming-assets folder somewhere for one test.</summary>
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

    public void Dispose() => StreamingAssets.Folder = "";
}
