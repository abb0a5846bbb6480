using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace PorterRun.Rendering;

// Soft round contact shadows: a dark disc on the highest drawn surface under each object that
// asks for one, fading as the object rises above it.
public sealed partial class SceneRenderer
{
    private readonly Texture2D _shadowTexture;

    private readonly record struct ShadowCaster(SceneObject Object, Matrix4x4 World);

    /// <summary>The top face of an opaque box, plane or cylinder, as a world-space rectangle.</summary>
    private readonly record struct GroundPatch(SceneObject Object, float MinX, float MaxX, float MinZ, float MaxZ, float Top);

    /// <summary>How far above the surface a shadow is still drawn; it fades out toward this height.</summary>
    private const float ShadowFadeHeight = 3f;

    private void AddGround(PrimitiveShape shape, SceneObject o, in Matrix4x4 m)
    {
        if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Cylinder)) return;
        // Half extents of the transformed unit shape along the world axes.
        float hy = shape == PrimitiveShape.Cylinder ? 1f : 0.5f;
        float ey = shape == PrimitiveShape.Plane ? 0f : hy;
        float ex = 0.5f * MathF.Abs(m.M11) + ey * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31);
        float eyw = 0.5f * MathF.Abs(m.M12) + ey * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32);
        float ez = 0.5f * MathF.Abs(m.M13) + ey * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33);
        var c = m.Translation;
        _ground.Add(new GroundPatch(o, c.X - ex, c.X + ex, c.Z - ez, c.Z + ez, c.Y + eyw));
    }

    /// <summary>The top of the highest patch under <paramref name="p"/> that is not part of
    /// <paramref name="caster"/>, or null over empty space.</summary>
    private float? GroundBelow(Vector3 p, SceneObject caster)
    {
        float? best = null;
        for (int i = 0; i < _ground.Count; i++)
        {
            var g = _ground[i];
            if (p.X < g.MinX || p.X > g.MaxX || p.Z < g.MinZ || p.Z > g.MaxZ) continue;
            if (g.Top > p.Y + 0.05f || (best is float b && b >= g.Top)) continue;
            if (IsSelfOrBelow(g.Object, caster)) continue;
            best = g.Top;
        }
        return best;
    }

    private static bool IsSelfOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private void DrawShadows()
    {
        if (_casters.Count == 0) return;
        var plane = _meshes.Get(Engine.Mesh.Primitive(PrimitiveShape.Plane))!.Value;
        Rlgl.DisableDepthMask();
        foreach (var s in _casters)
        {
            var p = s.World.Translation;
            if (GroundBelow(p, s.Object) is not float top) continue;
            float height = p.Y - top;
            float fade = Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
            if (fade <= 0) continue;
            // Sized by the object's footprint, a little wider than it, shrinking as it rises.
            float sx = new Vector3(s.World.M11, s.World.M12, s.World.M13).Length();
            float sz = new Vector3(s.World.M31, s.World.M32, s.World.M33).Length();
            float size = MathF.Max(0.3f, MathF.Max(sx, sz) * 1.3f) * (0.7f + 0.3f * fade);
            var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(p.X, top + 0.02f, p.Z);
            DrawShadowQuad(plane, WorldMirror.Matrix(m), 0.5f * fade);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawShadowQuad(in GpuMesh plane, in Matrix4x4 model, float alpha)
    {
        DrawOne(plane, model, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(alpha * 255)), _shadowTexture, unlit: true);
        DrawnMeshes--; // a shadow is not one of the scene's meshes
    }

    /// <summary>A white disc whose alpha falls off smoothly from the centre to the rim.</summary>
    private static unsafe Texture2D MakeShadowTexture()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp(1 - r, 0, 1);
                float a = t * t * (3 - 2 * t);
                int k = (y * n + x) * 4;
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = (byte)(a * 255);
            }
        }
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }
}
