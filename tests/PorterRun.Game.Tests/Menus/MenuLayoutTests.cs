using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.ShippedContent;

namespace PorterRun.Game.Tests.Menus;

/// <summary>
/// The menus and the result screen's stars as the shipped game lays them out on its 1080 × 1920
/// canvas (every window size shows that canvas whole, letterboxed, so this is the layout at
/// 540 × 960, 1280 × 720 and 400 × 900 alike): every text inside the canvas and inside the
/// widget it is written on, no two texts over each other, no row over another, and no line so
/// long that fitting it to its box would shrink it past reading.
/// </summary>
public sealed class MenuLayoutTests
{
    private static readonly Vector4 Canvas = new(0, 0, 1080, 1920);

    /// <summary>Wider than DejaVu Sans Bold's average letter, so a line estimated to fit does.</summary>
    private const float LetterWidth = 0.66f;

    private static bool Inside(Vector4 outer, Vector4 inner, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack &&
        inner.X + inner.Z <= outer.X + outer.Z + slack && inner.Y + inner.W <= outer.Y + outer.W + slack;

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - 0.5f && b.X < a.X + a.Z - 0.5f && a.Y < b.Y + b.W - 0.5f && b.Y < a.Y + a.W - 0.5f;

    private static bool IsBelow(SceneObject node, SceneObject ancestor)
    {
        for (var p = node; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Checks the texts and buttons drawn below <paramref name="root"/> now.</summary>
    private static void AssertFits(World world, SceneObject root, string what, Func<SceneObject, bool>? checkFit = null)
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(world, items);
        var texts = items.Where(i => i.Text is { Value.Length: > 0 } && IsBelow(i.Widget.Owner, root)).ToList();
        Assert.NotEmpty(texts);
        foreach (var item in texts)
        {
            var text = item.Text!;
            string name = $"{what}: \"{text.Value}\" ({item.Widget.Owner.Path})";
            var r = item.ScreenRect;
            Assert.True(Inside(Canvas, r), $"{name} is off the canvas at {r}");
            if (checkFit?.Invoke(item.Widget.Owner) == false) continue;
            float scale = r.W / text.GetComponent<RectTransform>()!.Size.Y;
            Assert.True(text.FontSize * scale <= r.W + 0.5f, $"{name} is taller than its box");
            Assert.True(text.ShrinkToFit, $"{name} may run out of its box");
            float estimate = text.Value.Length * LetterWidth * text.FontSize * scale;
            Assert.True(r.Z >= 0.6f * estimate, $"{name} needs {estimate:0} of width and has {r.Z:0}: fitted, it would be too small to read");
            if (item.Widget.Owner.Parent is { } parent && parent.GetComponent<Image>() is not null && parent.GetComponent<RectTransform>() is { } box)
                Assert.True(Inside(box.ScreenRect(), r), $"{name} runs out of \"{parent.Name}\"");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(Overlap(texts[i].ScreenRect, texts[j].ScreenRect),
                    $"{what}: \"{texts[i].Text!.Value}\" and \"{texts[j].Text!.Value}\" are drawn over each other");
        var buttons = items.Where(i => i.Image is not null && i.Button is not null && IsBelow(i.Widget.Owner, root) && i.Widget.Owner != root).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            Assert.True(Inside(Canvas, buttons[i].ScreenRect), $"{what}: \"{buttons[i].Widget.Owner.Name}\" is off the canvas");
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect),
                    $"{what}: \"{buttons[i].Widget.Owner.Name}\" and \"{buttons[j].Widget.Owner.Name}\" overlap");
        }
    }

    public static TheoryData<string, string, int> Menus => new()
    {
        // the command that opens it, a row to focus (or ""), the stored level
        { KeyNames.Wardrobe, "", 1 },
        { KeyNames.Wardrobe, "TabBags", 1 },
        { KeyNames.Wardrobe, "TabTrails", 1 },
        { KeyNames.LevelList, "", 1 },
        { KeyNames.LevelList, "", 4 },
        { KeyNames.LevelList, "", 999_999 },
        { KeyNames.Stats, "", 1 },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void Menu_EveryTextFitsItsBox_AndNothingOverlaps(string command, string row, int level)
    {
        // Gold of ten digits, every item bought and every record at its longest.
        var stored = new List<(string, int)> { ("GOLD", int.MaxValue), (WardrobeStore.OwnedKey, int.MaxValue) };
        for (int n = 1, levels = LevelTemplates.CountIn(ShippedRun.Library); n <= levels; n++)
            stored.AddRange([(LevelRecords.Key(LevelRecords.StarsPrefix, n), Stars.All), (LevelRecords.Key(LevelRecords.BestBagsPrefix, n), 20)]);
        stored.AddRange([(LevelRecords.LevelsDoneKey, int.MaxValue), (LevelRecords.GoldEarnedKey, int.MaxValue), (WardrobeStore.GoldSpentKey, int.MaxValue)]);
        using var game = new ShippedRun(level, stored: [.. stored]);
        game.Press(command);
        var menu = GameMenus.Instance!.Open!;
        if (row.Length > 0)
        {
            game.Host.Click(row);
            game.Host.Step(2);
        }
        AssertFits(game.Host.World, menu.Root!, $"{command} {row}");
        // And with the focus on every row in turn (the wardrobe shows each item's action).
        for (int i = 0; i < menu.Rows.Count; i++)
        {
            game.Press(KeyNames.Down);
            AssertFits(game.Host.World, menu.Root!, $"{command} {row} focus {menu.FocusedName}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResultStars_AndTheirLines_FitBesideTheResultScreen(bool won)
    {
        // A finish before, with fewer bags: this one is a record, and still short of both other stars.
        using var game = new ShippedRun(1, stored: [("LEVEL_STARS_1", Stars.Finish), ("LEVEL_BEST_BAGS_1", 3)]);
        game.Host.Finger(0);
        game.Host.Step(10);
        var runner = game.Runner;
        DataManager.Instance!.BagsAtFinish = 6;
        DataManager.Instance!.Multiplier = 2;
        if (won) runner.Win();
        else runner.SetStatus(RunnerState.Dead);
        Assert.True(game.Host.RunUntil(() => game.Run.Phase == RunPhase.Result, 300));
        game.Host.RunSeconds(2.5);

        var hud = game.Hud;
        Assert.NotNull(hud.StarsRow);
        var mine = new[] { hud.StarsRow!, hud.ResultPanel!.GetChildByName("StarAsks")!, game.Run.Screen!.GetChildByName("NewBest") }.Where(n => n is not null).ToList();
        Assert.Equal(won ? 3 : 2, mine.Count);
        AssertFits(game.Host.World, game.Run.Screen!, won ? "completed" : "failed", node => mine.Any(m => IsBelow(node, m!)));

        // What the missing stars ask stands clear of the buttons and the focus ring round them.
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(game.Host.World, items);
        var asks = items.Where(i => i.Text is { Value.Length: > 0 } && IsBelow(i.Widget.Owner, mine[1]!)).ToList();
        Assert.Equal(2, asks.Count);
        var blockers = items.Where(i => i.Image is not null && (i.Button is not null || i.Widget.Owner.Name == "FocusRing") && i.Widget.Owner.ActiveInHierarchy).ToList();
        Assert.NotEmpty(blockers);
        foreach (var ask in asks)
            foreach (var b in blockers)
                Assert.False(Overlap(ask.ScreenRect, b.ScreenRect), $"\"{ask.Text!.Value}\" is drawn over \"{b.Widget.Owner.Name}\"");
    }
}
