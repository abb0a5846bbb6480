using System.Numerics;

namespace PorterRun.Engine.UI;

/// <summary>Which button a click reaches. Lives in the engine, not the renderer, so clicks can be
/// tested without a window.</summary>
public static class UiHitTest
{
    /// <summary>
    /// The topmost button under <paramref name="canvasPoint"/> (a click as the host reports it in
    /// <see cref="InputState.PointerClicks"/>: reference pixels from the top left, y down)
    /// that can take a click: on an active object, enabled, below a canvas, not faded to 0 and not
    /// under a non-interactable fade group. Topmost means drawn last: a canvas of higher sort
    /// order first, then later in the hierarchy (children over their parents, later siblings over
    /// earlier ones). Give canvases that overlap different sort orders: between two canvases of
    /// the same order the button found first wins. Null when there is none.
    /// </summary>
    public static Button? ButtonAt(World w, Vector2 canvasPoint)
    {
        var ui = w.GetSystem<UiSystem>();
        if (ui is null) return null;
        Button? best = null;
        Canvas? bestCanvas = null;
        var buttons = ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsClickable) continue;
            var o = b.Owner;
            var canvas = RectTransform.FindCanvas(o);
            if (canvas is null || !canvas.IsActiveAndEnabled) continue;
            if (FadeGroup.EffectiveAlpha(o) <= 0f || !FadeGroup.AllowsClicks(o)) continue;
            var rect = o.GetComponent<RectTransform>();
            if (rect is null || !rect.Contains(canvasPoint)) continue;
            if (best is null || IsAbove(o, canvas, best.Owner, bestCanvas!)) { best = b; bestCanvas = canvas; }
        }
        return best;
    }

    /// <summary>The button on the first active node named <paramref name="name"/> (an enabled one
    /// before a disabled one); null when no active node of that name has a button.</summary>
    public static Button? ButtonByNodeName(World w, string name)
    {
        var ui = w.GetSystem<UiSystem>();
        if (ui is null) return null;
        Button? inactive = null;
        var buttons = ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var o = b.Owner;
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            if (b.Enabled) return b;
            inactive ??= b;
        }
        return inactive;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/>.</summary>
    internal static bool IsAbove(SceneObject a, Canvas ca, SceneObject b, Canvas cb)
    {
        if (ca != cb && ca.SortOrder != cb.SortOrder) return ca.SortOrder > cb.SortOrder;
        return CompareDrawOrder(a, b) > 0;
    }

    /// <summary>Negative when <paramref name="a"/> is drawn before <paramref name="b"/> in a
    /// depth-first walk of the hierarchy, positive after, 0 for the same object or separate trees.</summary>
    internal static int CompareDrawOrder(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is an ancestor of the other: the descendant is drawn later
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent is null) return 0;
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
