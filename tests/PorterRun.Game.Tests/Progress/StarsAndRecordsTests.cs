/*
 * Checks how a run is turned into stars and stored records, and what the result screen says about
 * them. The star rule and the reading of a level's aims are tested directly on hand-made values
 * and nodes. The other tests play a run through ResultRun, with Fixture as the set-up that gives
 * the level its goal, its best gate and any earlier records. They then read the screen through
 * StarColours and Asks, and the saved values through OnDisk. Stars are bit flags, and bit i
 * belongs to the text named "Star" plus i.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.Hud;
using PorterRun.Game.Tests.Level;
using PorterRun.Game.Tests.Track;

namespace PorterRun.Game.Tests.Progress;

/// <summary>Stars and records from hand-made runs of a fixture level that asks for 6 bags and
/// has a ×5 gate beside the one she takes.</summary>
public sealed class StarsAndRecordsTests
{
    /// <summary>
    /// No star is given without the finish, whatever the bags and gate. Reaching a target exactly
    /// is enough (6 of 6), and the gate star does not depend on the bag star, as the case with 0
    /// bags and gate 5 shows.
    /// </summary>
    public static TheoryData<bool, int, int, int> StarCases => new()
    {
        // finished, bags at the finish, gate passed, stars
        { false, 20, 5, 0 },
        { true, 0, 0, Stars.Finish },
        { true, 5, 3, Stars.Finish },
        { true, 6, 3, Stars.Finish | Stars.Bags },
        { true, 0, 5, Stars.Finish | Stars.Gate },
        { true, 20, 5, Stars.All },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_OfARun_AskFinishBagTargetAndBestGate(bool finished, int bags, int gate, int stars)
    {
        Assert.Equal(stars, Stars.Of(finished, bags, gate, new LevelAims(6, 5)));
    }

    [Fact]
    public void LevelAims_ReadTheLevelsGoalAndBestGate_OrDefaultFromItsBags()
    {
        var level = TestScenes.Node("level", null);
        for (int i = 0; i < 10; i++) TestScenes.Node("bag", level).With(new Bag());
        foreach (var name in new[] { "gate_2", "gate_5", "gate_3" }) TestScenes.Node(name, level).With(new MultiplierGate());
        // Without a goal, 10 bags give a target of 7. The gates differ only in their node names,
        // and the ×5 one stands between the others, so taking the first or the last would fail.
        Assert.Equal(new LevelAims(7, 5), LevelAims.Of(level));

        // A goal replaces the bag target only; the best gate is still read from the level's gates.
        level.With(new LevelGoal { BagTarget = 4 });
        Assert.Equal(new LevelAims(4, 5), LevelAims.Of(level));

        // No gate: the gate star comes with the finish.
        var plain = TestScenes.Node("plain", null);
        // A level with no bags still asks for 1, not 0.
        Assert.Equal(new LevelAims(1, 0), LevelAims.Of(plain));
        Assert.Equal(Stars.All, Stars.Of(true, 1, 0, LevelAims.Of(plain)));
    }

    /// <summary>The fixture level's goal and its best gate, out of her way, with records stored before the run.</summary>
    private static Action<GameRun> Fixture(params (string Key, int Value)[] stored) => run =>
    {
        run.Run.level!.With(new LevelGoal { BagTarget = 6 });
        // At 40 to the side this gate counts towards the level's best without being passed, so a
        // run through gate 3 misses the gate star.
        var best = Props.Box("gate_5", run.Ahead(2, x: 40), new Vector3(4, 3, 0.3f));
        best.With(new MultiplierGate());
        run.Place(best);
        foreach (var (key, value) in stored) SettingsStore.Current.SetInt(key, value);
    };

    /// <summary>
    /// The green channel tells the colours apart: above 0.6 counts as gold, anything else as grey.
    /// </summary>
    private static string[] StarColours(GameRun run) =>
        Enumerable.Range(0, 3).Select(i => run.Hud.StarsRow!.GetChildByName("Star" + i)!.GetComponent<Text>()!.Color.G > 0.6f ? "gold" : "grey").ToArray();

    private static List<string> Asks(GameRun run) =>
        run.Hud.ResultPanel!.GetChildByName("StarAsks")!.Children.Select(c => c.GetComponent<Text>()!.Value).ToList();

    /// <summary>
    /// The first two cases have no earlier record, and their bags are not announced as a new best.
    /// The last is worse than its records: it shows only the star of this run, and nothing is new.
    /// </summary>
    public static TheoryData<int, int, int, int, string[], int, bool> Runs => new()
    {
        // bags, gate, stars stored, best stored, stars shown, new stars, new best
        { 4, 3, 0, 0, ["gold", "grey", "grey"], Stars.Finish, false },
        { 6, 3, 0, 0, ["gold", "gold", "grey"], Stars.Finish | Stars.Bags, false },
        { 6, 5, Stars.Finish, 4, ["gold", "gold", "gold"], Stars.Bags | Stars.Gate, true },
        { 3, 2, Stars.All, 8, ["gold", "grey", "grey"], 0, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void CompletedRun_ShowsItsStarsWhatIsNew_AndKeepsTheBestOfEveryRecord(int bags, int gate, int storedStars, int storedBest, string[] shown, int newStars, bool newBest)
    {
        // With no stored stars nothing at all is written, so storedBest must be 0 in those cases
        // and the tries start from nothing.
        var stored = storedStars == 0 ? [] : new[] { ("LEVEL_STARS_1", storedStars), ("LEVEL_BEST_BAGS_1", storedBest), ("LEVEL_TRIES_1", 2) };
        using var run = ResultRun.Completed(bags, gate, setUp: Fixture(stored));
        run.Host.RunSeconds(2);

        Assert.Equal(shown, StarColours(run));
        Assert.Equal(newStars, run.Hud.LastRecord.NewStars);
        for (int i = 0; i < 3; i++)
            Assert.Equal((newStars & (1 << i)) != 0, run.Hud.StarsRow!.GetChildByName("Star" + i)!.GetChildByName("New") is not null);
        // The label counts only when it exists, is active and has grown past 0.9 of its scale; a
        // missing one gives false.
        Assert.Equal(newBest, run.Run.Screen!.GetChildByName("NewBest") is { ActiveInHierarchy: true } b && b.LocalScale.X > 0.9f);
        var asks = Asks(run);
        Assert.Equal(bags < 6, asks.Contains("★ Finish with 6 bags"));
        Assert.Equal(gate < 5, asks.Contains("★ Pass the ×5 gate"));

        var store = run.Settings;
        // Stars are added to the stored ones and none is taken away: with all three stored, a run
        // that earns only the finish star leaves all three.
        Assert.Equal(storedStars | Stars.Of(true, bags, gate, new LevelAims(6, 5)), store.OnDisk("LEVEL_STARS_1"));
        Assert.Equal(Math.Max(bags, storedBest), store.OnDisk("LEVEL_BEST_BAGS_1"));
        Assert.Equal(storedStars == 0 ? 1 : 3, store.OnDisk("LEVEL_TRIES_1"));
        Assert.Equal(1, store.OnDisk(LevelRecords.LevelsDoneKey));
        Assert.Equal(bags, store.OnDisk(LevelRecords.BagsKey));
    }

    [Fact]
    public void StarSounds_OneForEachEarnedStar_RisingInPitch()
    {
        // 6 bags and gate 5 meet both aims, so all three stars are earned and three sounds are
        // due.
        using var run = ResultRun.Completed(6, 5, setUp: Fixture());
        run.Host.RunSeconds(2);
        var pitches = run.World.Audio.Recording!.Starts.Where(s => s.Path == GameSounds.Star).Select(s => s.Pitch).ToList();
        Assert.Equal(3, pitches.Count);
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(", ", pitches));
    }

    [Fact]
    public void Payment_IsTheLevelsBestPay_AndABiggerOneLaterSaysNewBest()
    {
        using var run = ResultRun.Completed(6, 3, setUp: Fixture(("LEVEL_BEST_PAY_1", 500), ("LEVEL_STARS_1", 1)));
        run.Host.Click("ThreeButton");
        run.Host.Step(3);

        // The payment is three times the base reward, cut to whole gold. It must beat the stored
        // 500 to become the record.
        Assert.Equal((int)(run.Hud.BaseReward * 3), run.Settings.OnDisk("LEVEL_BEST_PAY_1"));
        Assert.Equal((int)(run.Hud.BaseReward * 3), run.Settings.OnDisk(LevelRecords.GoldEarnedKey));
        Assert.NotNull(run.Run.Screen!.GetChildByName("NewBest"));
    }

    [Fact]
    public void FailedRun_CountsATryAndItsCause_EarnsNoStar_AndSaysWhatTheStarsAsk()
    {
        using var run = ResultRun.Failed(setUp: Fixture());
        run.Host.RunSeconds(2);

        Assert.Equal(["grey", "grey", "grey"], StarColours(run));
        // Only the bag and gate stars have a line here; the finish star gets none, though it is
        // missing too.
        Assert.Equal(["★ Finish with 6 bags", "★ Pass the ×5 gate"], Asks(run));
        Assert.Equal(1, run.Settings.OnDisk("LEVEL_TRIES_1"));
        Assert.Equal(1, run.Settings.OnDisk("STATS_DEATHS_BARRIER"));
        // With no star earned the key is not written at all, so the value is null and not 0.
        Assert.Null(run.Settings.OnDisk("LEVEL_STARS_1"));
    }
}
