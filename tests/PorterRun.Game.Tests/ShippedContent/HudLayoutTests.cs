using System.Numerics;
using System.Text.Json;
using PorterRun.Engine;

// Not "...Tests.Content": a namespace of that name would hide the engine's Content class from
// every other test namespace of this project.
namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// The shipped HUD layout "GUI/main_ui" and the "ui" sheet: every widget the HUD code looks up is
/// there with its components and its starting visibility, and what the HUD shows, before the run
/// and on the result screen, fits the 1080 × 1920 portrait canvas and takes its clicks.
/// </summary>
public class HudLayoutTests
{
    private static readonly Vector4 FullScreen = new(0, 0, 1080, 1920);

    /// <summary>The shipped layout loaded through the content library and placed under a canvas
    /// in a fresh world, the way the game places it at the start of a run.</summary>
    private sealed class PlacedHud : IDisposable
    {
        public PlacedHud()
        {
            Library = new ContentLibrary(ContentLibrary.FindContentRoot());
            World = World.Enter(1);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var template = Library.Load<SceneObject>("GUI/main_ui");
            Assert.NotNull(template);
            Root = World.Instantiate(template, canvas, false);
        }

        public ContentLibrary Library { get; }
        public World World { get; }
        public SceneObject Root { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>Follows "a/b/c" with the same by-name lookup the HUD code uses, each step from the last.</summary>
    private static SceneObject? Find(SceneObject root, string path)
    {
        SceneObject? node = root;
        foreach (var name in path.Split('/')) node = node?.GetChildByName(name);
        return node;
    }

    private static SceneObject Require(SceneObject root, string path) =>
        Find(root, path) ?? throw new Xunit.Sdk.XunitException($"the layout has no \"{path}\"");

    private static List<UiDrawItem> Drawn(World world)
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(world, items);
        return items;
    }

    private static bool IsBelow(SceneObject node, SceneObject ancestor)
    {
        for (var p = node; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool Inside(Vector4 outer, Vector4 inner, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack &&
        inner.X + inner.Z <= outer.X + outer.Z + slack && inner.Y + inner.W <= outer.Y + outer.W + slack;

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    private static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);

    private static Vector4 ScreenRect(SceneObject node) => node.GetComponent<RectTransform>()!.ScreenRect();

    // ---- the widgets the HUD code looks up ----

    [Theory]
    [InlineData("user", true)]
    [InlineData("user/GoldImage", true, typeof(Image))]
    [InlineData("user/GoldText", true, typeof(Text))]
    [InlineData("LevelText", true, typeof(Text))]
    [InlineData("Guide", true)]
    [InlineData("Guide/FingerImage", true, typeof(Image))]
    [InlineData("Hungers", true)]
    [InlineData("bgPanel", true, typeof(Image))]
    [InlineData("Settle", true, typeof(FadeGroup))]
    [InlineData("Settle/Flag", false, typeof(Image))]
    [InlineData("Settle/ThreeButton", false, typeof(Button), typeof(Image))]
    [InlineData("Settle/ThreeButton/GoldText", true, typeof(Text))]
    [InlineData("Settle/OneButton", false, typeof(Button), typeof(Image))]
    [InlineData("Settle/OneButton/GoldText", true, typeof(Text))]
    [InlineData("Settle/AgainButton", false, typeof(Button), typeof(Image))]
    public void Widget_TheHudLooksUp_HasItsComponentsAndStartingVisibility(string path, bool activeAtStart, params Type[] components)
    {
        using var hud = new PlacedHud();
        var node = Require(hud.Root, path);
        Assert.Equal(activeAtStart, node.ActiveSelf);
        foreach (var type in components)
            Assert.True(node.Components.Any(type.IsInstanceOfType), $"\"{path}\" has no {type.Name}");
    }

    [Fact]
    public void ResultPanel_StartsFadedOut_SoNothingOfItIsDrawnOrClickable()
    {
        using var hud = new PlacedHud();
        var settle = Require(hud.Root, "Settle");
        Assert.Equal(0f, settle.GetComponent<FadeGroup>()!.Alpha);
        // Even with its buttons shown the faded panel takes no click.
        foreach (var name in new[] { "ThreeButton", "OneButton", "AgainButton", "Flag" }) Require(settle, name).SetActive(true);
        Assert.DoesNotContain(Drawn(hud.World), item => IsBelow(item.Widget.Owner, settle));
        foreach (var name in new[] { "ThreeButton", "OneButton", "AgainButton" })
            Assert.Null(UiHitTest.ButtonAt(hud.World, Centre(ScreenRect(Require(settle, name)))));
    }

    [Fact]
    public void RootAndBackdrop_CoverTheWholeCanvas_TheBackdropDarkAndSeeThrough()
    {
        using var hud = new PlacedHud();
        Assert.Equal(FullScreen, ScreenRect(hud.Root));
        var backdrop = Require(hud.Root, "bgPanel");
        Assert.Equal(FullScreen, ScreenRect(backdrop));
        var colour = backdrop.GetComponent<Image>()!.Color;
        Assert.InRange(colour.A, 0.45f, 0.7f);
        Assert.True(colour.R + colour.G + colour.B < 0.6f, $"backdrop colour {colour} is not dark");
    }

    [Fact]
    public void NameTags_EachChildOfTheTagRow_IsFoundByIndexWithANameText()
    {
        using var hud = new PlacedHud();
        var NameTags = Require(hud.Root, "Hungers");
        Assert.True(NameTags.ChildCount >= 1, "the player needs a name tag");
        for (int i = 0; i < NameTags.ChildCount; i++)
        {
            var tag = Require(hud.Root, "Hunger" + i);
            Assert.True(IsBelow(tag, NameTags), $"Hunger{i} is found outside \"Hungers\"");
            Assert.NotNull(tag.GetChildByName("Name")?.GetComponent<Text>());
            Assert.True(Inside(FullScreen, ScreenRect(tag)), $"Hunger{i} is off screen at {ScreenRect(tag)}");
        }
    }

    [Theory]
    [InlineData(-92f)]
    [InlineData(0f)]
    [InlineData(92f)]
    public void FingerGuide_AlongTheSweep_TheFingertipStaysOnTheTrackLineInTheLowerHalf(float x)
    {
        using var hud = new PlacedHud();
        var guide = Require(hud.Root, "Guide");
        var finger = Require(guide, "FingerImage");
        // The HUD moves the finger in the guide's local space.
        Assert.Same(guide, finger.Parent);
        finger.LocalPosition = new Vector3(x, 23, 0);

        var line = Require(guide, "track_line");
        var canvas = hud.Root.Parent!.GetComponent<Canvas>()!;
        var tip = canvas.CanvasToScreen(canvas.WorldToCanvas(finger.Position));
        Assert.True(line.GetComponent<RectTransform>()!.Contains(tip), $"fingertip at {tip} is off the track line {ScreenRect(line)}");
        var rect = ScreenRect(finger);
        Assert.True(Inside(FullScreen, rect), $"finger off screen at {rect}");
        Assert.True(rect.Y > 960, $"finger at {rect} is not in the lower half");
    }

    [Fact]
    public void StartScreen_EveryDrawnWidgetIsOnScreen_AndEveryTextIsLightOutlinedInTheShippedFont()
    {
        using var hud = new PlacedHud();
        var items = Drawn(hud.World);
        Assert.NotEmpty(items);
        foreach (var item in items)
            Assert.True(Inside(FullScreen, item.ScreenRect), $"\"{item.Widget.Owner.Path}\" is off screen at {item.ScreenRect}");
        foreach (var text in hud.Root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            Assert.True(text.Outline, $"\"{text.Owner.Path}\" has no outline");
            // White, or a light accent (the multiplier and total in gold): it must read on sky and track.
            float luminance = 0.2126f * text.Color.R + 0.7152f * text.Color.G + 0.0722f * text.Color.B;
            Assert.True(luminance >= 0.75f && text.Color.A == 1f, $"\"{text.Owner.Path}\" is drawn in {text.Color}, too dark to read");
            Assert.True(text.Font is not null && File.Exists(text.Font.FilePath), $"\"{text.Owner.Path}\" has no font file");
        }
    }

    // ---- the result screen as the HUD code opens it ----

    public static TheoryData<bool> Outcomes => new() { true, false };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ResultScreen_FitsTheScreenAboveTheBackdrop_AndItsButtonsTakeClicks(bool won)
    {
        using var host = new HeadlessHost(3);
        using var settings = new TempSettings();
        using var platform = new PlatformScope();
        host.World.ContentSource = new ContentLibrary(ContentLibrary.FindContentRoot());
        GameEntry.Boot(host.World);
        host.Step();
        var game = LevelRun.Instance!;
        var data = DataManager.Instance!;
        var ui = game.Screen!.GetComponent<LevelScreen>()!;
        Assert.Equal("Me", Require(game.Screen!, "Hunger0/Name").GetComponent<Text>()!.Value);
        host.Finger(0);
        host.Step(10);

        var runner = game.players[0].GetComponent<Runner>()!;
        if (won) runner.Win();
        else runner.SetStatus(RunnerState.Dead);
        data.BagsAtFinish = 3; // the reward is worked out when the panel opens: 3 × 100 + 2 × 20
        data.Multiplier = 2;
        Assert.True(host.RunUntil(() => game.Phase == RunPhase.Result, 300));
        host.RunSeconds(0.6); // the panel's fade-in
        Assert.Equal(1f, ui.ResultPanel!.GetComponent<FadeGroup>()!.Alpha, 3);

        var shown = won ? new[] { ui.TripleRewardButton!, ui.SingleRewardButton! } : new[] { ui.RetryButton! };
        var hidden = won ? new[] { ui.RetryButton! } : new[] { ui.TripleRewardButton!, ui.SingleRewardButton! };
        Assert.All(hidden, b => Assert.False(b.ActiveInHierarchy, $"\"{b.Name}\" is shown"));
        var flagImage = ui.ResultFlag!.GetComponent<Image>()!;
        Assert.Equal(won ? "ui_complete" : "ui_fail", flagImage.Sprite?.Name);

        // Through a whole pulse of the flag (2 s), nothing leaves the screen, the flag never
        // covers the level label or a button, every button's label stays on it, and the
        // backdrop stays beneath the panel.
        for (int frame = 0; frame < 120; frame++)
        {
            var items = Drawn(host.World);
            // Confetti falls in from above and out at the bottom: only it may cross the edges.
            foreach (var item in items.Where(i => i.Widget.Owner.Name != "confetti"))
                Assert.True(Inside(FullScreen, item.ScreenRect), $"\"{item.Widget.Owner.Path}\" is off screen at {item.ScreenRect}");
            int backdrop = items.FindIndex(i => i.Widget.Owner == ui.Backdrop);
            Assert.True(backdrop >= 0, "no backdrop");
            Assert.Equal(FullScreen, items[backdrop].ScreenRect);
            Assert.DoesNotContain(items.Take(backdrop), i => IsBelow(i.Widget.Owner, ui.ResultPanel!));
            // Confetti falls behind what is read: the panel's pictures, texts and buttons, the
            // gold counter and the level label, which the backdrop does not dim.
            int lastConfetti = items.FindLastIndex(i => i.Widget.Owner.Name == "confetti");
            Assert.True(!won || lastConfetti > backdrop, $"no confetti over the backdrop at frame {frame}");
            foreach (var read in items.Take(lastConfetti + 1).Where(i => i.Widget.Owner.Name != "confetti" && IsBelow(i.Widget.Owner, ui.ResultPanel!)))
                Assert.Fail($"\"{read.Widget.Owner.Path}\" is drawn under the confetti at frame {frame}");
            foreach (var bright in new[] { ui.GoldPanel!, ui.LevelLabel! })
                Assert.True(items.FindIndex(i => IsBelow(i.Widget.Owner, bright)) > Math.Max(backdrop, lastConfetti), $"\"{bright.Name}\" is dimmed by the backdrop or under the confetti");
            var flagRect = ScreenRect(ui.ResultFlag!);
            Assert.False(Overlap(flagRect, ScreenRect(ui.LevelLabel!)), $"flag {flagRect} covers the level label at frame {frame}");
            foreach (var button in shown)
            {
                var rect = ScreenRect(button);
                Assert.False(Overlap(flagRect, rect), $"flag {flagRect} covers \"{button.Name}\" {rect} at frame {frame}");
                foreach (var label in button.GetComponentsInChildren<RectTransform>())
                    Assert.True(Inside(rect, label.ScreenRect()), $"\"{label.Owner.Path}\" sticks out of its button");
            }
            host.Step();
        }

        foreach (var button in shown)
            Assert.Same(button.GetComponent<Button>(), UiHitTest.ButtonAt(host.World, Centre(ScreenRect(button))));

        // A click where the first button is drawn reaches it: a reward pays, a retry replays.
        int goldBefore = data.Gold;
        var old = game.Screen;
        UiHitTest.ButtonAt(host.World, Centre(ScreenRect(shown[^1])))!.Click();
        if (won) Assert.Equal(goldBefore + 340, data.Gold);
        host.RunSeconds(won ? 1.55 : 1.05);
        Assert.NotSame(old, game.Screen);
    }

    // ---- the "ui" sheet ----

    [Theory]
    [InlineData("ui_complete")]
    [InlineData("ui_fail")]
    [InlineData("ui_Purple")]
    public void Sheet_HasTheSpriteTheResultScreenLoads_InsideItsImage(string name)
    {
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        var all = library.LoadAll("ui");
        var texture = Assert.IsType<Texture>(all[0]);
        var sprite = Assert.Single(all.OfType<Sprite>(), s => s.Name == name);
        Assert.Same(texture, sprite.Texture);
        Assert.True(sprite.Rect.Z > 0 && sprite.Rect.W > 0, $"{name} is empty");
        Assert.True(sprite.Rect.X + sprite.Rect.Z <= texture.Width && sprite.Rect.Y + sprite.Rect.W <= texture.Height, $"{name} leaves the image");
    }

    [Fact]
    public void Sheet_ListsExactlyTheRectanglesTheArtWasPackedWith()
    {
        var rectsFile = RepoFile.Find(Path.Combine("art", "ui-rects.json"));
        using var json = JsonDocument.Parse(File.ReadAllText(rectsFile));
        var expected = json.RootElement.EnumerateObject()
            .ToDictionary(p => p.Name, p => new Vector4(p.Value.GetProperty("x").GetSingle(), p.Value.GetProperty("y").GetSingle(),
                p.Value.GetProperty("width").GetSingle(), p.Value.GetProperty("height").GetSingle()));
        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        var actual = library.LoadAll("ui").OfType<Sprite>().ToDictionary(s => s.Name, s => s.Rect);
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), actual.OrderBy(p => p.Key, StringComparer.Ordinal));
    }
}
