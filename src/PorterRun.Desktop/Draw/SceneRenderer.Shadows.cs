using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace PorterRun.Desktop.Draw;

// Soft round contact shadows: a dark disc on the highest drawn surface under each object that
// asks for one, fading as the object rises above it.
public sealed partial class SceneRenderer
{
    private readonly Texture2D _shadowTexture;
    private readonly ShadowShader _shadowShader;
    private readonly InstancedDraws _shadowDraws;

    private readonly record struct ShadowCaster(SceneObject Object, Matrix4x4 World);

    /// <summary>How far above the surface a shadow is still drawn; it fades out toward this height.</summary>
    private const float ShadowFadeHeight = 3f;

    private Matrix4x4[] _shadowModels = new Matrix4x4[64];

    /// <summary>Every shadow of the frame in one instanced draw, in the order they were found
    /// (the order one draw each would blend them in).</summary>
    private void DrawShadows(in SceneLighting lighting, Vector3 cameraPosition)
    {
        if (_casters.Count == 0) return;
        int count = 0;
        foreach (var s in _casters)
        {
            var p = s.World.Translation;
            if (_ground.Below(p, s.Object) is not float top) continue;
            float height = p.Y - top;
            float fade = Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
            if (fade <= 0) continue;
            // Sized by the object's footprint, a little wider than it, shrinking as it rises.
            float sx = new Vector3(s.World.M11, s.World.M12, s.World.M13).Length();
            float sz = new Vector3(s.World.M31, s.World.M32, s.World.M33).Length();
            float size = MathF.Max(0.3f, MathF.Max(sx, sz) * 1.3f) * (0.7f + 0.3f * fade);
            var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(p.X, top + 0.02f, p.Z);
            // The strength as an 8-bit colour channel, as when each shadow was its own draw.
            float alpha = (byte)(0.5f * fade * 255) / 255f;
            if (count == _shadowModels.Length) Array.Resize(ref _shadowModels, count * 2);
            // Raylib's column-vector layout, as the other instanced draws take it.
            _shadowModels[count++] = Matrix4x4.Transpose(ShadowShader.WithAlpha(WorldMirror.Matrix(m), alpha));
        }
        if (count == 0) return;
        var plane = _meshes.Primitive(PrimitiveShape.Plane);
        _shadowShader.SetFrame(lighting, cameraPosition);
        Rlgl.DisableDepthMask();
        if (plane.TwoSided) Rlgl.DisableBackfaceCulling();
        _shadowDraws.Draw(plane.Mesh, _shadowModels, count, Raylib_cs.Color.Black, _shadowTexture);
        if (plane.TwoSided) Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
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
