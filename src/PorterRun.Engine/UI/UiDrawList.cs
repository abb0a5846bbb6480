namespace PorterRun.Engine.UI;

/// <summary>
/// What the user interface shows this frame, in drawing order, for the renderer: canvases by
/// sort order (equal orders in the order they were found), then depth first through each
/// canvas, parents before children and siblings in order; on one object its images before its
/// texts. Only enabled widgets on active objects below an enabled canvas are listed, with
/// their colour's alpha multiplied by the fade groups above them; fully faded ones are left out.
/// The same order decides which button a click reaches (<see cref="UiHitTest"/>).
/// </summary>
public static class UiDrawList
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    /// <summary>Clears <paramref name="into"/> and fills it; allocates nothing once the list has grown.</summary>
    public static void Collect(World world, List<UiDrawItem> into)
    {
        into.Clear();
        var canvases = _canvases ??= new List<Canvas>();
        canvases.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Canvas>();
            // A canvas below another canvas is drawn as part of it.
            if (c is null || !c.Enabled || (o.Parent is not null && RectTransform.FindCanvas(o.Parent) is not null)) continue;
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].SortOrder > c.SortOrder) at--;
            canvases.Insert(at, c);
        }
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].Owner, 1f, into);
    }

    private static void Walk(SceneObject node, float alpha, List<UiDrawItem> into)
    {
        var components = node._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is FadeGroup { Enabled: true } g && !g.IsDestroyed) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        if (alpha <= 0f) return;

        RectTransform? rect = null;
        Button? button = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (rect is null && c is RectTransform r) rect = r;
            // A button switched off by its own click still shows that press.
            else if (button is null && c is Button b) button = b;
        }
        if (rect is not null)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (!c.Enabled || c.IsDestroyed) continue;
                    Color color;
                    if (pass == 0 && c is Image image) color = image.Color;
                    else if (pass == 1 && c is Text text) color = text.Color;
                    else continue;
                    color = color.WithAlpha(color.A * alpha);
                    if (color.A > 0f) into.Add(new UiDrawItem(c, rect.ScreenRect(), color, button));
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, alpha, into);
        }
    }
}
