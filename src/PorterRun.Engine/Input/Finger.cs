using System.Numerics;

namespace PorterRun.Engine.Input;

/// <summary>
/// A finger on the screen, as the touch events hand it over. Positions and deltas are in pixels
/// of the 1080 × 1920 reference screen. The touch layer owns the instance and reuses it frame
/// after frame for the same finger: read it inside the handler, do not keep it.
/// </summary>
public sealed class Finger
{
    /// <summary>The finger's id as the host reports it (the mouse's left button is 0).</summary>
    public int Index;
    public Vector2 ScreenPosition;
    /// <summary>Movement since the previous frame; zero for a finger at rest and on release.</summary>
    public Vector2 ScreenDelta;
    /// <summary>Frames this finger has been down, counting the current one (1 in its first frame).</summary>
    public int Age;

    // The frame this finger was last reported down; keeps Age counting across frames.
    internal long _lastFrame = long.MinValue;
}
