/*
 * Checks how rect transforms turn anchors, pivot, size delta and local position into screen
 * rectangles, and how widgets and fade groups build on them. The numbers assume a 1080 by 1920
 * reference screen: local positions start at its centre, (540, 960) in pixels, with y up, while
 * screen rectangles count from the top left with y down. Each test enters a world first, then
 * builds a UiFixture in it and hangs widgets below its full-screen Hud.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The pivot lands at (540 + x, 960 - y) whatever the anchors are, and the size is the anchored
    /// share of the parent plus the size delta. "moved up right" puts the pivot at (640, 910), and
    /// half of 200 by 100 back from there gives (540, 860). "stretched with a margin" is 1080 - 100
    /// by 1920 - 100. In "top strip" both y anchors are 1, so the height is the delta alone.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Vector4> Layouts => new()
    {
        // name, anchor min, anchor max, pivot, size delta, local position, scale → screen rect (x, y from top left, w, h)
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, 1, new(440, 910, 200, 100) },
        { "moved up right", new(0.5f), new(0.5f), new(0.5f), new(200, 100), new(100, 50), 1, new(540, 860, 200, 100) },
        { "top-left pivot at the corner", new(0.5f), new(0.5f), new(0, 1), new(200, 100), new(-540, 960), 1, new(0, 0, 200, 100) },
        { "scaled about the pivot", new(0.5f), new(0.5f), new(0.5f), new(200, 100), new(0, 100), 2, new(340, 760, 400, 200) },
        { "stretched with a margin", Vector2.Zero, Vector2.One, new(0.5f), new(-100, -100), Vector2.Zero, 1, new(50, 50, 980, 1820) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f), new(0, 120), new(0, 900), 1, new(0, 0, 1080, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRect_PlacesThePivotAtTheLocalPosition_AndSizesFromAnchors(
        string _, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, float scale, Vector4 expected)
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var o = new SceneObject("w");
        o.SetParent(ui.Hud, false);
        o.LocalPosition = new Vector3(position, 0);
        o.LocalScale = new Vector3(scale);
        var rect = o.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (anchorMin, anchorMax, pivot, sizeDelta);
        // The comparison is exact, so a new row needs numbers that come out of the float
        // arithmetic without rounding.
        Assert.Equal(expected, rect.ScreenRect());
    }

    [Fact]
    public void NestedWidgets_LiveInCanvasUnits_SoTheirWorldPositionIsWhatTweensMove()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture(canvasPosition: new Vector3(1000, 0, 0));
        var user = UiFixture.Widget("user", ui.Hud, new Vector2(200, 300), new Vector2(300, 100));
        user.LocalScale = new Vector3(0.5f);
        var icon = UiFixture.Widget("GoldImage", user, new Vector2(100, 0), new Vector2(100, 100));

        // 1000 from the canvas, 200 from the user widget and 100 * 0.5 from the icon, since the
        // parent's scale shrinks the child's offset.
        Assert.Equal(new Vector3(1250, 300, 0), icon.Position);
        // The canvas's own 1000 drops out on screen. The scale halves the icon to 50 by 50, so its
        // corner lies 25 up and left of its centre.
        Assert.Equal(new Vector4(540 + 250 - 25, 960 - 300 - 25, 50, 50), icon.GetComponent<RectTransform>()!.ScreenRect());

        // A coin flying to the icon in world space ends exactly over it.
        var coin = UiFixture.Widget("gold", ui.Hud, new Vector2(-40, 70), new Vector2(50, 50));
        // Setting the world position is turned back into the parent's units: 1250 - 1000 = 250,
        // with the Hud itself unscaled.
        coin.Position = icon.Position;
        Assert.Equal(new Vector3(250, 300, 0), coin.LocalPosition);
        Assert.True(coin.GetComponent<RectTransform>()!.Contains(new Vector2(540 + 250, 960 - 300)));
    }

    [Fact]
    public void AnchoredPosition_MeasuresFromTheAnchorPointInTheParent()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var label = UiFixture.Widget("LevelText", ui.Hud, Vector2.Zero, new Vector2(300, 80));
        var rect = label.GetComponent<RectTransform>()!;
        // Anchor (0, 1) is the parent's top left corner, (-540, 960) from its centre. Adding (40,
        // -60) gives the local position (-500, 900), and with the pivot also at the top left the
        // label starts 40 right of and 60 below the screen's corner.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(40, -60);
        Assert.Equal(new Vector3(-500, 900, 0), label.LocalPosition);
        Assert.Equal(new Vector4(40, 60, 300, 80), rect.ScreenRect());
        Assert.Equal(new Vector2(40, -60), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 96f, 64f)]
    [InlineData(0f, 1f, 96f - 1080f, 64f)] // stretched across: the anchored share stays, the delta makes up the rest
    public void SetNativeSize_GivesTheRectTheSpritesOwnSize(float anchorMinX, float anchorMaxX, float deltaX, float deltaY)
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var flag = UiFixture.Widget("Flag", ui.Hud, Vector2.Zero, new Vector2(10, 10));
        var rect = flag.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(anchorMinX, 0.5f);
        rect.AnchorMax = new Vector2(anchorMaxX, 0.5f);
        var image = flag.AddComponent<Image>();
        // The sprite's offset (4, 8) must not matter; only its width and height, 96 by 64, set the
        // size.
        image.Sprite = new Sprite { Name = "ui_complete", Rect = new Vector4(4, 8, 96, 64) };
        image.SetNativeSize();
        // Stretched across, the anchors already give 1080 * (1 - 0), so the delta has to be 96 -
        // 1080 = -984 for the width to end at 96.
        Assert.Equal(new Vector2(deltaX, deltaY), rect.SizeDelta);
        Assert.Equal(new Vector2(96, 64), rect.Size);
    }

    [Fact]
    public void Widgets_BringTheirOwnRectTransform_UnlessOneIsThere()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var plain = new SceneObject("label");
        plain.SetParent(ui.Hud, false);
        var text = plain.AddComponent<Text>();
        // Adding the text alone has brought in one rect transform.
        Assert.Single(plain.GetComponents<RectTransform>());
        Assert.Equal(48, text.FontSize);

        var coin = new SceneObject("gold");
        var rect = coin.AddComponent<RectTransform>();
        coin.AddComponent<Image>();
        // An existing rect transform is kept as the same instance, so values set on it before the
        // image was added are not lost.
        Assert.Same(rect, Assert.Single(coin.GetComponents<RectTransform>()));

        using var capture = new LogCapture();
        // A second rect transform added by hand is reported as a warning, not thrown.
        coin.AddComponent<RectTransform>();
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("two rect transforms"));
    }

    [Fact]
    public void FadeGroups_MultiplyDownTheTree_IgnoringDisabledOnes()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var settle = UiFixture.Widget("Settle", ui.Hud, Vector2.Zero, new Vector2(500, 500));
        var panel = UiFixture.Widget("panel", settle, Vector2.Zero, new Vector2(100, 100));
        var outer = settle.AddComponent<FadeGroup>();
        var inner = panel.AddComponent<FadeGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.4f;
        // 0.5 * 0.4, compared with a tolerance because the float product may be off in the last
        // digits.
        Assert.Equal(0.2f, FadeGroup.EffectiveAlpha(panel), 1e-6f);
        // A disabled group counts as 1 and does not cut off the groups above it, so the outer 0.5
        // still applies.
        inner.Enabled = false;
        Assert.Equal(0.5f, FadeGroup.EffectiveAlpha(panel), 1e-6f);
        // Groups act on what is below them only: the Hud is the parent of the faded widget and
        // stays fully opaque.
        Assert.Equal(1f, FadeGroup.EffectiveAlpha(ui.Hud));
    }
}
