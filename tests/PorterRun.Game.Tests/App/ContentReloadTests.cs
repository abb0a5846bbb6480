using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Game.Tests.Services;

namespace PorterRun.Game.Tests.App;

/// <summary>Hot reload through the game: a copy of the shipped content, edited between frames.</summary>
public sealed class ContentReloadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"porterrun-reload-{Guid.NewGuid():N}");
    private readonly TempSettings _settings;
    private readonly PlatformScope _platform;
    private readonly HeadlessHost _host;

    public ContentReloadTests()
    {
        var shipped = ContentLibrary.FindContentRoot();
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        GameEntry.RegisterComponents();
        _host = new HeadlessHost(1);
        _settings = new TempSettings();
        _platform = new PlatformScope();
        _host.World.ContentSource = new ContentLibrary(_root);
        _settings.Reopen().SetInt("LEVELID_NEW", 1);
        GameEntry.Boot(_host.World);
        _host.Step();
    }

    private string LevelFile => Path.Combine(_root, "Resources", "Maps", "level1.template.jsonc");
    private SceneObject Level => Game.Instance!.level!;
    private float Bag1X => Level.GetChildByName("bag_1")!.Position.X;

    private void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(_root, relative);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void AnEditedLevel_IsPlayedFromTheNewFileAtOnce()
    {
        for (int i = 0; i < 90; i++) _host.Step();
        var before = Level;
        Assert.Equal(0f, Bag1X);
        Edit(LevelFile, "\"name\": \"bag_1\", \"position\": [0, 0, 6]", "\"name\": \"bag_1\", \"position\": [1.5, 0, 6]");

        Assert.Null(ContentReload.Reload(_host.World));

        Assert.NotSame(before, Level);
        Assert.Equal(1.5f, Bag1X, 3);
        Assert.Equal(GameStatus.WAITIING, Game.Instance!.gameStatus);
        for (int i = 0; i < 60; i++) _host.Step();
        Assert.True(Level.IsAlive());
    }

    [Theory]
    [InlineData("Resources/Materials/bag.material.jsonc", "\"color\"", "\"colour\"", "bag.material.jsonc")]
    [InlineData("Resources/Maps/level1.template.jsonc", "\"name\": \"bag_2\",", "\"name\": \"bag_2\" ", "level1.template.jsonc")]
    [InlineData("Resources/Maps/level1.template.jsonc", "\"name\": \"BornPos\"", "\"name\": \"StartHere\"", "BornPos")]
    [InlineData("Resources/Maps/scenery.jsonc", "\"meadow\"", "\"forest\"", "scenery.jsonc")]
    public void ABrokenFile_IsOneLineAndTheGameGoesOnWithWhatItHad(string file, string from, string to, string named)
    {
        var source = _host.World.ContentSource;
        Edit(file, from, to);

        var problem = ContentReload.Reload(_host.World);

        Assert.NotNull(problem);
        Assert.Contains(named, problem);
        Assert.DoesNotContain('\n', problem);
        // Still the good content, and a level that plays on.
        Assert.Equal(0f, Bag1X);
        Assert.NotNull(Level.GetChildByName("BornPos"));
        for (int i = 0; i < 120; i++) _host.Step();
        Assert.True(Level.IsAlive());
        Assert.Same(source, _host.World.ContentSource);

        // Fixed, the next reload takes.
        Edit(file, to, from);
        Assert.Null(ContentReload.Reload(_host.World));
    }

    public void Dispose()
    {
        _host.Dispose();
        _platform.Dispose();
        _settings.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
