using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Where the portrait canvas (and the 3D view, which fills the same area) sits in a window of any
/// shape: the largest 1080 × 1920 rectangle that fits, centred, with bars on the other sides.
/// Converts window pixels to reference pixels, so steering feels the same at every window size.
/// </summary>
public readonly record struct PortraitViewport(float X, float Y, float Width, float Height)
{
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => Width / InputState.ReferenceWidth;

    public static PortraitViewport Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = Math.Min(w / InputState.ReferenceWidth, h / InputState.ReferenceHeight);
        // Whole pixels, so the 3D render target and the canvas line up exactly.
        float vw = MathF.Max(1, MathF.Round(InputState.ReferenceWidth * scale));
        float vh = MathF.Max(1, MathF.Round(InputState.ReferenceHeight * scale));
        return new PortraitViewport(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), vw, vh);
    }

    /// <summary>A window point in reference pixels (origin top left of the canvas).</summary>
    public Vector2 ToReference(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>A window-pixel movement in reference pixels.</summary>
    public Vector2 DeltaToReference(Vector2 windowDelta) => windowDelta / Scale;

    /// <summary>A reference point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 reference) => new(X + reference.X * Scale, Y + reference.Y * Scale);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
