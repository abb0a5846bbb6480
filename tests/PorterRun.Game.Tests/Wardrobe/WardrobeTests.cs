/*
 * Runs the wardrobe inside a booted game whose saved keys each test seeds, partly by calling
 * WardrobeStore and partly by pressing keys and clicking nodes. The checks compare the key on
 * disk, the state held in memory and what the scene shows, since a purchase or a reset has to
 * agree in all of them. WardrobeStore, DataManager and GameMenus are reached through static
 * members, so a test creates its ShippedRun before it reads their state. Item needs only the
 * catalog, so it can also supply the slots that go into the seed.
 */
using PorterRun.Engine;
using PorterRun.Game.Tests.ShippedContent;

namespace PorterRun.Game.Tests.Wardrobe;

/// <summary>
/// The wardrobe over the shipped catalog and a real save file: gold only ever goes down by a
/// price, never below 0 and never twice for one item; a purchase is on disk before it shows; a
/// damaged wardrobe key costs the wardrobe only; what she wears is what plays.
/// </summary>
public sealed class WardrobeTests
{
    /// <summary>A shipped item, read from the catalog file (no world needed).</summary>
    private static WardrobeItem Item(string title) =>
        ShippedRun.Library.Load<SceneObject>(WardrobeCatalog.Path)!.Children
            .Select(c => c.GetComponent<WardrobeItem>()!).Single(i => i.Title == title);

    /// <summary>
    /// IsType fails when no menu is open or another one is, so callers get a panel that is really
    /// on screen.
    /// </summary>
    private static WardrobePanel OpenWardrobe(ShippedRun game)
    {
        game.Press(KeyNames.Wardrobe);
        return Assert.IsType<WardrobePanel>(GameMenus.Instance!.Open);
    }

    /// <summary>
    /// The steps after the click let the game act on it before the caller checks anything.
    /// </summary>
    private static void Click(ShippedRun game, string node)
    {
        game.Host.Click(node);
        game.Host.Step(2);
    }

    /// <summary>
    /// The cases sit around the price of 1000: 999 is refused and stays whole, 1000 is enough and
    /// leaves exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0, PurchaseResult.NotEnoughGold, 0)]
    [InlineData(999, PurchaseResult.NotEnoughGold, 999)]
    [InlineData(1000, PurchaseResult.Bought, 0)]
    [InlineData(1_000_000, PurchaseResult.Bought, 999_000)]
    public void Buy_TakesThePriceOnlyWhenTheGoldReachesIt(int gold, PurchaseResult expected, int goldAfter)
    {
        using var game = new ShippedRun(1, stored: ("GOLD", gold));
        var item = Item("Sunny Day");
        // The expected amounts above are worked out from this price, so a changed catalog fails
        // here first, with a clear cause.
        Assert.Equal(1000, item.Price);

        Assert.Equal(expected, WardrobeStore.Buy(item));

        // OnDisk gives null for a key that is not in the file; here that counts as 0.
        Assert.Equal(goldAfter, game.Settings.OnDisk("GOLD") ?? 0);
        Assert.Equal(goldAfter, DataManager.Instance!.Gold);
        bool bought = expected == PurchaseResult.Bought;
        // Tests the item's own bit: slot 3, for example, is bought when the stored set has 0b1000.
        Assert.Equal(bought, ((game.Settings.OnDisk(WardrobeStore.OwnedKey) ?? 0) & (1 << item.Slot)) != 0);
        Assert.Equal(bought ? item.Price : 0, game.Settings.OnDisk(WardrobeStore.GoldSpentKey) ?? 0);
    }

    [Fact]
    public void BuyingThroughTheWardrobe_TwiceOverOneItem_ChargesOnce_ThenWearsIt()
    {
        using var game = new ShippedRun(1, stored: ("GOLD", 12_000));
        var panel = OpenWardrobe(game);
        Click(game, "Item1");   // Sunny Day: previewed, the action row focused
        Assert.Equal("Action", panel.FocusedName);
        Assert.Equal("Sunny Day", panel.Chosen?.Title);

        // The first press buys, and the two after it, one by click and one by key, meet an item
        // already owned. The 12,000 gold would cover more charges, so a repeated one would show as
        // less than 11,000.
        Click(game, "Action");
        Click(game, "Action");
        game.Press(KeyNames.Enter);

        // Goes past the panel and asks the store directly. It stands before the gold checks so
        // that they cover this attempt too.
        Assert.Equal(PurchaseResult.AlreadyOwned, WardrobeStore.Buy(WardrobeStore.Worn(WardrobeKind.Outfit)!));
        Assert.Equal(11_000, game.Settings.OnDisk("GOLD"));
        Assert.Equal("11000", game.Hud.GoldPanel!.GetChildByName("GoldText")!.GetComponent<Text>()!.Value);
        Assert.Equal(1000, game.Settings.OnDisk(WardrobeStore.GoldSpentKey));
        Assert.Equal("Sunny Day", WardrobeStore.Worn(WardrobeKind.Outfit)?.Title);
        Assert.Equal("Wearing", panel.Rows.Single(r => r.Name == "Action").GetChildByName("Label")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Purchase_WhoseSaveFails_IsNotMade_AndNothingIsSpent()
    {
        using var game = new ShippedRun(1, stored: ("GOLD", 5000));
        using var log = new LogCapture();
        var item = Item("Cherry");
        // The data folder gone and a file in its place: no write can reach the disk.
        Directory.Delete(game.Settings.Folder, recursive: true);
        File.WriteAllText(game.Settings.Folder, "");
        try
        {
            Assert.Equal(PurchaseResult.NotSaved, WardrobeStore.Buy(item));

            // The disk cannot be asked here, so these checks read memory: a failed save must leave
            // no trace of the purchase there either.
            Assert.False(WardrobeStore.Owns(item));
            Assert.Equal(5000, DataManager.Instance!.Gold);
            Assert.Equal(5000, SettingsStore.Current.GetInt("GOLD"));
            Assert.Equal(0, WardrobeStore.GoldSpent());
        }
        finally
        {
            // Puts the folder back even after a failed check, because the game is disposed only
            // once this block has run.
            File.Delete(game.Settings.Folder);
            Directory.CreateDirectory(game.Settings.Folder);
        }
    }

    /// <summary>
    /// 0b1001 means slots 0 and 3 are bought. A negative set is dropped whole, and the outfit in
    /// slot 0 goes with it because it is no longer owned. A bad outfit slot only takes the outfit
    /// off: the bought set reads back as 0b1001.
    /// </summary>
    public static TheoryData<string, int, int, int> DamagedKeys => new()
    {
        // key, stored value, bought set read back, outfit worn read back
        { WardrobeStore.OwnedKey, -4, 0, WardrobeStore.Nothing },
        { WardrobeStore.OutfitKey, 99, 0b1001, WardrobeStore.Nothing },
        { WardrobeStore.OutfitKey, 1, 0b1001, WardrobeStore.Nothing },  // a bag's slot
        { WardrobeStore.OutfitKey, 5, 0b1001, WardrobeStore.Nothing },  // an outfit not bought
        { WardrobeStore.OutfitKey, 3, 0b1001, 3 },                      // sound: kept
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void DamagedWardrobeKey_ResetsTheWardrobeOnly_GoldAndLevelStay(string key, int value, int ownedAfter, int outfitAfter)
    {
        // The case's pair comes last and repeats a key seeded just before it, so the test relies
        // on the later value winning: an owned set of 0b1001 followed by -4 is stored as -4.
        using var game = new ShippedRun(4, stored: [("GOLD", 777), (WardrobeStore.OwnedKey, 0b1001), (WardrobeStore.OutfitKey, 0), (key, value)]);

        Assert.Equal(outfitAfter, WardrobeStore.Worn(WardrobeKind.Outfit)?.Slot ?? WardrobeStore.Nothing);
        Assert.Equal(ownedAfter, WardrobeStore.OwnedSet());
        Assert.Equal(777, game.Settings.OnDisk("GOLD"));
        Assert.Equal(4, game.Settings.OnDisk("LEVELID_NEW"));
    }

    [Fact]
    public void ResetProgress_EmptiesTheWardrobeAndTheRecordsWithTheGold()
    {
        using var game = new ShippedRun(7, stored: [("GOLD", 9000), (WardrobeStore.OwnedKey, 3), (WardrobeStore.OutfitKey, 0),
            (WardrobeStore.GoldSpentKey, 3000), ("LEVEL_STARS_2", 7), ("LEVEL_TRIES_2", 4), ("STATS_DEATHS_BARRIER", 2)]);
        game.Press(KeyNames.ResetProgress);

        // Gold and level are written back as their starting values, while the keys below must be
        // gone from the file, not set to 0.
        Assert.Equal(0, game.Settings.OnDisk("GOLD"));
        Assert.Equal(1, game.Settings.OnDisk("LEVELID_NEW"));
        foreach (var key in new[] { WardrobeStore.OwnedKey, WardrobeStore.OutfitKey, WardrobeStore.GoldSpentKey, "LEVEL_STARS_2", "LEVEL_TRIES_2", "STATS_DEATHS_BARRIER" })
            Assert.Null(game.Settings.OnDisk(key));
        // Outfit 0 was worn before the reset, so this shows that the runner already in the scene
        // is dressed again, not just the save.
        Assert.Equal(RunnerLook.OwnOutfit + "/top", MaterialOf(game.RunnerObject, "torso"));
    }

    /// <summary>
    /// The material's path names the look it belongs to, so comparing paths tells which outfit or
    /// bag is on show.
    /// </summary>
    private static string MaterialOf(SceneObject root, string node) =>
        root.GetChildByName(node)!.GetComponent<MeshRenderer>()!.Material!.Path;

    [Fact]
    public void WornItems_AreWhatPlays_AndThePreviewTurnsHerThenPutsBackWhatSheWears()
    {
        var outfit = Item("Sea Breeze");
        var bag = Item("Cherry");
        var trail = Item("Fireflies");
        using var game = new ShippedRun(1, stored: [(WardrobeStore.OwnedKey, (1 << outfit.Slot) | (1 << bag.Slot) | (1 << trail.Slot)),
            (WardrobeStore.OutfitKey, outfit.Slot), (WardrobeStore.BagKey, bag.Slot), (WardrobeStore.TrailKey, trail.Slot)]);

        Assert.Equal("Wardrobe/sea_breeze/top", MaterialOf(game.RunnerObject, "torso"));
        var firstBag = game.Level.GetComponentsInChildren<Bag>()[0].Owner;
        Assert.Equal("Wardrobe/cherry/bag", MaterialOf(firstBag, "body"));
        Assert.NotNull(game.RunnerObject.GetChildByName(RunnerLook.TrailName)?.GetComponent<ParticleSystem>());

        var panel = OpenWardrobe(game);
        var model = game.RunnerObject.GetChildByName(NodeNames.Model)!;
        float before = model.LocalEulerAngles.Y;
        // Only the row is clicked, not Action, so this stays a preview and the stored outfit must
        // not change.
        Click(game, "Item0");    // her own outfit, previewed
        game.Host.Step(30);
        Assert.Equal(RunnerLook.OwnOutfit + "/top", MaterialOf(game.RunnerObject, "torso"));
        // The third argument is a tolerance: she must have turned by more than one degree. Further
        // down, the 3 is a number of decimals, so closing has to restore the angle almost exactly.
        Assert.NotEqual(before, model.LocalEulerAngles.Y, 1f);

        GameMenus.Instance!.Close();
        Assert.Equal("Wardrobe/sea_breeze/top", MaterialOf(game.RunnerObject, "torso"));
        Assert.Equal(before, model.LocalEulerAngles.Y, 3);
        Assert.Equal(outfit.Slot, WardrobeStore.Worn(WardrobeKind.Outfit)?.Slot);
    }

    // The first five hold every kind of hazard, log and pond.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WhatSheWears_NeverChangesTheRun(int level)
    {
        // Both runs use the same level, the same seed and a new player of the same kind, so a
        // difference can only come from the stored items.
        RunOutcome Play(params (string, int)[] stored)
        {
            using var game = new ShippedRun(level, seed: 5, stored: stored);
            var outcome = game.Play(new PorterRun.Players.WatchfulPlayer().Steer);
            // The result joins the trace as its last line, so one comparison covers the way there
            // and the outcome.
            return outcome with { Trace = [.. outcome.Trace, $"{outcome.Won} {outcome.Seconds:F3} {outcome.BagsAtFinish} {outcome.At}"] };
        }
        var plain = Play();
        var trail = Item("Stardust");
        // The bits 1 and 2 are slots 0 and 1, worn as outfit and bag; the trail adds its own bit.
        var dressed = Play((WardrobeStore.OwnedKey, (1 << trail.Slot) | 1 | 2), (WardrobeStore.TrailKey, trail.Slot), (WardrobeStore.OutfitKey, 0), (WardrobeStore.BagKey, 1));
        Assert.Equal(plain.Trace, dressed.Trace);
    }

    [Theory]
    [InlineData(LevelScreen.WardrobeButtonName, typeof(WardrobePanel))]
    [InlineData(LevelScreen.LevelsButtonName, typeof(LevelListPanel))]
    public void PointingAtAStartButton_PutsTheRingOnIt_AndEnterOpensIt(string button, Type panel)
    {
        using var game = new ShippedRun(1);
        var ring = game.Run.Screen!.GetChildByName("MenuFocus")!;
        Assert.False(ring.ActiveSelf);

        game.Press(KeyNames.FocusOn(button));

        Assert.True(ring.ActiveSelf);
        Assert.Equal(game.Run.Screen!.GetChildByName(button)!.LocalPosition, ring.LocalPosition);
        game.Press(KeyNames.Enter);
        Assert.IsType(panel, GameMenus.Instance!.Open);
        // Enter went to the focused button alone and did not also start the run.
        Assert.Equal(RunPhase.Waiting, game.Run.Phase);
    }

    [Fact]
    public void OpenMenu_TakesNoTouchForTheRun_AndAPressOnAStartButtonStartsNothing()
    {
        using var game = new ShippedRun(1);
        // The start screen's button: a press on it opens the wardrobe without starting the run.
        game.Host.Click(LevelScreen.WardrobeButtonName);
        game.Host.Step(2);
        Assert.IsType<WardrobePanel>(GameMenus.Instance!.Open);
        game.Host.Finger(30);
        game.Host.Step(5);
        Assert.Equal(RunPhase.Waiting, game.Run.Phase);

        // Pressed while the wardrobe is still open: the stats panel takes its place, so a single
        // Back leaves no menu.
        game.Press(KeyNames.Stats);
        Assert.IsType<StatsPanel>(GameMenus.Instance!.Open);
        Click(game, "Back");
        Assert.Null(GameMenus.Instance!.Open);
        // The same touch that did nothing under the menu now starts the run, which proves the menu
        // was what held it back.
        game.Host.Finger(30);
        game.Host.Step(2);
        Assert.Equal(RunPhase.Playing, game.Run.Phase);

        // Opened during the run, a menu stops it until it closes.
        game.Press(KeyNames.LevelList);
        var z = game.RunnerObject.Position.Z;
        game.Host.Step(30);
        // Compared exactly: with time stopped she may not move at all.
        Assert.Equal(z, game.RunnerObject.Position.Z);
        game.Press(KeyNames.Up);   // Back is last: ↑ wraps to it
        game.Press(KeyNames.Enter);
        game.Host.Step(30);
        Assert.True(game.RunnerObject.Position.Z > z + 1, "the run did not go on after the menu closed");

        // A restart from the pause menu while a menu stops the run: the menu goes, time runs.
        game.Press(KeyNames.Wardrobe);
        Assert.Equal(0f, game.Host.World.Clock.TimeScale);
        game.Press(KeyNames.RestartLevel);
        Assert.Null(GameMenus.Instance!.Open);
        Assert.Equal(1f, game.Host.World.Clock.TimeScale);
        Assert.Equal(RunPhase.Waiting, game.Run.Phase);
    }
}
