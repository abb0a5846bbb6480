namespace PorterRun.Engine.Content;

/// <summary>
/// Loads content from a content folder (the one holding Resources/ and StreamingAssets/) by path
/// without extension: templates ("Maps/level3"), materials ("Materials/x_2"), sprite sheets
/// ("ui", and one sprite as "ui/ui_fail"), textures, meshes and fonts. The file formats are
/// described in content/README.md.
/// </summary>
/// <remarks>
/// Everything loaded is cached and owned by the library: the same path gives the same object.
/// Templates are detached scene objects: instantiate them with <see cref="World.Instantiate"/>,
/// never change or destroy them. Loading is synchronous; calls are serialised by a lock. A load
/// that fails throws <see cref="ContentException"/> and caches nothing it read on the way, so
/// fixing the file and loading again works.
/// </remarks>
public sealed partial class ContentLibrary : IContentSource
{
    private readonly object _gate = new();
    private readonly Dictionary<string, ContentEntry> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _wholeSprites = new(StringComparer.Ordinal);
    // Templates being read, outermost first, with their root once it exists.
    private readonly List<string> _chain = new();
    private readonly Dictionary<string, SceneObject?> _inProgress = new(StringComparer.Ordinal);
    private readonly List<string> _addedThisLoad = new();
    private readonly List<string> _spritesAddedThisLoad = new();
    private int _depth;

    /// <summary>A library over <paramref name="contentRoot"/>, which must exist; its Resources/
    /// folder may be missing (then nothing loads).</summary>
    public ContentLibrary(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        if (!Directory.Exists(contentRoot)) throw new DirectoryNotFoundException($"content folder \"{contentRoot}\" does not exist");
        Root = Path.GetFullPath(contentRoot);
        ResourcesFolder = Path.Combine(Root, "Resources");
        StreamingAssetsFolder = Path.Combine(Root, "StreamingAssets");
    }

    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }
    /// <summary>Where content paths point: Root/Resources.</summary>
    public string ResourcesFolder { get; }
    /// <summary>Root/StreamingAssets, where asset bundles lie (read by the bundle code, not here).</summary>
    public string StreamingAssetsFolder { get; }

    /// <summary>The asset at <paramref name="path"/>, or null when there is none: a template
    /// (<see cref="SceneObject"/>), <see cref="Material"/>, <see cref="Texture"/> (also for a
    /// sprite sheet), <see cref="Sprite"/> ("sheet/name"), <see cref="Mesh"/> or <see cref="Font"/>.
    /// Throws <see cref="ContentException"/> for a refused path or broken content.</summary>
    public object? Load(string path)
    {
        // Only checked paths are cached, so a hit needs no check and no transaction: loading
        // what is already loaded, as the game does in the middle of a run, makes no garbage.
        lock (_gate)
            if (path is not null && _cache.TryGetValue(path, out var cached)) return cached.Main;
        return LoadNew(path!);
    }

    // Apart from Load, so that a hit does not make the closure.
    private object? LoadNew(string path)
    {
        var key = CheckPath(path);
        lock (_gate) return Transaction(() => Get(key))?.Main;
    }

    /// <summary><see cref="Load"/> as <typeparamref name="T"/>; null when there is nothing or something else.</summary>
    public T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Every asset at <paramref name="path"/>: for a sprite sheet its texture and then
    /// all its sprites in file order; otherwise the one asset. Empty when there is none. The
    /// array is the caller's; its elements are the library's.</summary>
    public object[] LoadAll(string path)
    {
        var key = CheckPath(path);
        lock (_gate) return Transaction(() => Get(key))?.All.ToArray() ?? [];
    }

    /// <summary>The content path of every file under Resources/, sorted (a sheet and its PNG
    /// count once).</summary>
    public IReadOnlyList<string> EnumeratePaths()
    {
        if (!Directory.Exists(ResourcesFolder)) return [];
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(ResourcesFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(ResourcesFolder, file).Replace('\\', '/');
            foreach (var (_, extension) in ContentKinds.All)
            {
                if (!relative.EndsWith(extension, StringComparison.Ordinal)) continue;
                paths.Add(relative[..^extension.Length]);
                break;
            }
        }
        return paths.ToArray();
    }

    /// <summary>Loads every path of <see cref="EnumeratePaths"/> and returns the errors (empty when
    /// all content loads): the base of a check of shipped content.</summary>
    public IReadOnlyList<ContentException> CheckAll()
    {
        var errors = new List<ContentException>();
        foreach (var path in EnumeratePaths())
        {
            try { Load(path); }
            catch (ContentException ex) { errors.Add(ex); }
        }
        return errors;
    }

    /// <summary>Runs one top-level load; when it fails, forgets everything it cached.</summary>
    private T Transaction<T>(Func<T> load)
    {
        _depth++;
        try { return load(); }
        catch when (_depth == 1)
        {
            foreach (var key in _addedThisLoad) _cache.Remove(key);
            foreach (var key in _spritesAddedThisLoad) _wholeSprites.Remove(key);
            _chain.Clear();
            _inProgress.Clear();
            throw;
        }
        finally
        {
            if (--_depth == 0)
            {
                _addedThisLoad.Clear();
                _spritesAddedThisLoad.Clear();
            }
        }
    }

    private ContentEntry? Get(string key)
    {
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var entry = Read(key);
        if (entry is null) return null;
        _cache[key] = entry;
        _addedThisLoad.Add(key);
        return entry;
    }

    /// <summary>For a template placing another: the loaded template, or an error naming the
    /// placing file and node (missing, not a template, or a cycle).</summary>
    internal SceneObject LoadForPlacement(string path, string fromFile, string atNode)
    {
        if (!TryCheckPath(path, out var key, out var problem))
            throw new ContentException(problem, fromFile, atNode, field: "template");
        if (_inProgress.ContainsKey(key))
        {
            var cycle = _chain.Skip(_chain.IndexOf(key)).Append(key);
            throw new ContentException($"cycle of nested templates: {string.Join(" → ", cycle)}", fromFile, atNode, field: "template");
        }
        var entry = Get(key) ?? throw new ContentException($"nested template \"{key}\" not found", fromFile, atNode, field: "template");
        return entry.Main as SceneObject
            ?? throw new ContentException($"\"{key}\" holds a {entry.Main.GetType().Name}, not a template", fromFile, atNode, field: "template");
    }

    /// <summary>For a field naming content: the asset or template, null when there is none. A
    /// template still being read gives its root (templates may refer to each other).</summary>
    internal object? LoadReferenceFrom(string path)
    {
        if (!TryCheckPath(path, out var key, out var problem)) throw new ValueException(problem);
        if (_inProgress.TryGetValue(key, out var root))
            return root ?? throw new ValueException($"\"{key}\" is being built from a template it places, so it cannot be referred to here");
        return Get(key)?.Main;
    }

    /// <summary>A sprite for a field: a sheet entry, or a whole PNG as one sprite (made once per path).</summary>
    internal Sprite? LoadSpriteFrom(string path)
    {
        switch (LoadReferenceFrom(path))
        {
            case Sprite sprite: return sprite;
            case Texture texture:
            {
                var key = CheckPath(path);
                if (!_wholeSprites.TryGetValue(key, out var whole))
                {
                    whole = new Sprite { Name = texture.Name, Path = key, Texture = texture, Rect = new(0, 0, texture.Width, texture.Height) };
                    _wholeSprites[key] = whole;
                    _spritesAddedThisLoad.Add(key);
                }
                return whole;
            }
            case null: return null;
            case var other: throw new ValueException($"content path \"{path}\" holds a {(other is SceneObject ? "template" : other.GetType().Name)}, not a sprite or texture");
        }
    }

    private sealed class ContentEntry(object main, object[] all)
    {
        public object Main { get; } = main;
        public object[] All { get; } = all;
    }
}
