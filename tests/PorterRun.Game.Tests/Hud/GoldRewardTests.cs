/*
 * Plays the result screen's two reward buttons frame by frame and checks the stored gold, the
 * flying coins, the counter and the change of level. ResultRun.Completed gives a finished run with
 * chosen bags, gate and stored gold; a click is then acted on in the next Step. Stored gold
 * changes at once, while the counter catches up as coins land and the old HUD is replaced 90
 * frames later. The tests therefore keep the old HUD in a variable and ask whether it is still
 * alive to tell the two screens apart.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

public class GoldRewardTests
{
    // Frames of 1/60 s: the level change comes 1.5 s (90 frames) after the click's frame.
    private const int RewardDelay = 90;

    /// <summary>
    /// With 3 bags and gate 2 the reward is 340; ThreeButton pays three times that, 1020, and
    /// OneButton pays it once.
    /// </summary>
    [Theory]
    [InlineData("ThreeButton", 1020)]
    [InlineData("OneButton", 340)]
    public void RewardButton_PaysAtOnce_AndEntersTheNextLevelOneAndAHalfSecondsLater(string button, int paid)
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2);
        var oldHud = run.Run.Screen!;

        run.Host.Click(button);
        run.Host.Step();

        Assert.Equal(paid, DataManager.Instance!.Gold);
        // The saved value is checked in the click's own frame, so the payment does not wait for
        // the coins or the level change.
        Assert.Equal(paid, run.Settings.OnDisk("GOLD"));
        Assert.False(run.Widget("ThreeButton").GetComponent<Button>()!.Enabled);
        Assert.False(run.Widget("OneButton").GetComponent<Button>()!.Enabled);
        Assert.Equal(20, run.Coins().Count);

        // Pins the delay to the exact frame: after 89 more frames the old HUD is still the screen,
        // and the 90th removes it.
        run.Host.Step(RewardDelay - 1);
        Assert.Same(oldHud, run.Run.Screen);
        run.Host.Step();

        Assert.False(oldHud.IsAlive());
        // The new HUD shows the stored total, its level and the start screen's menu buttons in the
        // frame that enters it (drawn before its first update).
        Assert.Equal(paid.ToString(), run.Label("user"));
        Assert.Equal("Level 2", run.Widget("LevelText").GetComponent<Text>()!.Value);
        Assert.True(run.Widget(LevelScreen.WardrobeButtonName).ActiveInHierarchy);
        Assert.True(run.Widget(LevelScreen.LevelsButtonName).ActiveInHierarchy);
        Assert.Equal(2, DataManager.Instance!.PlayedTemplate);
        var start = run.Platform.Analytics.Events[^1];
        Assert.Equal((ProgressionStatus.Start, "2"), (start.Status, start.Progression));
    }

    /// <summary>
    /// A reward of zero leaves the stored 70 as it was and shows no coins, yet must still lead to
    /// level 2 after the same delay.
    /// </summary>
    [Theory]
    [InlineData("ThreeButton")]
    [InlineData("OneButton")]
    public void ZeroPayment_FliesNoCoins_ButStillEntersTheNextLevel(string button)
    {
        using var run = ResultRun.Completed(bags: 0, gate: 0, storedGold: 70);
        Assert.Equal(0f, run.Hud.BaseReward);
        Assert.Equal("0", run.Label("OneButton"));
        Assert.Equal("0", run.Label("ThreeButton"));
        var oldHud = run.Run.Screen!;

        run.Host.Click(button);
        run.Host.Step();
        Assert.Empty(run.Coins());
        for (int i = 0; i < RewardDelay; i++)
        {
            run.Host.Step();
            // Coins are looked for only while the old HUD lives, since the last of these steps
            // replaces it.
            if (oldHud.IsAlive()) Assert.Empty(run.Coins());
        }

        Assert.False(oldHud.IsAlive());
        Assert.Equal(70, DataManager.Instance!.Gold);
        Assert.Equal(2, DataManager.Instance!.PlayedTemplate);
    }

    /// <summary>
    /// The 340 paid is split over 20 coins, 17 each, so the counter must read 100 plus 17 for each
    /// coin that has landed.
    /// </summary>
    [Fact]
    public void Coins_CountTheCounterUpBy17EachAsTheyLand()
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2, storedGold: 100);
        var hud = run.Run.Screen!;
        Assert.Equal("100", run.Label("user"));

        run.Host.Click("OneButton");
        run.Host.Step();
        Assert.Equal(440, DataManager.Instance!.Gold);
        var coins = run.Coins();
        Assert.Equal(20, coins.Count);
        var coinImage = coins[0].GetComponent<Image>()!;
        Assert.Equal("ui_Purple", coinImage.Sprite!.Name);
        Assert.Equal(new Vector2(50, 50), coins[0].GetComponent<RectTransform>()!.SizeDelta);

        var counter = hud.GetChildByName("user")!.GetChildByName("GoldText")!.GetComponent<Text>()!;
        Assert.Equal("100", counter.Value);
        var landedAt = new List<int>();   // frames after the click's frame
        // Runs until the HUD is destroyed. A coin that is no longer alive counts as landed, and
        // landedAt[i] receives the frame in which coin i was first seen gone.
        for (int frame = 1; ; frame++)
        {
            run.Host.Step();
            if (!hud.IsAlive()) break;
            int landed = coins.Count(c => !c.IsAlive());
            Assert.Equal((100 + 17 * landed).ToString(), counter.Value);
            while (landedAt.Count < landed) landedAt.Add(frame);
        }

        // Coin i lands 0.7 + 0.045 i seconds after the click: the first at frame 42.
        Assert.Equal(42, landedAt[0]);
        // A landing shows in the first whole frame at or after its time: coin 1 is due at 44.7
        // frames and lands in 45, coin 17 at 87.9 and lands in 88. Subtracting 1e-6 stops rounding
        // noise from pushing an exact value, such as coin 10's 69, up by a frame.
        Assert.Equal(Enumerable.Range(0, 18).Select(i => (int)Math.Ceiling((0.7 + 0.045 * i) * 60 - 1e-6)), landedAt);
        Assert.Equal(18, landedAt.Count);   // coin 18 is due at 1.51 s, after the HUD has gone
        run.Host.Step();
        // Only 18 coins reached the old counter, which ended at 406; the next HUD reads the full
        // stored total.
        Assert.Equal("440", run.Label("user"));
    }

    [Fact]
    public void Purchase_WhileCoinsFly_TakesThePriceOffTheCounterAtOnce_AndItEndsAtTheStoredGold()
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2, storedGold: 2000);
        var hud = run.Run.Screen!;
        run.Host.Click("OneButton");
        run.Host.Step();
        var coins = run.Coins();
        // By frame 45 coins 0 and 1 have landed (frames 42 and 45), so the counter reads 2034.
        run.Host.Step(45);   // a few coins have landed, most still fly
        int landed = coins.Count(c => !c.IsAlive());
        Assert.InRange(landed, 1, 10);
        Assert.Equal((2000 + 17 * landed).ToString(), run.Label("user"));

        // What the wardrobe does on a purchase.
        var item = new SceneObject("item").AddComponent<WardrobeItem>();
        item.Slot = 3;
        item.Price = 1200;
        Assert.Equal(PurchaseResult.Bought, WardrobeStore.Buy(item));
        // Stored gold is now 2000 + 340 - 1200 = 1140, but 18 coins worth 306 are still in the
        // air, so the counter must show 834 and not the stored figure.
        hud.GetComponent<LevelScreen>()!.ShowGold();
        Assert.Equal((2000 + 17 * landed - 1200).ToString(), run.Label("user"));

        while (coins.Any(c => c.IsAlive()) && hud.IsAlive()) run.Host.Step();
        Assert.Equal(1140, DataManager.Instance!.Gold);
        if (hud.IsAlive()) Assert.Equal("1140", run.Label("user"));
        run.Host.RunSeconds(2);
        Assert.Equal("1140", run.Label("user"));   // the next level's HUD
    }

    /// <summary>
    /// Whichever button is clicked first decides the payment: 100 + 340 = 440 or 100 + 1020 = 1120.
    /// The last case has no Step between the clicks, so the second must be refused even within the
    /// same frame.
    /// </summary>
    [Theory]
    [InlineData("OneButton", "OneButton", false, 440)]
    [InlineData("OneButton", "ThreeButton", false, 440)]
    [InlineData("ThreeButton", "OneButton", false, 1120)]
    [InlineData("OneButton", "ThreeButton", true, 440)]   // both in one frame
    public void SecondClick_AfterAPayment_PaysNothingAndChangesNoLevel(string first, string second, bool sameFrame, int total)
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2, storedGold: 100);
        int starts = run.Starts();

        run.Host.Click(first);
        if (!sameFrame) run.Host.Step();
        run.Host.Click(second);
        run.Host.Step();
        int coins = run.Coins().Count;
        // Four seconds is well beyond the 1.5 s delay, so a second level change would show up as
        // an extra start event.
        run.Host.RunSeconds(4);

        Assert.Equal(20, coins);
        Assert.Equal(total, DataManager.Instance!.Gold);
        Assert.Equal(starts + 1, run.Starts());
    }
}
