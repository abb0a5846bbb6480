/*
 * Checks the ways ResManager finds assets: single assets by path, sprites from a cached atlas or a
 * bundle file, and bundles together with their dependencies. The manifest is opened when the
 * instance is created, so a test has to enter its world, choose the streaming folder and hook the
 * bundle opener before it first touches Instance. FakeContent records loads and CountOpens records
 * opened files, which lets the tests tell a cache hit from a second load.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class ResManagerTests
{
    /// <summary>
    /// Compared in full with the logged warning, so any change to that message's wording or spacing
    /// has to be made here too.
    /// </summary>
    private const string Missing = "No elves named ui_missingwere found in the atlas";

    /// <summary>
    /// The texture comes first, which puts ui_complete at index 2, where a test looks for it. Each
    /// call builds new objects, so an atlas that was loaded again can be told from the earlier one.
    /// </summary>
    private static object[] UiSheet()
    {
        var texture = new Texture { Name = "ui", Width = 256, Height = 256 };
        return
        [
            texture,
            new Sprite { Name = "ui_fail", Texture = texture },
            new Sprite { Name = "ui_complete", Texture = texture },
        ];
    }

    /// <summary>Counts bundle opens by file name, for the ResManager of this world.</summary>
    private static List<string> CountOpens()
    {
        var opened = new List<string>();
        // The name is noted before the file is opened, so attempts that fail are counted as well.
        // The returned list keeps filling as the test goes on.
        ResManager.OpenBundleFile = path =>
        {
            opened.Add(Path.GetFileName(path));
            return AssetBundle.LoadFromFile(path);
        };
        return opened;
    }

    [Theory]
    [InlineData("Women3")]
    [InlineData("anything")]
    [InlineData("")]
    public void LoadAsset_UsesOnlyThePath(string assetName)
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        var women = SceneObject.CreateDetached("Women3");
        content.Single["Characters/Women3"] = women;

        // The object comes back whether the name matches, differs or is empty, so a wrong asset
        // name goes unnoticed and only the path matters.
        Assert.Same(women, ResManager.Instance!.LoadAsset<SceneObject>("Characters/Women3", assetName));
    }

    [Fact]
    public void LoadAsset_OfAnotherType_FailsWithATypeError_OfNothing_ReturnsNone()
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        content.Single["Materials/x_2"] = new Material { Name = "x_2" };
        var res = ResManager.Instance!;

        // Callers face two outcomes: an asset of the wrong type throws and names its path, while a
        // path with nothing behind it quietly gives null.
        var ex = Assert.Throws<InvalidCastException>(() => res.LoadAsset<SceneObject>("Materials/x_2", "x_2"));
        Assert.Contains("Materials/x_2", ex.Message);
        Assert.Null(res.LoadAsset<SceneObject>("Maps/level9", "level9"));
    }

    [Fact]
    public void LoadSprite_LoadsTheAtlasOnce_ThenLooksUpTheCachedAssets()
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        content.Sheets["ui"] = UiSheet;
        var res = ResManager.Instance!;

        var fail = res.LoadSprite("ui", "ui_fail", true);
        var complete = res.LoadSprite("ui", "ui_complete", true);

        Assert.Equal("ui_fail", fail!.Name);
        Assert.Equal("ui_complete", complete!.Name);
        // Two sprites cost one load. The sprite handed out is the very object in the cached array,
        // not a copy.
        Assert.Equal(new[] { "LoadAll ui" }, content.Loads);
        Assert.Same(complete, res.Atlases["ui"][2]);
    }

    [Fact]
    public void LoadSprite_MissingFromACachedAtlas_WarnsTwice_ReturnsNone_AndReplacesTheEntry()
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        content.Sheets["ui"] = UiSheet;
        var res = ResManager.Instance!;
        res.LoadSprite("ui", "ui_fail", true);
        var before = res.Atlases["ui"];
        using var log = new LogCapture();

        Assert.Null(res.LoadSprite("ui", "ui_missing", true));
        // The first warning comes from searching the cached atlas, the second from searching it
        // again after a reload. The reload replaces the cache entry even though the sprite is
        // still not found.
        Assert.Equal(new[] { Missing, Missing }, log.Messages(LogLevel.Warning));
        Assert.NotSame(before, res.Atlases["ui"]);
        Assert.Equal(new[] { "LoadAll ui", "LoadAll ui" }, content.Loads);
    }

    [Fact]
    public void LoadSprite_MissingFromAFreshAtlas_WarnsOnce_AndCachesTheAtlas()
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        content.Sheets["ui"] = UiSheet;
        var res = ResManager.Instance!;
        using var log = new LogCapture();

        Assert.Null(res.LoadSprite("ui", "ui_missing", true));
        // An atlas that has only just been loaded is searched once and not reloaded, hence a
        // single warning. It stays cached despite the miss.
        Assert.Equal(new[] { Missing }, log.Messages(LogLevel.Warning));
        Assert.True(res.Atlases.ContainsKey("ui"));
    }

    [Fact]
    public void SpriteAtlas_TakesTheFirstSpriteWithExactlyThatName()
    {
        using var world = World.Enter(1);
        var res = ResManager.Instance!;
        var first = new Sprite { Name = "coin" };
        // Each entry before the expected one is a trap: a null, a texture with the right name, and
        // a sprite differing only in case. The last entry is a duplicate that must lose to the
        // earlier sprite.
        object?[] assets = [null, new Texture { Name = "coin" }, new Sprite { Name = "Coin" }, first, new Sprite { Name = "coin" }];
        using var log = new LogCapture();

        Assert.Same(first, res.SpriteAtlas(assets, "coin"));
        Assert.Null(res.SpriteAtlas(assets, "COIN"));
        Assert.Equal(new[] { "No elves named COINwere found in the atlas" }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAtlas_MakesTheNextLoadSpriteLoadAgain()
    {
        using var world = World.Enter(1);
        using var content = new FakeContent();
        content.Sheets["ui"] = UiSheet;
        var res = ResManager.Instance!;
        res.LoadSprite("ui", "ui_fail", true);

        res.DeleteAtlas("ui");
        // Deleting an atlas that was never loaded does nothing and does not throw.
        res.DeleteAtlas("never-loaded");
        Assert.False(res.Atlases.ContainsKey("ui"));
        Assert.NotNull(res.LoadSprite("ui", "ui_fail", true));
        Assert.Equal(2, content.Loads.Count);
    }

    [Fact]
    public void Creation_LoadsTheShippedManifest()
    {
        using var world = World.Enter(1);
        using var assets = new StreamingAssetsScope(StreamingAssetsScope.Shipped());
        var manifest = ResManager.Instance!.Manifest;

        Assert.NotNull(manifest);
        Assert.Equal(new[] { "pickups" }, manifest.GetAllDependencies("track"));
    }

    [Fact]
    public void LoadAssetBundle_OfTwoBundlesDependingOnEachOther_OpensEachOnce_CachesBoth_AndReturnsTheOneAskedFor()
    {
        using var world = World.Enter(1);
        using var assets = new StreamingAssetsScope(StreamingAssetsScope.Shipped());
        var opened = CountOpens();
        var res = ResManager.Instance!;

        var track = res.LoadAssetBundle("track");
        Assert.Equal("track", track!.Name);
        // The manifest bundle comes first, opened on creation, then the bundle asked for, then its
        // dependency. As the two depend on each other, following dependencies without remembering
        // what was already opened would never end.
        Assert.Equal(new[] { "Android", "track", "pickups" }, opened);
        Assert.Same(track, res.Bundles["track"]);
        Assert.Equal("pickups", res.Bundles["pickups"]!.Name);

        Assert.Same(res.Bundles["pickups"], res.LoadAssetBundle("pickups"));
        Assert.Same(track, res.LoadAssetBundle("track"));
        // Still three opens: both later requests were answered from the cache, including the one
        // for a bundle loaded only as a dependency.
        Assert.Equal(3, opened.Count);
    }

    [Fact]
    public void LoadSprite_FromABundleFile_OpensItDirectly_NotThroughTheBundleCache()
    {
        using var world = World.Enter(1);
        using var assets = new StreamingAssetsScope(StreamingAssetsScope.Shipped());
        var opened = CountOpens();
        var res = ResManager.Instance!;

        var coin = res.LoadSprite("pickups", "coin_small", false);
        // Passing false makes LoadSprite read a bundle file instead of an atlas from the content.
        // The file is opened once for both sprites, yet Bundles stays empty, so code looking there
        // will not find it.
        Assert.Equal("coin_small", coin!.Name);
        Assert.Empty(res.Bundles);
        Assert.NotNull(res.LoadSprite("pickups", "coin_large", false));
        Assert.Equal(new[] { "Android", "pickups" }, opened);
    }

    [Fact]
    public void WithoutAManifestBundle_OnlyLoadAssetBundleFails()
    {
        // The folder is only named, never created, so no manifest can be found in it.
        var empty = Path.Combine(Path.GetTempPath(), "porterrun-tests-" + Guid.NewGuid().ToString("N"));
        using var world = World.Enter(1);
        using var assets = new StreamingAssetsScope(empty);
        using var content = new FakeContent();
        content.Sheets["ui"] = UiSheet;
        content.Single["GUI/main_ui"] = SceneObject.CreateDetached("main_ui");
        // The capture has to start before Instance is touched, because the error about the
        // manifest is logged during creation. Creation itself still succeeds, and the exception
        // comes only when a bundle is asked for.
        using var log = new LogCapture();
        var res = ResManager.Instance!;

        Assert.Null(res.Manifest);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(Path.Combine(empty, "Android")));
        Assert.NotNull(res.LoadAsset<SceneObject>("GUI/main_ui", "main_ui"));
        Assert.NotNull(res.LoadSprite("ui", "ui_fail", true));
        var ex = Assert.Throws<InvalidOperationException>(() => res.LoadAssetBundle("track"));
        Assert.Contains("manifest", ex.Message);
    }

    [Fact]
    public void LoadAssetBundle_OfAMissingFile_CachesNone_AndDoesNotTryAgain()
    {
        var folder = Path.Combine(Path.GetTempPath(), "porterrun-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The manifest lists ghost as a dependency of level, but only level gets a file, so
            // opening the dependency must fail.
            File.WriteAllText(Path.Combine(folder, "Android"), "porterrun-bundle 1\nmanifest manifest\ndependencies level ghost\n");
            File.WriteAllText(Path.Combine(folder, "level"), "porterrun-bundle 1\nmaterial m\n");
            using var world = World.Enter(1);
            using var assets = new StreamingAssetsScope(folder);
            var opened = CountOpens();
            var res = ResManager.Instance!;

            Assert.NotNull(res.LoadAssetBundle("level"));
            // A failed open is cached as a null entry, so a key in Bundles does not prove that the
            // bundle was loaded. The bundle asked for is still returned without its dependency.
            Assert.True(res.Bundles.ContainsKey("ghost"));
            Assert.Null(res.Bundles["ghost"]);
            res.LoadAssetBundle("level");
            // The second request for level adds nothing to the list: neither level nor ghost is
            // opened again.
            Assert.Equal(new[] { "Android", "level", "ghost" }, opened);
        }
        finally
        {
            // The using declarations sit inside the try block, so the world and the folder scope
            // are disposed before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
