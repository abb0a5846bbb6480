/*
 * Checks which button a screen point or a node name leads to. Build lays out overlapping buttons
 * on two canvases, and a case may change one thing before asking UiHitTest for the topmost button
 * that can take a click. A further test sends points through a whole frame to see that only the
 * button hit receives the click. Lookup by name follows its own rule, and unlike the lookup by
 * point it can return a disabled button.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.UI;

public class HitTestTests
{
    // "back" (400 × 400, with a 60 × 60 "badge" child) and, drawn after it, "front" (200 × 200),
    // all centred on the screen; "side" on a second canvas off to the right.
    public sealed class Scene
    {
        public required UiFixture Ui;
        public required Button Back, Badge, Front, Side;
        public required Canvas SecondCanvas;
    }

    /// <summary>
    /// The order of creation matters, because a later sibling lies on top and a child lies over its
    /// parent. Adding front before back would change most of the expected results.
    /// </summary>
    private static Scene Build()
    {
        var ui = new UiFixture();
        var back = UiFixture.ButtonOn("back", ui.Hud, Vector2.Zero, new Vector2(400, 400));
        var badge = UiFixture.ButtonOn("badge", back.Owner, Vector2.Zero, new Vector2(60, 60));
        var front = UiFixture.ButtonOn("front", ui.Hud, Vector2.Zero, new Vector2(200, 200));
        var second = new SceneObject("Overlay").AddComponent<Canvas>();
        var side = UiFixture.ButtonOn("side", second.Owner, new Vector2(150, 0), new Vector2(100, 100));
        return new Scene { Ui = ui, Back = back, Badge = badge, Front = front, Side = side, SecondCanvas = second };
    }

    /// <summary>
    /// Each case holds a label, a change to the scene, a point and the expected name, or null for
    /// no hit. Back reaches 200 from the centre and front 100, so an offset of 150 misses front,
    /// and 200 is exactly on back's edge. Side covers 100 to 200 on its own canvas, yet wins at 150
    /// only once that canvas has a higher sort order.
    /// </summary>
    public static TheoryData<string, Action<Scene>, Vector2, string?> Cases => new()
    {
        { "later sibling on top", _ => { }, UiFixture.Centre, "front" },
        { "front inactive: the child over its parent", s => s.Front.Owner.SetActive(false), UiFixture.Centre, "badge" },
        { "front disabled", s => s.Front.Enabled = false, UiFixture.Centre, "badge" },
        { "front faded out", s => s.Front.Owner.AddComponent<FadeGroup>().Alpha = 0, UiFixture.Centre, "badge" },
        { "front not interactable", s => s.Front.Owner.AddComponent<FadeGroup>().Interactable = false, UiFixture.Centre, "badge" },
        { "front half faded still takes clicks", s => s.Front.Owner.AddComponent<FadeGroup>().Alpha = 0.5f, UiFixture.Centre, "front" },
        { "outside front, inside back", _ => { }, UiFixture.Centre + new Vector2(150, 0), "back" },
        { "on the edge counts", _ => { }, UiFixture.Centre + new Vector2(200, 0), "back" },
        { "outside everything", _ => { }, new Vector2(10, 10), null },
        { "higher sort order on top", s => s.SecondCanvas.SortOrder = 1, UiFixture.Centre + new Vector2(150, 0), "side" },
        { "a disabled canvas takes no clicks", s => { s.SecondCanvas.SortOrder = 1; s.SecondCanvas.Enabled = false; }, UiFixture.Centre + new Vector2(150, 0), "back" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ButtonAt_FindsTheTopmostButtonThatCanTakeTheClick(string _, Action<Scene> change, Vector2 point, string? expected)
    {
        using var world = World.Enter(1);
        var scene = Build();
        // The change is applied after the scene is built, so the one being tested is the only
        // difference from the basic layout.
        change(scene);
        Assert.Equal(expected, UiHitTest.ButtonAt(world, point)?.Owner.Name);
    }

    [Fact]
    public void PointerClick_IsDeliveredToTheHitButtonOnly()
    {
        using var world = World.Enter(1);
        var scene = Build();
        var got = new List<string>();
        foreach (var b in new[] { scene.Back, scene.Badge, scene.Front, scene.Side })
            b.OnClickAsObservable().Subscribe(_ => got.Add(b.Owner.Name));
        world.Input.PointerClicks.Add(UiFixture.Centre);
        // An offset of 190 both ways is inside back, which reaches 200, but outside front and
        // badge. The two points give one click each, in the order they were added, and the lower
        // buttons at the centre get nothing.
        world.Input.PointerClicks.Add(UiFixture.Centre + new Vector2(-190, 190));
        world.StepFrame(1 / 60.0);
        Assert.Equal(new[] { "front", "back" }, got);
    }

    [Fact]
    public void ButtonByNodeName_PrefersAnEnabledButton_AndSkipsInactiveNodes()
    {
        using var world = World.Enter(1);
        var ui = new UiFixture();
        var hidden = UiFixture.ButtonOn("OneButton", ui.Hud, Vector2.Zero, new Vector2(10, 10));
        // The disabled button is created before the enabled one, so returning simply the first
        // active match would fail the test.
        var off = UiFixture.ButtonOn("OneButton", ui.Hud, Vector2.Zero, new Vector2(10, 10));
        var on = UiFixture.ButtonOn("OneButton", ui.Hud, Vector2.Zero, new Vector2(10, 10));
        hidden.Owner.SetActive(false);
        off.Enabled = false;
        Assert.Same(on, UiHitTest.ButtonByNodeName(world, "OneButton"));
        on.Owner.SetActive(false);
        // With the enabled button inactive, the disabled one is returned rather than null. A
        // result is therefore no promise that a click will be accepted.
        Assert.Same(off, UiHitTest.ButtonByNodeName(world, "OneButton"));
        Assert.Null(UiHitTest.ButtonByNodeName(world, "TwoButton"));
    }
}
