using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

// Particle systems as camera-facing quads, drawn after everything else of the 3D view: blended,
// tested against depth but not writing it, unlit (they are light and smoke, not surfaces).
public sealed partial class SceneRenderer
{
    private readonly List<ParticleSystem> _particleSystems = new();

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }

    private void DrawParticles(World world, Camera3D camera)
    {
        DrawnParticles = 0;
        _particleSystems.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem { IsActiveAndEnabled: true, ParticleCount: > 0 } ps) _particleSystems.Add(ps);
        }
        if (_particleSystems.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var ps in _particleSystems)
        {
            Texture2D texture;
            Rectangle source;
            if (ps.Sprite is { Texture: { } t } sprite && sprite.Rect.Z > 0 && sprite.Rect.W > 0)
            {
                texture = _textures.Get(t);
                source = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);
            }
            else
            {
                // No sprite: a soft round dot.
                texture = _shadowTexture;
                source = new Rectangle(0, 0, _shadowTexture.Width, _shadowTexture.Height);
            }
            foreach (ref readonly var p in ps.Particles)
            {
                if (p.Size <= 0 || p.Color.A <= 0) continue;
                var size = new Vector2(p.Size, p.Size);
                Raylib.DrawBillboardPro(camera, texture, source, WorldMirror.Point(p.Position), camera.Up, size, size / 2, 0, ToRl(p.Color));
                DrawnParticles++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
