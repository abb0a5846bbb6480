using PorterRun.Engine;

namespace PorterRun.Rendering;

// The game's UI canvas, drawn over the 3D view in the portrait area.
public sealed partial class WindowHost
{
    private void DrawCanvas(World world)
    {
        // The UI widgets are not part of the engine yet; the canvas is drawn once they are.
        _ = world;
    }
}
