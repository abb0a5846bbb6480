using PorterRun.Engine;
using PorterRun.Game.Tests.Hud;
using PorterRun.Game.Tests.Level;

namespace PorterRun.Game.Tests.Progress;

/// <summary>The level list: a level chosen from it plays, pays as usual and leaves "LEVELID_NEW"
/// where it was, won or lost; the furthest level is no replay.</summary>
public sealed class ReplayTests
{
    /// <summary>Opens the level list and chooses level <paramref name="n"/> as a player would.</summary>
    private static Action<GameRun> Choose(int n) => run =>
    {
        run.Host.Input.Injected.Add(new InputEvent(run.Host.NextFrame, InputEventKind.Key, 0, KeyNames.LevelList));
        run.Host.Step(2);
        var list = Assert.IsType<LevelListPanel>(GameMenus.Instance!.Open);
        Assert.True(list.FocusOn("Level" + n), $"level {n} is not in the list");
        run.Host.Click("Level" + n);
        run.Host.Step(3);
        Assert.Null(GameMenus.Instance!.Open);
        Assert.Equal(n, DataManager.Instance!.PlayedTemplate);
    };

    public static TheoryData<int, int, int, int> Completed => new()
    {
        // stored level, chosen, stored level after the reward, template of the run after
        { 3, 1, 3, 3 },
        { 3, 2, 3, 3 },
        { 3, 3, 4, 4 },   // the furthest level: a new level, not a replay
    };

    [Theory]
    [MemberData(nameof(Completed))]
    public void CompletedReplay_PaysAsUsual_AndTheNextRunIsTheFurthestLevel(int stored, int chosen, int storedAfter, int nextTemplate)
    {
        using var run = ResultRun.Completed(4, 2, storedGold: 100, storedLevel: stored, setUp: Choose(chosen));
        Assert.Equal(storedAfter, run.Settings.OnDisk("LEVELID_NEW"));
        Assert.Equal("Level " + chosen, run.Run.Screen!.GetChildByName("LevelText")!.GetComponent<Text>()!.Value);

        run.Host.Click("OneButton");
        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Waiting, 300));

        Assert.Equal(100 + 4 * 100 + 2 * 20, run.Settings.OnDisk("GOLD"));
        Assert.Equal(storedAfter, run.Settings.OnDisk("LEVELID_NEW"));
        Assert.Equal(nextTemplate, DataManager.Instance!.PlayedTemplate);
        Assert.False(DataManager.Instance!.IsReplay);
    }

    [Fact]
    public void FailedReplay_RetriesTheSameLevel_AndNeverMovesTheStoredLevel()
    {
        using var run = ResultRun.Failed(storedLevel: 3, setUp: Choose(2));
        run.Host.Click("AgainButton");
        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Waiting, 300));

        Assert.Equal(2, DataManager.Instance!.PlayedTemplate);
        Assert.Equal(3, run.Settings.OnDisk("LEVELID_NEW"));
    }

    [Fact]
    public void PastTheLastTemplate_EveryTemplateIsAReplay_AndTheRandomLevelChoiceIsLeftAlone()
    {
        const int Templates = 5; // the stand-in content of ResultRun
        int past = Templates + 3;
        Assert.Equal([.. Enumerable.Range(1, Templates).Select(n => new LevelListPanel.Entry(n, true)), new LevelListPanel.Entry(past, false)],
            LevelListPanel.Entries(past, Templates));

        using var run = ResultRun.Completed(2, 0, storedLevel: past, setUp: r =>
        {
            SettingsStore.Current.SetInt("LASTLEVELID_NEW", 4);
            Choose(2)(r);
        });
        Assert.Equal(4, run.Settings.OnDisk("LASTLEVELID_NEW"));
        run.Host.Click("OneButton");
        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Waiting, 300));

        Assert.Equal(past, run.Settings.OnDisk("LEVELID_NEW"));
        // Back to the random levels, which still avoid the last random one.
        Assert.False(DataManager.Instance!.IsReplay);
        Assert.NotEqual(4, DataManager.Instance!.PlayedTemplate);
    }

    [Fact]
    public void LeavingTheList_ReturnsToTheLevelOnScreen()
    {
        using var run = CargoRun.Boot(storedLevel: 3);
        var level = run.Run.level;
        run.Host.Input.Injected.Add(new InputEvent(run.Host.NextFrame, InputEventKind.Key, 0, KeyNames.LevelList));
        run.Host.Step(2);
        run.Host.Click("Back");
        run.Host.Step(2);

        Assert.Null(GameMenus.Instance!.Open);
        Assert.Same(level, run.Run.level);
        Assert.Equal(RunPhase.Waiting, run.Run.Phase);
    }
}
