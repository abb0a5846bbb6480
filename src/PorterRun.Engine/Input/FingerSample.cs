using System.Numerics;

namespace PorterRun.Engine.Input;

/// <summary>A finger on the screen in this frame. Positions and deltas are in pixels of the
/// 1080 × 1920 reference screen, whatever the window size.</summary>
public readonly record struct FingerSample(int Id, Vector2 ScreenPosition, Vector2 ScreenDelta);
