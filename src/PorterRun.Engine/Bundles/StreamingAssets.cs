namespace PorterRun.Engine;

/// <summary>
/// The current world's folder of asset bundles (<see cref="World.StreamingAssetsFolder"/>): the
/// host sets it from the content folder it found; until then it is content/StreamingAssets next
/// to the binaries. Bundles are read with plain file access, not through <see cref="Content"/>.
/// </summary>
public static class StreamingAssets
{
    private static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    public static string Folder
    {
        get => World.Current?.StreamingAssetsFolder ?? DefaultFolder;
        set => (World.Current ?? throw new InvalidOperationException("no world: the streaming-assets folder belongs to a world")).StreamingAssetsFolder = value;
    }

    /// <summary>The file <paramref name="name"/> in <see cref="Folder"/>, joined by the platform's path rules.</summary>
    public static string PathOf(string name) => Path.Combine(Folder, name);
}
