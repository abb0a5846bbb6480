namespace PorterRun.Engine.Bundles;

/// <summary>
/// A bundle of assets read from one file of the streaming-assets folder (see
/// <see cref="BundleReader"/> for the format): materials, textures, sprites and the build's
/// <see cref="BundleManifest"/>. Opening reads and checks the whole file; the assets belong to
/// the bundle and are never unloaded.
/// </summary>
[SharedWhenCopied]
public sealed class AssetBundle
{
    private readonly Asset[] _assets;

    internal AssetBundle(string filePath, Asset[] assets)
    {
        FilePath = filePath;
        Name = System.IO.Path.GetFileName(filePath);
        _assets = assets;
    }

    /// <summary>The bundle's name: its file name.</summary>
    public string Name { get; }
    public string FilePath { get; }

    /// <summary>Opens the bundle file at <paramref name="path"/>; null, with an error logged that
    /// names the file (and the line for bad content), when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return Open(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BundleFormatException)
        {
            Log.Error($"asset bundle cannot be opened: {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens the bundle file at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="BundleFormatException">The file is not a well-formed bundle.</exception>
    public static AssetBundle Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"{full}: no such file", full);
        var assets = BundleReader.Read(full, File.ReadAllText(full));
        return new AssetBundle(full, assets);
    }

    /// <summary>Every asset of the bundle, in file order (a new array each call).</summary>
    public object[] LoadAllAssets() => [.. _assets];

    /// <summary>The first asset of type <typeparamref name="T"/> named <paramref name="name"/>
    /// (case-sensitive), or null.</summary>
    public T? LoadAsset<T>(string name) where T : Asset
    {
        foreach (var a in _assets)
            if (a is T t && a.Name == name) return t;
        return null;
    }

    public string[] GetAllAssetNames() => _assets.Select(a => a.Name).ToArray();

    public override string ToString() => $"AssetBundle({Name})";
}
