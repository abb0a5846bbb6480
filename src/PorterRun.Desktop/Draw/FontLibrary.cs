using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// TrueType fonts rasterised once at a large size and drawn scaled with bilinear filtering, which
/// stays crisp from HUD headlines down to small labels. The default is the DejaVu Sans Bold shipped
/// in content/Fonts; without it (a broken install) Raylib's built-in font keeps the window usable.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFontFile = "DejaVuSans-Bold.ttf";
    private const int RasterSize = 64;
    private readonly Dictionary<string, RlFont> _byPath = new(StringComparer.Ordinal);

    public FontLibrary(string? contentRoot)
    {
        var path = contentRoot is null ? null : Path.Combine(contentRoot, "Fonts", DefaultFontFile);
        Default = path is not null && File.Exists(path) ? Get(path) : Raylib.GetFontDefault();
        IsDefaultShipped = path is not null && File.Exists(path);
        if (!IsDefaultShipped) Engine.Log.Warning($"font {DefaultFontFile} not found under content/Fonts; using Raylib's built-in font");
    }

    public RlFont Default { get; }
    public bool IsDefaultShipped { get; }

    /// <summary>Latin-1 plus the few signs the HUD and menus use (×, …, –, −, •, ★, the arrows).</summary>
    internal static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat([0x2013, 0x2014, 0x2022, 0x2026, 0x2212, 0x2605, 0x2190, 0x2191, 0x2192, 0x2193])
        .ToArray();

    public RlFont Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return Default;
        // One font file, one atlas, however its path was spelled.
        path = Path.GetFullPath(path);
        if (_byPath.TryGetValue(path, out var f)) return f;
        if (!File.Exists(path)) return _byPath[path] = Default;
        var font = Raylib.LoadFontEx(path, RasterSize, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return _byPath[path] = font;
    }

    public void Dispose()
    {
        foreach (var f in _byPath.Values.Distinct())
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _byPath.Clear();
    }
}
