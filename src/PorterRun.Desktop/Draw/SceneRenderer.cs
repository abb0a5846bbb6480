using System.Numerics;
using PorterRun.Engine;
using PorterRun.Desktop.Draw.Scenery;
using Raylib_cs;
using EngineColor = PorterRun.Engine.Assets.Color;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// Draws the scene's 3D content into the current render target: the sky gradient, every active
/// and enabled <see cref="MeshRenderer"/> (opaque first, then transparent ones back to front), the
/// soft round shadows under objects that ask for one, then particles. Reads the scene only; it never
/// changes anything in it. Owns its GPU resources: dispose it before the window closes.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly InstancedDraws _draws;
    private readonly List<Transparent> _transparent = new();
    private readonly List<ShadowCaster> _casters = new();
    private readonly GroundPatches _ground = new();
    private readonly SceneryRenderer _scenery = new();
    private readonly Comparison<Transparent> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct Transparent(GpuMesh Mesh, Matrix4x4 Model, EngineColor Color, Engine.Assets.Texture? Texture, bool Unlit, float Distance);

    public SceneRenderer()
    {
        _shader = new LitShader();
        _meshes = new MeshLibrary();
        _textures = new TextureLibrary();
        _draws = new InstancedDraws(_shader.Shader);
        _shadowTexture = _textures.Own(MakeShadowTexture());
        _shadowShader = new ShadowShader();
        _shadowDraws = new InstancedDraws(_shadowShader.Shader);
    }

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>GPU textures, shared with the canvas drawing.</summary>
    internal TextureLibrary Textures => _textures;

    /// <summary>Lets go of the GPU copies of the content just replaced by a reload.</summary>
    internal void ReleaseContentCopies()
    {
        _textures.ReleaseContentCopies();
        _meshes.ReleaseContentCopies();
        // Their vertex arrays name the released buffers, and a new mesh may reuse a released id.
        _draws.Forget();
        _shadowDraws.Forget();
    }

    /// <summary>GPU copies of content textures and meshes held now (for checks).</summary>
    internal int ContentCopies => _textures.ContentCopies + _meshes.ContentCopies;

    /// <summary>Mesh renderers drawn in the last frame (for the stats overlay and the benchmark).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Mesh renderers skipped in the last frame because they lay outside the view.</summary>
    public int CulledMeshes { get; private set; }

    /// <summary>Draw calls made for meshes and shadows in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The world around the track (sea, banks, trees): drawn with the scene, from the level's road pieces.</summary>
    internal SceneryRenderer Scenery => _scenery;

    /// <summary>Off only for the benchmark, which times frames with and without the scenery.</summary>
    internal bool DrawScenery { get; set; } = true;

    /// <summary>Off only for the benchmark, which times frames with and without skipping what is out of view.</summary>
    internal bool SkipOutOfView { get; set; } = true;

    /// <summary>Draws the 3D view of <paramref name="world"/> into the rectangle
    /// <paramref name="area"/> of the window (window pixels, origin top left), sky included.
    /// Call between BeginDrawing and EndDrawing; the rest of the window is left as it is.</summary>
    public void Draw(World world, CameraPose camera, PortraitViewport area)
    {
        var l = Lighting;
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        // The sky stands behind everything: no depth is written for it. It reaches the horizon
        // colour at the horizon line, where the fog hands the far world over in the same colour.
        int horizon = Math.Clamp((int)MathF.Round(HorizonY(camera, y, h)), y, y + h);
        if (horizon > y) Raylib.DrawRectangleGradientV(x, y, w, horizon - y, ToRl(l.SkyTop), ToRl(l.Horizon));
        if (horizon < y + h) Raylib.DrawRectangle(x, horizon, w, y + h - horizon, ToRl(l.Horizon));

        var cam = camera.ToRaylib();
        Begin3D(cam, camera.Near, camera.Far, x, y, w, h);
        _shader.SetFrame(l, camera.Position);

        DrawnMeshes = 0;
        CulledMeshes = 0;
        DrawCalls = 0;
        var view = new ViewVolume(camera, w / (float)Math.Max(1, h), l.FogEnd, DrawScenery ? (SceneryLayout.SeaLevel, SceneryRenderer.SeaRadius) : null);
        _transparent.Clear();
        _casters.Clear();
        _ground.Clear();
        for (int i = 0; i < _groups.Count; i++) _groups[i].Count = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh is null || r.Material is null) continue;
                var gpu = _meshes.Get(r.Mesh);
                if (gpu is not { } g) continue;
                var world4 = o.WorldMatrix;
                // Out of view: nothing more is done for it. A shadow reaches below and around.
                float reach = ViewVolume.Radius(g.Radius, world4);
                if (r.BlobShadow) reach = reach * 1.5f + ShadowFadeHeight;
                if (SkipOutOfView && !view.Sees(world4.Translation, reach))
                {
                    CulledMeshes++;
                    continue;
                }
                var model = g.Local * WorldMirror.Matrix(world4);
                var mat = r.Material;
                if (r.BlobShadow) _casters.Add(new ShadowCaster(o, world4));
                if (mat.Transparent || mat.Color.A < 1f)
                {
                    float d = Vector3.DistanceSquared(world4.Translation, camera.Position);
                    _transparent.Add(new Transparent(g, model, mat.Color, mat.Texture, mat.Unlit, d));
                    continue;
                }
                if (!r.BlobShadow) _ground.Add(r.Mesh.Shape, o, world4);
                GroupFor(g, ToRl(mat.Color), _textures.Get(mat.Texture), mat.Unlit).Add(model);
            }
        }

        // Opaque meshes: one instanced draw per mesh and look, so a level costs a few dozen draws.
        for (int i = 0; i < _groups.Count; i++)
        {
            var grp = _groups[i];
            if (grp.Count == 0) continue;
            DrawInstances(grp.Mesh, grp.Models, grp.Count, grp.Color, grp.Texture, grp.Unlit);
        }
        if (_groups.Count > MaxIdleGroups) DropIdleGroups();

        if (DrawScenery)
        {
            _scenery.Draw(world, l, camera);
            DrawCalls += _scenery.DrawCalls;
        }

        DrawShadows(l, camera.Position);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent) DrawOne(t.Mesh, t.Model, ToRl(t.Color), _textures.Get(t.Texture), t.Unlit);
            Rlgl.EnableDepthMask();
        }

        _draws.End();
        DrawParticles(world, cam);
        End3D();
    }

    /// <summary>Makes the GPU copy of a texture or mesh (or of the texture of a material, sprite
    /// or template's mesh renderers) ahead of its first use.</summary>
    internal void Prepare(object asset)
    {
        switch (asset)
        {
            case Engine.Assets.Texture t: _textures.Get(t); break;
            case Engine.Assets.Material { Texture: { } t }: _textures.Get(t); break;
            case Sprite { Texture: { } t }: _textures.Get(t); break;
            case Engine.Assets.Mesh m: _meshes.Get(m); break;
            case SceneObject template:
                foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    if (r.Mesh is { } mesh) _meshes.Get(mesh);
                    if (r.Material?.Texture is { } texture) _textures.Get(texture);
                }
                break;
        }
    }

    /// <summary>The window row of the horizon (the level of the camera, far away) in a view
    /// <paramref name="h"/> rows high from row <paramref name="y"/>.</summary>
    internal static float HorizonY(CameraPose camera, int y, int h)
    {
        var f = camera.Forward;
        float below = MathF.Atan2(-f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z));
        float half = camera.FieldOfView * MathF.PI / 360f;
        return y + h / 2f - MathF.Tan(below) / MathF.Tan(half) * h / 2f;
    }

    private readonly record struct GroupKey(uint Vao, uint Color, uint Texture, bool Unlit);

    /// <summary>Opaque objects that share a mesh and a look, drawn in one call.</summary>
    private sealed class Group(GpuMesh mesh, RlColor color, Texture2D texture, bool unlit)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly RlColor Color = color;
        public readonly Texture2D Texture = texture;
        public readonly bool Unlit = unlit;
        public Matrix4x4[] Models = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 model)
        {
            if (Count == Models.Length) Array.Resize(ref Models, Count * 2);
            // Raylib takes column-vector matrices; ours are row-vector.
            Models[Count++] = Matrix4x4.Transpose(model);
        }
    }

    private readonly List<Group> _groups = new();
    // Looks that come and go (a colour being tweened) would otherwise pile up for good.
    private const int MaxIdleGroups = 256;
    private readonly Dictionary<GroupKey, Group> _groupByKey = new();

    private Group GroupFor(in GpuMesh mesh, RlColor color, Texture2D texture, bool unlit)
    {
        var key = KeyOf(mesh, color, texture, unlit);
        if (_groupByKey.TryGetValue(key, out var g)) return g;
        g = new Group(mesh, color, texture, unlit);
        _groupByKey.Add(key, g);
        _groups.Add(g);
        return g;
    }

    private void DropIdleGroups()
    {
        _groups.RemoveAll(g => g.Count == 0);
        _groupByKey.Clear();
        foreach (var g in _groups) _groupByKey[KeyOf(g.Mesh, g.Color, g.Texture, g.Unlit)] = g;
    }

    private static GroupKey KeyOf(in GpuMesh mesh, RlColor color, Texture2D texture, bool unlit) =>
        new(mesh.Mesh.VaoId, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24), texture.Id, unlit);

    /// <summary>What the last frame drew, opaque groups first, then the translucent meshes in
    /// their order, with Raylib's transposed model matrices: for a plain loop that draws the same.</summary>
    internal List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Models, RlColor Color, bool Transparent)> LastDrawn()
    {
        var list = new List<(Raylib_cs.Mesh, Matrix4x4[], RlColor, bool)>();
        foreach (var g in _groups)
            if (g.Count > 0) list.Add((g.Mesh.Mesh, g.Models[..g.Count], g.Color, false));
        foreach (var t in _transparent) list.Add((t.Mesh.Mesh, [Matrix4x4.Transpose(t.Model)], ToRl(t.Color), true));
        return list;
    }

    private readonly Matrix4x4[] _one = new Matrix4x4[1];

    private void DrawOne(in GpuMesh mesh, in Matrix4x4 model, RlColor color, Texture2D texture, bool unlit)
    {
        _one[0] = Matrix4x4.Transpose(model);
        DrawInstances(mesh, _one, 1, color, texture, unlit);
    }

    private void DrawInstances(in GpuMesh mesh, Matrix4x4[] models, int count, RlColor color, Texture2D texture, bool unlit)
    {
        _shader.SetUnlit(unlit);
        if (mesh.TwoSided) Rlgl.DisableBackfaceCulling();
        _draws.Draw(mesh.Mesh, models, count, color, texture);
        if (mesh.TwoSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes += count;
        DrawCalls++;
    }

    /// <summary>Raylib's 3D mode, but into a part of the window: its own viewport and a projection
    /// with that part's aspect (Raylib's own uses the whole window's). The viewport is in render
    /// pixels from the bottom left, from Raylib's current render size: rlgl's own framebuffer size
    /// is not updated when the window changes size (fullscreen toggles).</summary>
    private static void Begin3D(Camera3D cam, float near, float far, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var (sx, sy) = RenderScale();
        Rlgl.Viewport((int)(x * sx), (int)(Raylib.GetRenderHeight() - (y + h) * sy), (int)(w * sx), (int)(h * sy));
        Rlgl.SetClipPlanes(near, far);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FovY * MathF.PI / 180f, w / (double)Math.Max(1, h), near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Render pixels per window unit (1 unless the window is high-DPI scaled).</summary>
    private static (float X, float Y) RenderScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        return (sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f, sh > 0 ? Raylib.GetRenderHeight() / (float)sh : 1f);
    }

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        _scenery.Dispose();
        _shadowDraws.Dispose();
        _shadowShader.Dispose();
        _draws.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
