using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>
/// Loads templates and sprites by path, and asset bundles with their dependencies. Templates and
/// sprite atlases come from <see cref="Content"/>; bundles from files of the streaming-assets
/// folder. Owns the bundle and atlas caches; the loaded assets themselves are the engine's.
/// </summary>
public sealed class ResManager : SceneSingleton<ResManager>
{
    /// <summary>The bundle that holds the build's bundle manifest.</summary>
    public const string ManifestBundleName = "Android";

    /// <summary>Loaded bundles by name; nothing ever leaves it. A bundle file that could not be
    /// opened is entered as null, so it is not tried again.</summary>
    public Dictionary<string, AssetBundle?> Bundles = new();
    /// <summary>Every asset of an atlas, by atlas path.</summary>
    public Dictionary<string, object[]> Atlases = new();
    /// <summary>The bundle manifest, loaded by the creation handler; null when the manifest
    /// bundle could not be opened.</summary>
    public BundleManifest? Manifest;

    private sealed class Opener
    {
        public Func<string, AssetBundle?> Open = AssetBundle.LoadFromFile;
    }

    private static readonly WorldLocal<Opener> _opener = new(static () => new Opener());

    /// <summary>How bundle files are opened in the current world; tests count the opens through it.</summary>
    internal static Func<string, AssetBundle?> OpenBundleFile
    {
        get => _opener.Current.Open;
        set => _opener.Current.Open = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var bundle = OpenBundleFile(StreamingAssets.PathOf(ManifestBundleName));
        if (bundle is null) return;
        Manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName);
    }

    /// <summary>The asset at content path <paramref name="abName"/> ("Maps/level3"), or null when
    /// there is none; <paramref name="assetName"/> is not used. The result is the template itself:
    /// instantiate it, never change it.</summary>
    /// <exception cref="InvalidCastException">The path holds an asset that is not a <typeparamref name="T"/>.</exception>
    public T? LoadAsset<T>(string abName, string assetName) where T : class
    {
        _ = assetName;
        var asset = Content.Load(abName);
        if (asset is null) return null;
        return asset as T ?? throw new InvalidCastException(
            $"\"{abName}\" holds a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>The sprite <paramref name="spriteName"/> of the atlas at <paramref name="atlasPath"/>:
    /// from the cached atlas when it has it, otherwise after loading the whole atlas again (from
    /// content when <paramref name="isResources"/>, else from the bundle file of that name),
    /// which replaces the cache entry.</summary>
    public Sprite? LoadSprite(string atlasPath, string spriteName, bool isResources)
    {
        if (Atlases.TryGetValue(atlasPath, out var cached))
        {
            var found = SpriteAtlas(cached, spriteName);
            if (found is not null) return found;
        }
        // A bundle file read this way is opened directly and is not entered in Bundles.
        var assets = isResources
            ? Content.LoadAll(atlasPath)
            : OpenBundleFile(StreamingAssets.PathOf(atlasPath))?.LoadAllAssets() ?? [];
        Atlases[atlasPath] = assets;
        return SpriteAtlas(assets, spriteName);
    }

    /// <summary>The first sprite in <paramref name="assets"/> named exactly <paramref name="spriteName"/>,
    /// or null with a warning.</summary>
    public Sprite? SpriteAtlas(object?[] assets, string spriteName)
    {
        foreach (var asset in assets)
        {
            if (asset is Sprite sprite && sprite.Name == spriteName) return sprite;
        }
        Log.Warning("No elves named " + spriteName + "were found in the atlas");
        return null;
    }

    /// <summary>The bundle <paramref name="abName"/>, with every bundle it depends on loaded too.
    /// A bundle enters the cache before its dependencies are visited, so cycles end.</summary>
    /// <exception cref="InvalidOperationException">The bundle manifest was not loaded at creation.</exception>
    public AssetBundle? LoadAssetBundle(string abName)
    {
        if (Manifest is null)
            throw new InvalidOperationException($"cannot load bundle \"{abName}\": the bundle manifest \"{ManifestBundleName}\" was not loaded");

        if (!Bundles.TryGetValue(abName, out var bundle))
        {
            bundle = OpenBundleFile(StreamingAssets.PathOf(abName));
            Bundles[abName] = bundle;
        }
        foreach (var dependency in Manifest.GetAllDependencies(abName))
        {
            if (!Bundles.ContainsKey(dependency))
                Bundles[dependency] = LoadAssetBundle(dependency);
        }
        return bundle;
    }

    /// <summary>Forgets the cached atlas; its assets stay loaded.</summary>
    public void DeleteAtlas(string atlasPath) => Atlases.Remove(atlasPath);
}
