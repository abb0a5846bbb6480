/*
 * Turns a content key into loaded assets. Read finds the file behind the key, picks a reader by
 * its kind and returns a ContentEntry with the main asset and the list of what the file yielded.
 * Material, sheet, mesh and font readers take the same steps: JsonFile.Parse, RequireObject to
 * refuse unknown keys, then Field to convert each value, with a LibraryScope that sends references
 * back into the library. Templates go through TemplateReader and are noted in _chain and
 * _inProgress while they load. Conversion errors travel as ValueException until Read adds the
 * file's name and throws ContentException.
 */
using System.Numerics;
using System.Text.Json;

namespace PorterRun.Engine.Content;

// Reading each kind of content file.
public sealed partial class ContentLibrary
{
    /// <summary>
    /// Null means that neither a file nor a sprite in a sheet answers to the key; a file that
    /// exists but cannot be read throws instead.
    /// </summary>
    private ContentEntry? Read(string key)
    {
        var file = FindFile(key);
        // A file wins over a sprite: with "ui/icons/star.png" present, the key "ui/icons/star"
        // gives that PNG even if the sheet "ui/icons" has a sprite named "star".
        if (file is null) return ReadSheetEntry(key);
        var (kind, fullPath) = file.Value;
        var display = Display(fullPath);
        // The order of the catches matters. A ContentException passes untouched, because the last
        // catch would wrap it in a second message. A ValueException knows only its place inside
        // the JSON, so the file is added here.
        try
        {
            return kind switch
            {
                ContentKind.Template => ReadTemplate(key, fullPath, display),
                ContentKind.Material => One(ReadMaterial(key, fullPath, display)),
                ContentKind.Sheet => ReadSheet(key, fullPath, display),
                ContentKind.Mesh => One(ReadMesh(key, fullPath, display)),
                ContentKind.Font => One(ReadFontFile(key, fullPath, display)),
                ContentKind.Png => One(ReadPng(key, fullPath, display)),
                ContentKind.TrueType => One(new Font { Name = LastSegment(key), Path = key, FilePath = fullPath }),
                ContentKind.Sound => One(ReadSound(key, fullPath, display)),
                _ => throw new InvalidOperationException($"unhandled content kind {kind}"),
            };
        }
        catch (ContentException) { throw; }
        catch (ValueException ex) { throw new ContentException(ex.Problem, display, field: NullIfEmpty(ex.Path)); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever else goes wrong (a component's constructor, the disk) still names the file.
            throw new ContentException($"could not be loaded: {ex.GetType().Name}: {ex.Message}", display, inner: ex);
        }
    }

    /// <summary>
    /// For files that yield a single asset: the same object is both the main asset and the whole
    /// list.
    /// </summary>
    private static ContentEntry One(object asset) => new(asset, [asset]);

    /// <summary>
    /// Without a '/' LastIndexOf gives -1, so the slice starts at 0 and the whole key is the name;
    /// "maps/level3" gives "level3".
    /// </summary>
    private static string LastSegment(string key) => key[(key.LastIndexOf('/') + 1)..];

    /// <summary>
    /// ContentException prints a field for any non-null string, so an empty path must become null
    /// or the message would read: field "".
    /// </summary>
    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>
    /// The JSON document is disposed on return, so nothing kept in the result may still point into
    /// it.
    /// </summary>
    private ContentEntry ReadTemplate(string key, string fullPath, string display)
    {
        _chain.Add(key);
        // Null marks a template that has started but has no root yet; the callback given to the
        // reader replaces it with the root.
        _inProgress[key] = null;
        try
        {
            using var doc = JsonFile.Parse(fullPath, display);
            var reader = new TemplateReader(this, display);
            var root = reader.Read(doc.RootElement, LastSegment(key), r => _inProgress[key] = r);
            return new ContentEntry(root, [root]);
        }
        finally
        {
            // Runs on failure too, so a broken template does not stay marked as loading. Removing
            // the last item is right because a nested template load takes its own key off before
            // control returns here.
            _chain.RemoveAt(_chain.Count - 1);
            _inProgress.Remove(key);
        }
    }

    /// <summary>"sheet/name" when no file has that path: the named sprite of the sheet, or null.</summary>
    private ContentEntry? ReadSheetEntry(string key)
    {
        // "ui/icons/star" splits into the sheet "ui/icons" and the sprite "star"; a key without
        // '/' cannot name a sprite.
        int slash = key.LastIndexOf('/');
        if (slash < 0) return null;
        var sheetKey = key[..slash];
        if (FindFile(sheetKey) is not { kind: ContentKind.Sheet }) return null;
        var name = key[(slash + 1)..];
        // Loads the sheet through Get and hands out the Sprite object from its list, not a new
        // one.
        foreach (var asset in Get(sheetKey)!.All)
            if (asset is Sprite s && s.Name == name) return One(s);
        return null;
    }

    /// <summary>
    /// A key left out of the file is not assigned, so the material keeps the default of its class.
    /// </summary>
    private Material ReadMaterial(string key, string fullPath, string display)
    {
        using var doc = JsonFile.Parse(fullPath, display);
        var json = RequireObject(doc.RootElement, display, "color", "texture", "transparent", "unlit");
        var scope = new LibraryScope(this);
        var material = new Material { Name = LastSegment(key), Path = key };
        if (json.TryGetProperty("color", out var color)) material.Color = Field<Color>(color, "color", scope);
        if (json.TryGetProperty("texture", out var texture)) material.Texture = Field<Texture?>(texture, "texture", scope);
        if (json.TryGetProperty("transparent", out var transparent)) material.Transparent = Field<bool>(transparent, "transparent", scope);
        if (json.TryGetProperty("unlit", out var unlit)) material.Unlit = Field<bool>(unlit, "unlit", scope);
        return material;
    }

    /// <summary>
    /// The main asset is the whole texture; the list holds the texture first, then the sprites in
    /// file order.
    /// </summary>
    private ContentEntry ReadSheet(string key, string fullPath, string display)
    {
        using var doc = JsonFile.Parse(fullPath, display);
        var json = RequireObject(doc.RootElement, display, "image", "sprites");
        var scope = new LibraryScope(this);
        // Without "image" the PNG beside the sheet is used: "ui/icons" reads "ui/icons.png". A
        // given path includes its extension and is relative to Resources/.
        var image = key + ".png";
        if (json.TryGetProperty("image", out var imageElement))
        {
            // A null value becomes an empty string, which TryCheckPath refuses as a missing path.
            image = Field<string>(imageElement, "image", scope) ?? "";
            if (!TryCheckPath(image, out _, out var problem)) throw new ContentException(problem, display, field: "image");
            if (!image.EndsWith(".png", StringComparison.Ordinal))
                throw new ContentException($"\"{image}\" is not a .png file", display, field: "image");
        }
        var imagePath = Path.Combine(ResourcesFolder, image);
        if (!File.Exists(imagePath)) throw new ContentException($"image \"Resources/{image}\" not found", display, field: "image");
        if (FileKind.NotRegular(imagePath) is { } imageKind)
            throw new ContentException($"image \"Resources/{image}\" is {imageKind}, not a regular file", display, field: "image");
        // The texture takes the sheet's key as its path, but errors in the PNG name the image
        // file.
        var texture = ReadPng(key, imagePath, Display(imagePath));

        var all = new List<object> { texture };
        if (json.TryGetProperty("sprites", out var sprites))
        {
            if (sprites.ValueKind != JsonValueKind.Object)
                throw new ContentException($"\"sprites\" must be an object of name: [x, y, width, height], got {ValueReader.DescribeJson(sprites)}", display, field: "sprites");
            foreach (var p in sprites.EnumerateObject())
            {
                string field = "sprites." + p.Name;
                // ReadSheetEntry splits at the last '/', so a sprite "a/b" in "ui/icons" would be
                // looked up as "b" in a sheet "ui/icons/a".
                if (p.Name.Length == 0 || p.Name.Contains('/'))
                    throw new ContentException("a sprite name must be non-empty and without '/'", display, field: field);
                // Both spellings end as the same four numbers; the length test below matters for
                // the array form.
                var r = p.Value.ValueKind == JsonValueKind.Object ? RectFromObject(p.Value, field, display, scope) : Field<int[]>(p.Value, field, scope)!;
                if (r.Length != 4) throw new ContentException($"expected [x, y, width, height], got {r.Length} numbers", display, field: field);
                // A rectangle may touch the edge: in a 64 × 64 image [48, 0, 16, 16] fits, since
                // 48 + 16 = 64, while [49, 0, 16, 16] is refused.
                if (r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
                    throw new ContentException(
                        $"rectangle [{string.Join(", ", r)}] does not lie inside the {texture.Width} × {texture.Height} image", display, field: field);
                all.Add(new Sprite { Name = p.Name, Path = key + "/" + p.Name, Texture = texture, Rect = new Vector4(r[0], r[1], r[2], r[3]) });
            }
        }
        return new ContentEntry(texture, all.ToArray());
    }

    /// <summary>A rectangle written as { "x", "y", "width", "height" }, as the art script lists them.</summary>
    private static int[] RectFromObject(JsonElement e, string field, string display, IReferenceScope scope)
    {
        // The order here fixes the order of the returned numbers, which ReadSheet reads by index.
        string[] keys = ["x", "y", "width", "height"];
        // Unknown keys are refused first, so a misspelt "widht" is reported itself rather than as
        // a missing "width".
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0)
                throw new ContentException($"unknown key \"{p.Name}\" (keys: x, y, width, height)", display, field: field + "." + p.Name);
        var r = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!e.TryGetProperty(keys[i], out var v)) throw new ContentException($"missing \"{keys[i]}\"", display, field: field);
            r[i] = Field<int>(v, field + "." + keys[i], scope);
        }
        return r;
    }

    private Mesh ReadMesh(string key, string fullPath, string display)
    {
        using var doc = JsonFile.Parse(fullPath, display);
        var json = RequireObject(doc.RootElement, display, "primitive", "vertices", "normals", "indices");
        var scope = new LibraryScope(this);
        bool hasPrimitive = json.TryGetProperty("primitive", out var primitive);
        bool hasVertices = json.TryGetProperty("vertices", out var vertices);
        // Equal flags mean both or neither are present, so one test refuses both mistakes.
        if (hasPrimitive == hasVertices)
            throw new ContentException("a mesh has either \"primitive\" or \"vertices\" with \"indices\", not both or neither", display);
        if (hasPrimitive)
        {
            foreach (var extra in new[] { "normals", "indices" })
                if (json.TryGetProperty(extra, out _)) throw new ContentException($"a primitive mesh takes no \"{extra}\"", display, field: extra);
            var shape = Field<PrimitiveShape>(primitive, "primitive", scope);
            if (shape == PrimitiveShape.Custom) throw new ContentException("\"Custom\" is not a primitive: give vertices and indices", display, field: "primitive");
            var mesh = Mesh.Primitive(shape);
            mesh.Name = LastSegment(key);
            mesh.Path = key;
            return mesh;
        }
        var points = Field<Vector3[]>(vertices, "vertices", scope)!;
        if (!json.TryGetProperty("indices", out var indicesElement))
            throw new ContentException("a triangle mesh needs \"indices\"", display, field: "indices");
        var indices = Field<int[]>(indicesElement, "indices", scope)!;
        // Three indices make one triangle: 6 give two triangles, 7 are refused, and so is an empty
        // list.
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ContentException($"{indices.Length} indices do not make whole triangles", display, field: "indices");
        // With 4 vertices the valid indices are 0 to 3; checking here lets the message name the
        // exact list position.
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] < 0 || indices[i] >= points.Length)
                throw new ContentException($"index {indices[i]} is outside the {points.Length} vertices", display, field: $"indices[{i}]");
        // Stays null when the file gives no normals; given ones must match the vertices one to
        // one.
        Vector3[]? normals = null;
        if (json.TryGetProperty("normals", out var normalsElement))
        {
            normals = Field<Vector3[]>(normalsElement, "normals", scope)!;
            if (normals.Length != points.Length)
                throw new ContentException($"{normals.Length} normals for {points.Length} vertices", display, field: "normals");
        }
        return new Mesh { Name = LastSegment(key), Path = key, Shape = PrimitiveShape.Custom, Vertices = points, Normals = normals, Indices = indices };
    }

    private Font ReadFontFile(string key, string fullPath, string display)
    {
        using var doc = JsonFile.Parse(fullPath, display);
        var json = RequireObject(doc.RootElement, display, "file");
        if (!json.TryGetProperty("file", out var fileElement))
            throw new ContentException("a font needs \"file\": a .ttf path in the content folder", display, field: "file");
        // Unlike a sheet's image, this path starts at the content folder itself, so a font under
        // Resources/ must say so.
        var file = Field<string>(fileElement, "file", new LibraryScope(this)) ?? "";
        if (!TryCheckPath(file, out _, out var problem)) throw new ContentException(problem, display, field: "file");
        var ttf = Path.Combine(Root, file);
        if (!File.Exists(ttf)) throw new ContentException($"font file \"{file}\" not found in the content folder", display, field: "file");
        if (FileKind.NotRegular(ttf) is { } fontKind)
            throw new ContentException($"font file \"{file}\" is {fontKind}, not a regular file", display, field: "file");
        return new Font { Name = LastSegment(key), Path = key, FilePath = ttf };
    }

    /// <summary>
    /// Catching InvalidDataException here keeps its message plain; Read's last catch would put the
    /// exception's type in front.
    /// </summary>
    private static Audio.SoundClip ReadSound(string key, string fullPath, string display)
    {
        try { return Audio.SoundClip.FromFile(fullPath, key); }
        catch (InvalidDataException ex) { throw new ContentException(ex.Message, display); }
    }

    private static Texture ReadPng(string key, string fullPath, string display)
    {
        try
        {
            // Only the size is read here; the texture keeps the file's path and holds no pixels
            // from this step.
            var (width, height) = PngHeader.ReadSize(fullPath);
            return new Texture { Name = LastSegment(key), Path = key, FilePath = fullPath, Width = width, Height = height };
        }
        catch (FormatException ex) { throw new ContentException(ex.Message, display); }
    }

    /// <summary>
    /// Names are compared with case, so "Color" is unknown where "color" is accepted. The returned
    /// element belongs to the caller's document and is usable only until that is disposed.
    /// </summary>
    private static JsonElement RequireObject(JsonElement root, string display, params string[] keys)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException($"the file must hold one object, got {ValueReader.DescribeJson(root)}", display);
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0)
                throw new ContentException($"unknown key \"{p.Name}\" (keys: {string.Join(", ", keys)})", display, field: p.Name);
        return root;
    }

    private static T Field<T>(JsonElement e, string field, IReferenceScope scope)
    {
        // The error is rethrown with the field's name, which Read passes on as the field of the
        // ContentException.
        try { return (T)ValueReader.Read(e, typeof(T), RefScope.Nested, scope)!; }
        catch (ValueException ex) { throw ex.Under(field); }
    }

    /// <summary>References from asset files: content paths only, no nodes.</summary>
    private sealed class LibraryScope(ContentLibrary library) : IReferenceScope
    {
        /// <summary>
        /// Throwing ValueException rather than ContentException lets Field and Read add the field
        /// and the file.
        /// </summary>
        public SceneObject ResolveNode(string path) => throw new ValueException("node references exist only in templates");
        public object? LoadReference(string contentPath) => library.LoadReferenceFrom(contentPath);
        public Sprite? LoadSprite(string contentPath) => library.LoadSpriteFrom(contentPath);
    }
}
