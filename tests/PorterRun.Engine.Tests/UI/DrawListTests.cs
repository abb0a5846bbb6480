/*
 * Builds a small interface on two canvases and checks the flat list that UiDrawList collects for
 * drawing. The list has to follow canvas sort order and then tree order, leave out what cannot be
 * seen, and carry final colours, screen rectangles and buttons.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Collect_ListsVisibleWidgetsInDrawingOrder_WithTheirFadeApplied()
    {
        using var world = World.Enter(1);
        // This canvas is made first but sorts at 5, so its text must come last.
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        UiFixture.Widget("pause", overlay.Owner, Vector2.Zero, new Vector2(10, 10)).AddComponent<Text>().Value = "paused";

        var ui = new UiFixture(); // sort order 0: drawn first although made later
        var user = UiFixture.Widget("user", ui.Hud, new Vector2(-300, 800), new Vector2(300, 100));
        user.AddComponent<Text>().Value = "gold";
        user.AddComponent<Image>().Color = new Color(1, 0.8f, 0, 0.8f);
        var settle = UiFixture.Widget("Settle", ui.Hud, Vector2.Zero, new Vector2(600, 600));
        settle.AddComponent<FadeGroup>().Alpha = 0.5f;
        var flag = UiFixture.Widget("Flag", settle, Vector2.Zero, new Vector2(200, 100));
        flag.AddComponent<Image>();
        var again = UiFixture.Widget("AgainButton", settle, new Vector2(0, -200), new Vector2(300, 100));
        again.AddComponent<Image>();
        var button = again.AddComponent<Button>();
        UiFixture.Widget("hidden", settle, Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>().Owner.SetActive(false);
        // The hidden, faded and off widgets drop out for three different reasons: an inactive
        // object, a group alpha of 0 and a disabled component.
        var faded = UiFixture.Widget("faded", ui.Hud, Vector2.Zero, new Vector2(10, 10));
        faded.AddComponent<FadeGroup>().Alpha = 0;
        faded.AddComponent<Image>();
        var off = UiFixture.Widget("off", ui.Hud, Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        off.Enabled = false;

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(world, items);

        Assert.Equal(new[] { "user", "user", "Flag", "AgainButton", "pause" }, items.Select(i => i.Widget.Owner.Name));
        Assert.IsType<Image>(items[0].Widget); // an object's image under its text
        Assert.IsType<Text>(items[1].Widget);
        Assert.Equal(0.8f, items[0].Color.A, 1e-6f);
        // The flag's own colour is opaque, so its 0.5 comes from the FadeGroup on its parent.
        Assert.Equal(0.5f, items[2].Color.A, 1e-6f);
        Assert.Same(button, items[3].Button);
        Assert.Null(items[2].Button);
        // The centre is (540, 960). An offset of -200 goes down the screen, so y grows: the left
        // edge is 540 - 150 = 390 and the top is 960 + 200 - 50 = 1110.
        Assert.Equal(new Vector4(540 - 150, 960 + 200 - 50, 300, 100), items[3].ScreenRect);
    }
}
