using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Rendering;

// Particle systems as camera-facing quads, drawn after everything else of the 3D view.
public sealed partial class SceneRenderer
{
    private void DrawParticles(World world, Camera3D camera)
    {
        // Particle systems are not part of the engine yet; nothing to draw until they are.
        _ = world;
        _ = camera;
    }
}
