using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

/// <summary>F5 restarts the level that is on screen, whichever way the game chose it: the stored
/// level, or a level drawn at random once the stored number is past the last one. The stored
/// numbers stay as they were.</summary>
public sealed class ReloadKeepsTheLevelTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"porterrun-reload-level-{Guid.NewGuid():N}");
    // The world first: the temp store and stand-ins install themselves as the current world's.
    private readonly HeadlessHost _host = new(5);
    private readonly TempSettings _settings = new();
    private readonly PlatformScope _platform = new();

    public ReloadKeepsTheLevelTests()
    {
        ShippedRun.CopyContentTo(_root);
        GameEntry.RegisterComponents();
        _host.World.ContentSource = new ContentLibrary(_root);
    }

    /// <summary>A stored level the content holds, and one past the last level (a random draw).</summary>
    public static TheoryData<int> Stored => new() { 3, 1_000 };

    [Theory]
    [MemberData(nameof(Stored))]
    public void F5_RestartsTheLevelOnScreen_AndLeavesTheStoredNumbers(int stored)
    {
        var store = _settings.Reopen();
        store.SetInt(SaveManager.LevelIdKey, stored);
        GameEntry.Boot(_host.World);
        _host.Step();
        var played = LevelRun.Instance!.level!;
        var keys = (store.GetInt(SaveManager.LevelIdKey, 0), store.GetInt(SaveManager.LastLevelIdKey, 0));
        for (int i = 0; i < 30; i++) _host.Step();

        Assert.Null(ContentReload.Reload(_host.World));

        var again = LevelRun.Instance!.level!;
        Assert.NotSame(played, again);
        Assert.Equal(played.Name, again.Name);
        Assert.Equal(keys, (store.GetInt(SaveManager.LevelIdKey, 0), store.GetInt(SaveManager.LastLevelIdKey, 0)));
    }

    public void Dispose()
    {
        _host.Dispose();
        _platform.Dispose();
        _settings.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
