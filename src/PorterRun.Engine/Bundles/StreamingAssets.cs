namespace PorterRun.Engine;

/// <summary>
/// The folder of asset bundles (content/StreamingAssets). The host sets <see cref="Folder"/>
/// from the content folder it found; until then it is content/StreamingAssets next to the
/// binaries. Bundles are read with plain file access, not through <see cref="Content"/>.
/// </summary>
public static class StreamingAssets
{
    private static string? _folder;

    public static string Folder
    {
        get => _folder ?? Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");
        set => _folder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The file <paramref name="name"/> in <see cref="Folder"/>, joined by the platform's path rules.</summary>
    public static string PathOf(string name) => Path.Combine(Folder, name);
}
