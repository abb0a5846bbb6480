namespace PorterRun.Game.Menus;

/// <summary>UI pieces made in code (menus, the stars row): a node placed in its parent, a line
/// of outlined text that shrinks to fit its box, a plain or sprite panel, a button.</summary>
public static class Widgets
{
    public const string FontPath = "GUI/hud_font";

    public static Font? HudFont => Content.HasSource ? Content.Load<Font>(FontPath) : null;

    public static SceneObject Node(string name, SceneObject parent, Vector2 size, Vector3 at)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, false);
        node.AddComponent<RectTransform>().SizeDelta = size;
        node.LocalPosition = at;
        return node;
    }

    /// <summary>A filling node: the whole of its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return node;
    }

    public static SceneObject Label(string name, SceneObject parent, Vector2 size, Vector3 at, string value, float fontSize, Color color, Font? font = null, TextAlign align = TextAlign.Center)
    {
        var node = Node(name, parent, size, at);
        var text = node.AddComponent<Text>();
        text.Value = value;
        // Never taller than its box, and never wider: a long line is drawn smaller.
        text.FontSize = MathF.Min(fontSize, size.Y);
        text.Color = color;
        text.Font = font ?? HudFont;
        text.Outline = true;
        text.ShrinkToFit = true;
        text.Alignment = align;
        return node;
    }

    public static Image Panel(SceneObject node, Color color, string? sprite = null)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        if (sprite is not null) image.Sprite = ResManager.Instance?.LoadSprite("ui", sprite, true);
        return image;
    }

    public static void SetText(SceneObject? node, string value)
    {
        var text = node?.GetComponent<Text>();
        if (text is not null && text.Value != value) text.Value = value;
    }
}
