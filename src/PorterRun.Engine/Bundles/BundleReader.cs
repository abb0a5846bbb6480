/*
 * Parses the text of a bundle into an array of assets in file order, in a single pass over its
 * lines. Read strips comments, checks the header, then splits each line into a kind, a name and
 * fields, and passes the fields to the method for that kind. Those methods remove the fields they
 * understand, so whatever remains is reported as unknown. Textures read so far are kept by name
 * for later sprites and materials to refer to. The first error ends the read with a
 * BundleFormatException, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;

namespace PorterRun.Engine.Bundles;

/// <summary>
/// Reads the bundle format, a small line format of our own:
/// <code>
/// # A '#' at the start of a line or after a space starts a comment (so color=#FF0000 is a value).
/// porterrun-bundle 1                                   (first line: format and version)
/// texture NAME size=WxH [file=PATH]                     (PATH relative to the bundle's folder)
/// sprite NAME texture=TEXTURE rect=X,Y,W,H              (a rectangle of a texture above)
/// material NAME color=#RRGGBB[AA] [texture=TEXTURE] [transparent] [unlit]
/// manifest NAME                                         (starts the build's manifest asset)
/// dependencies BUNDLE [DEP ...]                         (one line per bundle, after "manifest")
/// </code>
/// A texture must be declared before what uses it. Every error names the file and the line.
/// </summary>
internal static class BundleReader
{
    public const string Header = "porterrun-bundle 1";

    public static Asset[] Read(string filePath, string text)
    {
        var assets = new List<Asset>();
        var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        // Names are unique per kind, not per bundle: a texture and a sprite may both be called
        // "crate", but two sprites may not.
        var names = new HashSet<(string Kind, string Name)>();
        BundleManifest? manifest = null;
        bool headerSeen = false;
        var folder = Path.GetDirectoryName(filePath) ?? ".";
        var bundleName = Path.GetFileName(filePath);

        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' at the end of lines from Windows files; Trim removes
            // it, so the header comparison and the last token are not spoiled.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var ctx = new LineContext(filePath, i + 1);

            if (!headerSeen)
            {
                if (line != Header) throw ctx.Error($"not a bundle file: the first line must be \"{Header}\"");
                headerSeen = true;
                continue;
            }

            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var kind = tokens[0];
            if (kind == "dependencies")
            {
                // Dependencies carry no name of their own and go to the latest manifest entry, so
                // one must already have been read.
                if (manifest is null) throw ctx.Error("\"dependencies\" before any \"manifest\" entry");
                if (tokens.Length < 2) throw ctx.Error("\"dependencies\" needs a bundle name");
                foreach (var bundle in tokens[1..])
                    if (!StreamingAssets.IsBundleName(bundle))
                        throw ctx.Error(StreamingAssets.NotABundleName(bundle));
                // The first name is the bundle described and the rest, possibly none, are what it
                // needs; Add returns false when that bundle is listed already.
                if (!manifest.Add(tokens[1], tokens[2..]))
                    throw ctx.Error($"the dependencies of bundle \"{tokens[1]}\" are listed twice");
                continue;
            }

            if (tokens.Length < 2) throw ctx.Error($"\"{kind}\" needs a name");
            var name = tokens[1];
            var fields = ParseFields(ctx, tokens[2..]);
            Asset asset = kind switch
            {
                "texture" => ReadTexture(ctx, fields, folder),
                "sprite" => ReadSprite(ctx, fields, textures),
                "material" => ReadMaterial(ctx, fields, textures),
                "manifest" => manifest = new BundleManifest(),
                _ => throw ctx.Error($"unknown entry \"{kind}\" (expected texture, sprite, material, manifest or dependencies)"),
            };
            // Relies on each reader having taken its own fields out. A manifest takes none, so any
            // field on its line is refused here.
            if (fields.Count > 0) throw ctx.Error($"\"{kind}\" has no field \"{fields.Keys.First()}\"");
            if (!names.Add((kind, name))) throw ctx.Error($"a {kind} named \"{name}\" is already in this bundle");
            asset.Name = name;
            asset.Path = $"{bundleName}/{name}";
            // Registered only after its own line is complete, which is why a sprite or material
            // can find only textures declared above it.
            if (asset is Texture t) textures[name] = t;
            assets.Add(asset);
        }
        if (!headerSeen) throw new BundleFormatException($"{filePath}: not a bundle file: it is empty");
        return assets.ToArray();
    }

    private static Texture ReadTexture(LineContext ctx, Dictionary<string, string?> fields, string folder)
    {
        // Take gives null only when the field is absent, so this message means a missing size; a
        // bare "size" fails inside Take instead.
        var size = Take(ctx, fields, "size") ?? throw ctx.Error("a texture needs size=WxH");
        var parts = size.Split('x');
        if (parts.Length != 2 || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h) || w <= 0 || h <= 0)
            throw ctx.Error($"size \"{size}\" is not WxH with positive whole numbers");
        var texture = new Texture { Width = w, Height = h };
        if (Take(ctx, fields, "file") is { } file)
        {
            // The check is on the text, segment by segment: "art/box.png" passes, while
            // "art//box.png" and "art/../box.png" are refused, even though the latter would
            // resolve inside the folder.
            if (file.Length == 0 || Path.IsPathRooted(file) || file.Contains('\\') || file.Split('/').Any(s => s is "" or "." or ".."))
                throw ctx.Error($"file \"{file}\" must be a relative path inside the bundle's folder");
            var full = Path.Combine(folder, file);
            if (!File.Exists(full)) throw ctx.Error($"file \"{file}\" does not exist");
            texture.FilePath = full;
        }
        return texture;
    }

    private static Sprite ReadSprite(LineContext ctx, Dictionary<string, string?> fields, Dictionary<string, Texture> textures)
    {
        var texture = TakeTexture(ctx, fields, textures) ?? throw ctx.Error("a sprite needs texture=NAME");
        var rectText = Take(ctx, fields, "rect") ?? throw ctx.Error("a sprite needs rect=X,Y,W,H");
        var p = rectText.Split(',');
        if (p.Length != 4 || !TryInt(p[0], out int x) || !TryInt(p[1], out int y) || !TryInt(p[2], out int w) || !TryInt(p[3], out int h)
            || x < 0 || y < 0 || w <= 0 || h <= 0)
            throw ctx.Error($"rect \"{rectText}\" is not X,Y,W,H with whole numbers (W and H positive)");
        // Touching the far edge is allowed: in a 64x64 texture, rect 48,0,16,16 fits because 48 +
        // 16 = 64, while 49,0,16,16 does not.
        if (x + w > texture.Width || y + h > texture.Height)
            throw ctx.Error($"rect \"{rectText}\" lies outside texture \"{texture.Name}\" ({texture.Width}x{texture.Height})");
        return new Sprite { Texture = texture, Rect = new Vector4(x, y, w, h) };
    }

    private static Material ReadMaterial(LineContext ctx, Dictionary<string, string?> fields, Dictionary<string, Texture> textures)
    {
        var material = new Material { Texture = TakeTexture(ctx, fields, textures) };
        if (Take(ctx, fields, "color") is { } color)
        {
            try { material.Color = Color.FromHex(color); }
            catch (FormatException ex) { throw ctx.Error(ex.Message); }
        }
        material.Transparent = TakeFlag(ctx, fields, "transparent");
        material.Unlit = TakeFlag(ctx, fields, "unlit");
        return material;
    }

    /// <summary>
    /// Null means the field was not given, which a material accepts and a sprite refuses; a name
    /// that is given but unknown is an error for both.
    /// </summary>
    private static Texture? TakeTexture(LineContext ctx, Dictionary<string, string?> fields, Dictionary<string, Texture> textures)
    {
        var name = Take(ctx, fields, "texture");
        if (name is null) return null;
        return textures.TryGetValue(name, out var t) ? t : throw ctx.Error($"no texture \"{name}\" above this line");
    }

    // key=value pairs and bare flags, each at most once.
    private static Dictionary<string, string?> ParseFields(LineContext ctx, string[] tokens)
    {
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var token in tokens)
        {
            // Splits at the first '=', so a value may itself contain one. A bare word is stored as
            // null and "file=" as an empty string, which lets Take and TakeFlag tell a flag from a
            // value.
            int eq = token.IndexOf('=');
            var key = eq < 0 ? token : token[..eq];
            if (key.Length == 0) throw ctx.Error($"\"{token}\" has no field name");
            if (!fields.TryAdd(key, eq < 0 ? null : token[(eq + 1)..])) throw ctx.Error($"field \"{key}\" is given twice");
        }
        return fields;
    }

    /// <summary>
    /// Removes the field as it reads it, which marks it as known for the leftover check in Read.
    /// Returns null if absent and throws if it was written without '='.
    /// </summary>
    private static string? Take(LineContext ctx, Dictionary<string, string?> fields, string key)
    {
        if (!fields.Remove(key, out var value)) return null;
        return value ?? throw ctx.Error($"field \"{key}\" needs a value ({key}=...)");
    }

    /// <summary>
    /// The reverse of Take: present without a value is true, absent is false, and "unlit=1" or even
    /// "unlit=" is an error.
    /// </summary>
    private static bool TakeFlag(LineContext ctx, Dictionary<string, string?> fields, string key)
    {
        if (!fields.Remove(key, out var value)) return false;
        return value is null ? true : throw ctx.Error($"\"{key}\" is a flag and takes no value");
    }

    private static string StripComment(string line)
    {
        // A '#' right after '=' is kept: "color=#FF0000 # red" is cut at the second '#', which
        // follows a space, leaving the colour whole.
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    /// <summary>
    /// The invariant culture makes a bundle parse alike on every machine. Spaces and digit
    /// separators are refused, but a minus sign is accepted, so callers check the range themselves.
    /// </summary>
    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private readonly record struct LineContext(string File, int Line)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw
        /// ctx.Error(...)" within ?? and switch expressions.
        /// </summary>
        public BundleFormatException Error(string message) => new($"{File}:{Line}: {message}");
    }
}
