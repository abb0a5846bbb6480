using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using EngineColor = PorterRun.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Rendering;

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
    private Raylib_cs.Material _material;
    private readonly List<Transparent> _transparent = new();
    private readonly List<ShadowCaster> _casters = new();
    private readonly List<GroundPatch> _ground = new();
    private readonly Comparison<Transparent> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct Transparent(GpuMesh Mesh, Matrix4x4 Model, EngineColor Color, Engine.Texture? Texture, bool Unlit, float Distance);

    public SceneRenderer()
    {
        _shader = new LitShader();
        _meshes = new MeshLibrary();
        _textures = new TextureLibrary();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _shadowTexture = _textures.Own(MakeShadowTexture());
    }

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Meshes drawn in the last frame (for the stats overlay and the benchmark).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>The camera used for the last frame, in Raylib's space (for billboards and projection).</summary>
    internal Camera3D LastCamera { get; private set; }

    /// <summary>Draws the 3D view of <paramref name="world"/> into the current target of
    /// <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(World world, CameraPose camera, int width, int height)
    {
        var l = Lighting;
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(l.SkyTop), ToRl(l.Horizon));

        var cam = new Camera3D
        {
            Position = WorldMirror.Point(camera.Position),
            Target = WorldMirror.Point(camera.Position + camera.Forward),
            Up = WorldMirror.Point(camera.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        LastCamera = cam;
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(cam);
        _shader.SetFrame(l, camera.Position);

        DrawnMeshes = 0;
        _transparent.Clear();
        _casters.Clear();
        _ground.Clear();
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
                var model = g.Local * WorldMirror.Matrix(world4);
                var mat = r.Material;
                if (r.BlobShadow) _casters.Add(new ShadowCaster(o, world4));
                if (mat.Transparent || mat.Color.A < 1f)
                {
                    float d = Vector3.DistanceSquared(world4.Translation, camera.Position);
                    _transparent.Add(new Transparent(g, model, mat.Color, mat.Texture, mat.Unlit, d));
                    continue;
                }
                if (!r.BlobShadow) AddGround(r.Mesh.Shape, o, world4);
                DrawOne(g, model, mat.Color, mat.Texture, mat.Unlit);
            }
        }

        DrawShadows();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent) DrawOne(t.Mesh, t.Model, t.Color, t.Texture, t.Unlit);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam);
        Raylib.EndMode3D();
    }

    private unsafe void DrawOne(in GpuMesh mesh, in Matrix4x4 model, EngineColor color, Engine.Texture? texture, bool unlit)
    {
        _shader.SetUnlit(unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture);
        if (mesh.TwoSided) Rlgl.DisableBackfaceCulling();
        // Raylib takes column-vector matrices; ours are row-vector.
        Raylib.DrawMesh(mesh.Mesh, _material, Matrix4x4.Transpose(model));
        if (mesh.TwoSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        // The material's shader and textures belong to the libraries; only the map array is ours.
        unsafe { Raylib.MemFree(_material.Maps); }
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
