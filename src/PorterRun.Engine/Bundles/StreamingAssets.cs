namespace PorterRun.Engine.Bundles;

/// <summary>
/// The current world's folder of asset bundles (<see cref="World.StreamingAssetsFolder"/>): the
/// host sets it from the content folder it found; until then it is content/StreamingAssets next
/// to the binaries. Bundles are read with plain file access, not through <see cref="Content"/>.
/// </summary>
public static class StreamingAssets
{
    public static string Folder
    {
        get => World.Current?.StreamingAssetsFolder ?? World.DefaultStreamingAssetsFolder;
        set => (World.Current ?? throw new InvalidOperationException("no world: the streaming-assets folder belongs to a world")).StreamingAssetsFolder = value;
    }

    /// <summary>The file <paramref name="name"/> in <see cref="Folder"/>, joined by the platform's
    /// path rules. A name that would leave the folder (absolute, "..", a backslash) is refused
    /// with <see cref="BundleFormatException"/>.</summary>
    public static string PathOf(string name) => IsBundleName(name)
        ? Path.Combine(Folder, name)
        : throw new BundleFormatException(NotABundleName(name));

    internal static string NotABundleName(string name) =>
        $"bundle name \"{name}\" must be a relative path inside the streaming-assets folder";

    /// <summary>A bundle name stays inside the folder: relative, '/'-separated, no empty, "." or ".." segments.</summary>
    public static bool IsBundleName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\') && !name.Contains(':') && !name.Contains('\0')
        && name.Split('/').All(s => s is not ("" or "." or ".."));
}
