using System.Numerics;

namespace PorterRun.Engine.UI;

/// <summary>
/// The rectangle of a widget, in canvas units. Its placement is its object's transform: the
/// pivot sits at the object's <see cref="SceneObject.LocalPosition"/>, measured from the parent's
/// pivot, and <see cref="SceneObject.LocalScale"/> scales it; so the world position of a
/// widget is a plain scene position that tweens can move. The size is <see cref="SizeDelta"/>
/// plus, when the anchors are apart, the anchored share of the parent's size (anchors (0, 0) and
/// (1, 1) with a zero size delta fill the parent). The parent's size is that of the nearest
/// ancestor with a rect transform, or the canvas's reference resolution.
/// <para>One per object. <see cref="Image"/>, <see cref="Text"/> and <see cref="Button"/> add one
/// when they are created without it, so add this first, or read it back with
/// <c>GetComponent&lt;RectTransform&gt;()</c> after adding a widget.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle (0..1 on each axis, from its bottom left) that the position places.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    protected override void OnCreate()
    {
        // By index: an enumerator of the read-only list would be garbage at every UI object made.
        var components = Owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectTransform other && other != this && !other.IsDestroyed)
            {
                Log.Warning($"\"{Owner.Path}\" has two rect transforms; the first one places it");
                break;
            }
    }

    /// <summary>The rect transform that places <paramref name="o"/>, added when it has none.</summary>
    public static RectTransform Require(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>The size in canvas units, before scaling. A canvas's own rect is its reference resolution.</summary>
    public Vector2 Size
    {
        get
        {
            if (OwnerOrNull?.GetComponent<Canvas>() is { } canvas) return canvas.ReferenceResolution;
            return SizeDelta + (AnchorMax - AnchorMin) * ParentSize();
        }
    }

    /// <summary>The rectangle in the object's own local units: (left, bottom) and (right, top).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var pivot = OwnerOrNull?.GetComponent<Canvas>() is null ? Pivot : new Vector2(0.5f, 0.5f);
            var min = -pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>
    /// Where the widget covers the screen: (x, y, width, height) in reference pixels, from the
    /// top left with y down, after every parent's position and scale (a rotated widget gives the
    /// box around it). Without a canvas above it, world units are taken as canvas units.
    /// </summary>
    public Vector4 ScreenRect()
    {
        var (min, max) = LocalRect;
        var o = Owner;
        var canvas = FindCanvas(o);
        var m = o.WorldMatrix;
        if (canvas is not null && Matrix4x4.Invert(canvas.Owner.WorldMatrix, out var toCanvas)) m *= toCanvas;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        float left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float bottom = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float top = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var res = canvas?.ReferenceResolution ?? new Vector2(1080, 1920);
        return new Vector4(left + res.X / 2, res.Y / 2 - top, right - left, top - bottom);
    }

    /// <summary>Whether a screen point (reference pixels, top left) lies inside <see cref="ScreenRect"/>, edges included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var r = ScreenRect();
        return screenPoint.X >= r.X && screenPoint.X <= r.X + r.Z && screenPoint.Y >= r.Y && screenPoint.Y <= r.Y + r.W;
    }

    /// <summary>
    /// The pivot's offset from its anchor point in the parent's rectangle (the point between the
    /// anchors that the pivot picks). Setting it moves <see cref="SceneObject.LocalPosition"/>; it is
    /// for code that places widgets against a corner of their parent.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Owner.LocalPosition; return new Vector2(p.X, p.Y) - AnchorPoint(); }
        set
        {
            var a = AnchorPoint() + value;
            Owner.LocalPosition = new Vector3(a.X, a.Y, Owner.LocalPosition.Z);
        }
    }

    // The anchor point in the parent's local units (from the parent's pivot).
    private Vector2 AnchorPoint()
    {
        var parentSize = ParentSize();
        var parentPivot = ParentRect()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return (anchor - parentPivot) * parentSize;
    }

    private RectTransform? ParentRect()
    {
        for (var p = OwnerOrNull?.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null) return null; // the canvas's origin is its centre
            var r = p.GetComponent<RectTransform>();
            if (r is not null) return r;
        }
        return null;
    }

    private Vector2 ParentSize()
    {
        for (var p = OwnerOrNull?.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas) return canvas.ReferenceResolution;
            var r = p.GetComponent<RectTransform>();
            if (r is not null) return r.Size;
        }
        return new Vector2(1080, 1920);
    }

    internal static Canvas? FindCanvas(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }
}
