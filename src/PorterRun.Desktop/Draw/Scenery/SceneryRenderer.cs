using System.Numerics;
using System.Text.Json;
using PorterRun.Engine;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PorterRun.Desktop.Draw.Scenery;

/// <summary>
/// Draws the world around the track: the sea out to the horizon (fog melts it into the sky) and
/// the banks, trees, rocks and houses of <see cref="SceneryLayout"/>, one instanced draw per kind
/// for what lies within the fog. Drawing only: the scene is read, never changed, and nothing here
/// has a collider, so the simulation is the same with or without it. The layout is rebuilt when
/// the set of road pieces changes (a level entered, restarted or reloaded) and reads the optional
/// per-piece overrides from the content folder's <c>Resources/Maps/scenery.jsonc</c>.
/// </summary>
internal sealed unsafe class SceneryRenderer : IDisposable
{
    private static readonly SceneryKind[] Kinds = Enum.GetValues<SceneryKind>();

    private readonly SceneryShader _shader = new();
    private readonly InstancedDraws _draws;
    private readonly Texture2D _white = TextureLibrary.RaylibWhite();
    private readonly RlMesh[] _meshes = new RlMesh[Kinds.Length];
    private readonly RlMesh _sea;
    private readonly Matrix4x4[] _seaModel = new Matrix4x4[1];

    private readonly List<TrackPiece> _pieces = new();
    private readonly List<Footprint> _footprints = new();
    private readonly List<SceneObject> _builtFrom = new();
    // Per kind: every placement's Raylib-space model (transposed for Raylib), its centre and reach.
    private List<(Matrix4x4 Model, Vector2 At, float Reach)>[] _all = NewKindLists();
    // A level change happens in one frame, and laying the scenery out was its largest part.
    private readonly KeptLayouts<Layout> _layouts = new(8);
    // Every level template's layout, made at load off the frame thread (see Prepare).
    private Task<List<(TrackPiece[] Pieces, Footprint[] Footprints, Layout Layout)>>? _prepared;
    private Dictionary<string, SceneryOverride>? _overrides;
    private bool _overridesRead;

    private sealed record Layout(List<SceneryPlacement> Placements, List<(Matrix4x4, Vector2, float)>[] All);
    private Matrix4x4[][] _visible = new Matrix4x4[Kinds.Length][];
    private readonly int[] _visibleCount = new int[Kinds.Length];

    public SceneryRenderer()
    {
        _draws = new InstancedDraws(_shader.Shader);
        foreach (var kind in Kinds)
        {
            _meshes[(int)kind] = Upload(SceneryMeshes.Build(kind));
            _visible[(int)kind] = new Matrix4x4[64];
        }
        _sea = Upload(SeaGeometry());
    }

    /// <summary>Placements of the current layout (for tests and the benchmark's bare loop).</summary>
    public List<SceneryPlacement> Placements { get; private set; } = new();

    /// <summary>Scenery pieces drawn in the last frame and the draw calls they took.</summary>
    public int Drawn { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Set when the overrides file could not be read (shown by the host, once per change).</summary>
    public string? OverridesProblem { get; private set; }

    /// <summary>Forgets the layouts, so the next frame lays it out again from the files (hot reload).</summary>
    public void Invalidate()
    {
        _builtFrom.Clear();
        _layouts.Clear();
        _prepared = null;
        _overridesRead = false;
    }

    /// <summary>Lays out the scenery of every template among <paramref name="templates"/> that
    /// has road pieces, on a worker thread: entering a level then finds its layout made. The
    /// templates are read here, on the caller's thread; a level entered before the work is done,
    /// or whose pieces differ from its template's, is laid out in its frame as before.</summary>
    public void Prepare(IEnumerable<SceneObject> templates, string? contentRoot)
    {
        var inputs = new List<(TrackPiece[] Pieces, Footprint[] Footprints)>();
        var pieces = new List<TrackPiece>();
        var footprints = new List<Footprint>();
        foreach (var template in templates)
        {
            SceneryLayout.FindPieces(template, pieces);
            if (pieces.Count == 0) continue;
            SceneryLayout.FindFootprints(template, footprints);
            inputs.Add((pieces.ToArray(), footprints.ToArray()));
        }
        if (inputs.Count == 0) return;
        if (!_overridesRead) (_overrides, _overridesRead) = (LoadOverrides(contentRoot), true);
        var overrides = _overrides;
        _prepared = Task.Run(() =>
        {
            var made = new List<(TrackPiece[], Footprint[], Layout)>(inputs.Count);
            foreach (var (p, f) in inputs) made.Add((p, f, Build(p, f, overrides)));
            return made;
        });
    }

    /// <summary>Waits for <see cref="Prepare"/>'s work (for tests and the benchmark).</summary>
    internal void WaitPrepared() => _prepared?.Wait();

    private Layout? FindPrepared()
    {
        if (_prepared is not { IsCompletedSuccessfully: true } task) return null;
        foreach (var (pieces, footprints, layout) in task.Result)
            if (KeptLayouts<Layout>.SameInput(pieces, footprints, _pieces, _footprints)) return layout;
        return null;
    }

    /// <summary>Draws the scenery. Call inside the 3D pass, after the level's opaque meshes.</summary>
    public void Draw(World world, in SceneLighting lighting, in CameraPose camera)
    {
        if (LayoutChanged(world)) Rebuild(world);
        _shader.SetFrame(lighting, camera.Position);
        Drawn = 0;
        DrawCalls = 0;

        var c = camera.Position;

        float reach = lighting.FogEnd + 4;
        var fwd = new Vector2(camera.Forward.X, camera.Forward.Z);
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector2.Normalize(fwd);
        var eye = new Vector2(c.X, c.Z);
        // Small things before the banks they stand on, for the same reason as the sea.
        for (int k = Kinds.Length - 1; k >= 0; k--)
        {
            var all = _all[k];
            int n = 0;
            for (int i = 0; i < all.Count; i++)
            {
                var (model, at, r) = all[i];
                var d = at - eye;
                if (d.LengthSquared() > (reach + r) * (reach + r)) continue;
                // Behind the camera: never in view with a field of view under 90 degrees.
                if (Vector2.Dot(d, fwd) < -r - 2) continue;
                if (n == _visible[k].Length) Array.Resize(ref _visible[k], n * 2);
                _visible[k][n++] = model;
            }
            _visibleCount[k] = n;
            if (n == 0) continue;
            _draws.Draw(_meshes[k], _visible[k], n, Raylib_cs.Color.White, _white);
            Drawn += n;
            DrawCalls++;
        }

        // The sea last: it covers most of the view, and the depth test then skips every pixel the
        // track, banks and trees already cover (the software renderer shades each pixel it draws).
        // It is centred under the camera, far wider than the fog reaches.
        _seaModel[0] = Matrix4x4.Transpose(WorldMirror.Matrix(Matrix4x4.CreateTranslation(c.X, SceneryLayout.SeaLevel, c.Z)));
        _draws.Draw(_sea, _seaModel, 1, Raylib_cs.Color.White, _white);
        _draws.End();
        DrawCalls++;
    }

    /// <summary>What the last frame drew, one entry per piece (the sea last), with Raylib's
    /// transposed model matrices: for a plain loop that draws the same.</summary>
    public List<(RlMesh Mesh, Matrix4x4 Model)> LastDrawn()
    {
        var list = new List<(RlMesh, Matrix4x4)>();
        for (int k = 0; k < Kinds.Length; k++)
            for (int i = 0; i < _visibleCount[k]; i++) list.Add((_meshes[k], _visible[k][i]));
        list.Add((_sea, _seaModel[0]));
        return list;
    }

    /// <summary>The pieces the last frame drew by kind (null for the sea), with Raylib's
    /// transposed model matrices: for the benchmark's comparison with merged meshes.</summary>
    internal List<(SceneryKind? Kind, Matrix4x4 Model)> LastDrawnKinds()
    {
        var list = new List<(SceneryKind?, Matrix4x4)>();
        for (int k = 0; k < Kinds.Length; k++)
            for (int i = 0; i < _visibleCount[k]; i++) list.Add((Kinds[k], _visible[k][i]));
        list.Add((null, _seaModel[0]));
        return list;
    }

    /// <summary>True when the road pieces are not the ones the layout was built from.</summary>
    private bool LayoutChanged(World world)
    {
        var objects = world.Objects;
        int seen = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag is not ("ground" or "finish")) continue;
            if (seen >= _builtFrom.Count || !ReferenceEquals(_builtFrom[seen], o)) return true;
            seen++;
        }
        return seen != _builtFrom.Count;
    }

    private void Rebuild(World world)
    {
        _builtFrom.Clear();
        foreach (var o in world.Objects)
            if (o.Tag is "ground" or "finish") _builtFrom.Add(o);
        SceneryLayout.FindPieces(world, _pieces);
        SceneryLayout.FindFootprints(world, _footprints);
        var layout = FindPrepared() ?? _layouts.GetOrBuild(_pieces, _footprints, () =>
        {
            if (!_overridesRead) (_overrides, _overridesRead) = (LoadOverrides(ContentRootOf(world)), true);
            return Build(_pieces, _footprints, _overrides);
        });
        (Placements, _all) = (layout.Placements, layout.All);
    }

    // Pure, so that Prepare may run it on a worker thread.
    private static Layout Build(IReadOnlyList<TrackPiece> pieces, IReadOnlyList<Footprint> footprints, Dictionary<string, SceneryOverride>? overrides)
    {
        var placements = SceneryLayout.Build(pieces, footprints, overrides);
        var all = NewKindLists();
        foreach (var p in placements)
        {
            var m = p.World;
            float reach = p.Kind == SceneryKind.Bank
                ? 0.5f * MathF.Sqrt(new Vector3(m.M11, m.M12, m.M13).LengthSquared() + new Vector3(m.M31, m.M32, m.M33).LengthSquared())
                : 3f;
            all[(int)p.Kind].Add((Matrix4x4.Transpose(WorldMirror.Matrix(m)), new Vector2(m.M41, m.M43), reach));
        }
        return new Layout(placements, all);
    }

    private static List<(Matrix4x4, Vector2, float)>[] NewKindLists()
    {
        var lists = new List<(Matrix4x4, Vector2, float)>[Kinds.Length];
        for (int k = 0; k < lists.Length; k++) lists[k] = new();
        return lists;
    }

    private static string? ContentRootOf(World world) =>
        world.ContentSource is ContentLibrary lib ? lib.Root : ContentLibrary.TryFindContentRoot();

    private Dictionary<string, SceneryOverride>? LoadOverrides(string? root)
    {
        OverridesProblem = null;
        if (root is null) return null;
        try { return SceneryOverrides.Load(root); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            OverridesProblem = $"Maps/scenery.jsonc: {ex.Message}";
            Log.Warning(OverridesProblem);
            return null;
        }
    }

    /// <summary>How far the sea reaches from the point under the camera.</summary>
    internal const float SeaRadius = 600;

    /// <summary>The sea: rings around its centre out to <see cref="SeaRadius"/>, facing up, finer near the middle,
    /// where the fog (worked out at the corners) changes fastest.</summary>
    internal static SceneryMeshes.Geometry SeaGeometry()
    {
        float[] radii = [0, 4, 9, 15, 22, 30, 38, 47, 56, 66, 77, 90, 105, 130, 200, SeaRadius];
        const int segments = 24;
        var p = new List<Vector3>();
        for (int r = 0; r + 1 < radii.Length; r++)
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                Vector3 At(float radius, float a) => new(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
                Vector3 i0 = At(radii[r], a0), i1 = At(radii[r], a1), o0 = At(radii[r + 1], a0), o1 = At(radii[r + 1], a1);
                // Counter-clockwise seen from above (+Y).
                p.Add(i0); p.Add(o1); p.Add(o0);
                if (r > 0) { p.Add(i0); p.Add(i1); p.Add(o1); }
            }
        var up = Enumerable.Repeat(Vector3.UnitY, p.Count).ToArray();
        return new SceneryMeshes.Geometry(p.ToArray(), up, Enumerable.Repeat(SceneryMeshes.Sea, p.Count).ToArray());
    }

    internal static RlMesh Upload(SceneryMeshes.Geometry g)
    {
        int n = g.Positions.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = n / 3 };
        // Raylib frees these with the mesh, so they come from its allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            var p = g.Positions[i];
            var nr = g.Normals[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
            m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            var c = SceneRenderer.ToRl(g.Colors[i]);
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_sea);
        _draws.Dispose();
        _shader.Dispose();
    }
}

/// <summary>The per-piece overrides file: an object whose keys name road pieces as
/// "level/piece" and whose values may set "left", "right" (meadow, rocky, village, none) and
/// "seed" (a whole number).</summary>
public static class SceneryOverrides
{
    /// <summary>The overrides file, relative to the content root.</summary>
    public const string FilePath = "Resources/Maps/scenery.jsonc";

    /// <summary>The overrides file of the content folder <paramref name="root"/>, or null when it
    /// has none. Throws <see cref="FormatException"/> as <see cref="Parse"/> does, and the I/O
    /// exceptions of reading it.</summary>
    public static Dictionary<string, SceneryOverride>? Load(string root)
    {
        var path = Path.Combine(root, FilePath);
        if (!File.Exists(path)) return null;
        if (Engine.Content.FileKind.NotRegular(path) is { } kind) throw new FormatException($"it is {kind}, not a regular file");
        return Parse(File.ReadAllText(path));
    }

    /// <summary>Throws <see cref="FormatException"/> with one line that names the piece and field.</summary>
    public static Dictionary<string, SceneryOverride> Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonFile.Options); }
        catch (JsonException ex)
        {
            var (message, line, _) = JsonFile.Problem(ex);
            throw new FormatException(line is int l ? $"not valid JSON (line {l}): {message}" : $"not valid JSON: {message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one object of road pieces");
            var result = new Dictionary<string, SceneryOverride>(StringComparer.Ordinal);
            foreach (var piece in doc.RootElement.EnumerateObject())
            {
                if (piece.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{piece.Name}\" must be an object");
                SceneryStyle? left = null, right = null;
                int? seed = null;
                foreach (var field in piece.Value.EnumerateObject())
                {
                    switch (field.Name)
                    {
                        case "left": left = Style(piece.Name, field); break;
                        case "right": right = Style(piece.Name, field); break;
                        case "seed":
                            if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int s))
                                throw new FormatException($"\"{piece.Name}\".seed must be a whole number");
                            seed = s;
                            break;
                        default: throw new FormatException($"\"{piece.Name}\" has an unknown field \"{field.Name}\" (left, right, seed)");
                    }
                }
                result[piece.Name] = new SceneryOverride(left, right, seed);
            }
            return result;
        }
    }

    private static SceneryStyle Style(string piece, JsonProperty field)
    {
        var text = field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString() : null;
        return text switch
        {
            "meadow" => SceneryStyle.Meadow,
            "rocky" => SceneryStyle.Rocky,
            "village" => SceneryStyle.Village,
            "none" => SceneryStyle.None,
            _ => throw new FormatException($"\"{piece}\".{field.Name} must be \"meadow\", \"rocky\", \"village\" or \"none\""),
        };
    }
}
