using System.Numerics;

namespace PorterRun.Engine.UI;

/// <summary>
/// The root of a user interface. Everything below it lives in canvas units: one unit is one
/// pixel of the reference screen (<see cref="ReferenceResolution"/>, portrait 1080 × 1920),
/// which the window letterboxes into any window shape. The canvas object's own origin is the
/// centre of the screen, +x to the right and +y up; its children's positions, rect transforms
/// and world positions are all measured in these units, so a position tween moves a widget
/// across the screen. Screen points (clicks, drawing) are reference pixels from the top left,
/// y down. A canvas with a higher <see cref="SortOrder"/> is drawn over (and hit before) one
/// with a lower one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    public int SortOrder;

    /// <summary>A screen point (reference pixels, top left, y down) in canvas space (centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X - ReferenceResolution.X / 2, ReferenceResolution.Y / 2 - screen.Y);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X + ReferenceResolution.X / 2, ReferenceResolution.Y / 2 - canvas.Y);

    /// <summary>A world position in this canvas's space (its object's local space).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var p = Owner.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world position of a screen point, on the canvas plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return Owner.TransformPoint(new Vector3(c.X, c.Y, 0));
    }
}
