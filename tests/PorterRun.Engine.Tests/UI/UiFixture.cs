using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.UI;

/// <summary>A canvas named "Canvas" with a full-screen HUD root below it, as the game sets them up.</summary>
public sealed class UiFixture
{
    public readonly Canvas Canvas;
    public readonly SceneObject Hud;

    public UiFixture(Vector3? canvasPosition = null)
    {
        var canvasObject = new SceneObject("Canvas");
        if (canvasPosition is { } p) canvasObject.Position = p;
        Canvas = canvasObject.AddComponent<Canvas>();
        Hud = new SceneObject("main_ui");
        Hud.SetParent(canvasObject, false);
        var rect = Hud.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    public static SceneObject Widget(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.LocalPosition = new Vector3(position, 0);
        RectTransform.Require(o).SizeDelta = size;
        return o;
    }

    public static Button ButtonOn(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        Widget(name, parent, position, size).AddComponent<Button>();

    /// <summary>The centre of the reference screen, in screen pixels.</summary>
    public static readonly Vector2 Centre = new(540, 960);
}
