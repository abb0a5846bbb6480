namespace PorterRun.Engine.Content;

/// <summary>The kinds of content file, each with its own extension (a content path names a file
/// without it).</summary>
internal enum ContentKind
{
    Template,
    Material,
    Sheet,
    Mesh,
    Font,
    Png,
    TrueType,
    Sound,
}

internal static class ContentKinds
{
    /// <summary>In resolution order: a sheet comes before the PNG it describes, which shares its path.</summary>
    public static readonly (ContentKind kind, string extension)[] All =
    [
        (ContentKind.Template, ".template.jsonc"),
        (ContentKind.Material, ".material.jsonc"),
        (ContentKind.Sheet, ".sheet.jsonc"),
        (ContentKind.Mesh, ".mesh.jsonc"),
        (ContentKind.Font, ".font.jsonc"),
        (ContentKind.Png, ".png"),
        (ContentKind.TrueType, ".ttf"),
        (ContentKind.Sound, ".wav"),
        (ContentKind.Sound, ".ogg"),
    ];
}
