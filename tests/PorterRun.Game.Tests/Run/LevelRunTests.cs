/*
 * Covers the life of a level: which template EnterLevel picks, what it builds and tears down, and
 * how SetGameStatus moves from waiting to settled. The template tests write the stored level and
 * last pick into settings before Boot, because Boot enters the first level from them. Random picks
 * are repeated over several seeds, since a single draw could avoid the excluded template by luck.
 * The status tests count frames at 60 per second to pin down the one-second delay before settling.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Run;

public class LevelRunTests
{
    [Theory]
    [InlineData(null, null, new[] { 1 })]          // a fresh install plays template 1
    [InlineData(3, null, new[] { 3 })]             // stored level 3: template 3
    [InlineData(6, null, new[] { 2, 3, 4, 5 })]    // random, never the default last pick 1
    [InlineData(9, 4, new[] { 1, 2, 3, 5 })]
    public void EnterLevel_ChoosesTheTemplateFromTheStoredLevel(int? stored, int? last, int[] allowed)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = new GameRun(seed);
            // Both values must be in place before Boot reads them. In the rows that set a last
            // pick, Reopen has already run when SettingsStore.Current is used.
            if (stored is int s) run.Settings.Reopen().SetInt("LEVELID_NEW", s);
            if (last is int l) SettingsStore.Current.SetInt("LASTLEVELID_NEW", l);
            run.Boot();
            int template = DataManager.Instance!.realityLevelId;
            Assert.Contains(template, allowed);
            Assert.Equal("level" + template, run.Game.level!.Name);
            int storedLast = SettingsStore.Current.GetInt("LASTLEVELID_NEW", 1);
            // The last pick is written only for random levels, those stored above 5. A null stored
            // level compares as false, so a fresh install expects the default 1 to remain.
            Assert.Equal(stored > 5 ? template : (last ?? 1), storedLast);
            var start = Assert.Single(run.Platform.Analytics.Events);
            // Analytics gets the stored level, not the template: stored level 9 is reported as "9"
            // even when template 2 is played.
            Assert.Equal((stored ?? 1).ToString(), start.Progression);
        }
    }

    [Fact]
    public void Retry_OfARandomLevel_DrawsAgainExcludingTheTemplateJustPlayed()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var run = new GameRun(seed);
            run.Settings.Reopen().SetInt("LEVELID_NEW", 9);
            SettingsStore.Current.SetInt("LASTLEVELID_NEW", 4);
            run.Boot();
            int first = DataManager.Instance!.realityLevelId;
            // The first draw excluded 4 and then became the last pick itself, so this second draw
            // must avoid it. LevelId stays 9, as a retry is no progress.
            run.Game.EnterLevel();
            Assert.NotEqual(first, DataManager.Instance!.realityLevelId);
            Assert.Equal(9, DataManager.Instance!.LevelId);
        }
    }

    [Fact]
    public void EnterLevel_AssemblesTheRunAndTearsThePreviousOneDown()
    {
        using var run = new GameRun().Boot();
        // These references are taken first because EnterLevel replaces them on the game; the old
        // objects could not be checked afterwards.
        var oldHud = run.Game.main_ui!;
        var oldLevel = run.Game.level!;
        var oldRunner = run.RunnerObject;
        // An entry in the effects list must also be cleared away with the old run.
        run.Game.effects.Add(new SceneObject("leftover"));

        run.Game.EnterLevel();

        Assert.False(oldHud.IsAlive());
        Assert.False(oldLevel.IsAlive());
        Assert.False(oldRunner.IsAlive());
        Assert.Null(run.World.FindObject("leftover"));
        var runner = Assert.Single(run.Game.players);
        Assert.Equal("Women3", runner.Name);
        Assert.Equal("Me", run.Runner.CharactorName);
        Assert.Equal("main_ui", run.Game.main_ui!.Name);
        Assert.Same(run.World.FindObject("Canvas"), run.Game.main_ui.Parent);
        Assert.Same(runner, run.Game.cineCamera1!.Follow);
        Assert.Same(runner, run.Game.cineCamera1.LookAt);
        Assert.Equal(0, run.Game.cineCamera1.Body.Damping.X);
        Assert.Equal(GameStatus.WAITIING, run.Game.gameStatus);
        Assert.Equal("Me", run.Game.main_ui.GetChildByName("Hunger0")!.GetChildByName("Name")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void SetGameStatus_OnlyMovesForward_AndSettlesExactlyOneSecondAfterTheFirstRequest()
    {
        using var run = new GameRun().Boot();
        var game = run.Game;
        int gameOvers = 0;
        EventManager.Instance!.On(CTEventType.GAME_OVER, _ => gameOvers++);

        game.SetGameStatus(GameStatus.WAITIING);
        game.SetGameStatus(GameStatus.GAMING);
        Assert.True(run.Runner.isCanMove);
        game.SetGameStatus(GameStatus.GAMING);
        // Going back to an earlier status is ignored, so the game stays in GAMING.
        game.SetGameStatus(GameStatus.WAITIING);
        Assert.Equal(GameStatus.GAMING, game.gameStatus);

        game.SetGameStatus(GameStatus.READY_SETTLE);
        for (int i = 0; i < 59; i++)
        {
            // The request is repeated on each of the 59 frames. If a repeat restarted the delay,
            // the 60th frame would not settle.
            game.SetGameStatus(GameStatus.READY_SETTLE);
            run.Host.Step();
        }
        Assert.Equal(GameStatus.READY_SETTLE, game.gameStatus);
        run.Host.Step();
        Assert.Equal(GameStatus.SETTLE, game.gameStatus);
        // Two more seconds would reveal a second GAME_OVER from the repeated requests.
        run.Host.Step(120);
        Assert.Equal(1, gameOvers);
        Assert.Null(game.cineCamera1!.Follow);
        Assert.Same(run.RunnerObject, game.cineCamera1.LookAt);
    }

    [Fact]
    public void ReadySettle_WhileTimeScaleIsZero_NeverSettles()
    {
        using var run = new GameRun().Boot();
        run.Game.SetGameStatus(GameStatus.READY_SETTLE);
        run.World.Clock.TimeScale = 0;
        // Ten seconds' worth of frames pass with scaled time standing still, so the delay does not
        // advance; it runs on once the scale is 1 again.
        run.Host.Step(600);
        Assert.Equal(GameStatus.READY_SETTLE, run.Game.gameStatus);
        run.World.Clock.TimeScale = 1;
        run.Host.RunSeconds(1.05);
        Assert.Equal(GameStatus.SETTLE, run.Game.gameStatus);
    }
}
