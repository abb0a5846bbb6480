/*
 * Boots the game through GameRun and checks how a run picks its level template, replaces itself
 * when a level is entered again, and moves through its phases. The first three tests store level
 * numbers in the settings before Boot, because Boot enters the level and makes the pick at once;
 * the others boot on a fresh store and drive LevelRun directly. Results are read back through
 * statics such as DataManager.Instance and SettingsStore.Current, so each GameRun is disposed
 * before the next one is built. Random picks are checked over several seeds against a set of
 * allowed templates.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

public class LevelRunTests
{
    /// <summary>
    /// Levels 1 to 5 play the template of the same number; beyond that one is drawn at random,
    /// leaving out the last pick. With 9 stored and 4 as the last pick, 4 is missing from the
    /// allowed set; with 6 stored and no last pick, the default of 1 is missing instead.
    /// </summary>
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
            if (stored is int s) run.Settings.Reopen().SetInt("LEVELID_NEW", s);
            if (last is int l) SettingsStore.Current.SetInt("LASTLEVELID_NEW", l);
            run.Boot();
            int template = DataManager.Instance!.PlayedTemplate;
            Assert.Contains(template, allowed);
            Assert.Equal("level" + template, run.Run.level!.Name);
            int storedLast = SettingsStore.Current.GetInt("LASTLEVELID_NEW", 1);
            // Only a random draw is remembered. For stored level 3 the key is still unset and
            // reads as 1, while for level 9 it holds the template just drawn. A null stored level
            // makes the comparison false, so a fresh install counts as not random.
            Assert.Equal(stored > 5 ? template : (last ?? 1), storedLast);
            var start = Assert.Single(run.Platform.Analytics.Events);
            // The start event reports the stored level, not the template: level 9 is reported as
            // "9" even when template 2 is played.
            Assert.Equal((stored ?? 1).ToString(), start.Progression);
        }
    }

    /// <summary>
    /// The limit between playing a level as itself and drawing one comes from the number of level
    /// files, not from a fixed 5. With seven files level 7 is still itself, and level 8 draws from
    /// 2 to 7 because the unset last pick counts as 1. With one file that exclusion has to give
    /// way, or nothing would be left to draw.
    /// </summary>
    [Theory]
    [InlineData(7, 6, new[] { 6 })]                    // a sixth level file is played as itself
    [InlineData(7, 7, new[] { 7 })]
    [InlineData(7, 8, new[] { 2, 3, 4, 5, 6, 7 })]     // past the last file: a random other one
    [InlineData(1, 2, new[] { 1 })]                    // the only level, when there is no other
    public void TheLevelCount_IsTheLevelFilesTheContentHolds(int levels, int stored, int[] allowed)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = new GameRun(seed, levels: levels);
            run.Settings.Reopen().SetInt("LEVELID_NEW", stored);
            run.Boot();
            Assert.Contains(DataManager.Instance!.PlayedTemplate, allowed);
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
            int first = DataManager.Instance!.PlayedTemplate;
            // Boot has already replaced the stored 4 with its own pick, so this second entry must
            // exclude that newer pick. The level number stays 9, since entering again is not
            // progress.
            run.Run.EnterLevel();
            Assert.NotEqual(first, DataManager.Instance!.PlayedTemplate);
            Assert.Equal(9, DataManager.Instance!.LevelId);
        }
    }

    [Fact]
    public void EnterLevel_AssemblesTheRunAndTearsThePreviousOneDown()
    {
        using var run = new GameRun().Boot();
        var oldHud = run.Run.Screen!;
        var oldLevel = run.Run.level!;
        var oldRunner = run.RunnerObject;
        // An effect still listed when the level is entered again must go with the old run, not
        // linger in the new one.
        run.Run.effects.Add(new SceneObject("leftover"));

        run.Run.EnterLevel();

        Assert.False(oldHud.IsAlive());
        Assert.False(oldLevel.IsAlive());
        Assert.False(oldRunner.IsAlive());
        Assert.Null(run.World.FindObject("leftover"));
        var runner = Assert.Single(run.Run.players);
        Assert.Equal("Women3", runner.Name);
        Assert.Equal("Me", run.Runner.DisplayName);
        Assert.Equal("main_ui", run.Run.Screen!.Name);
        Assert.Same(run.World.FindObject("Canvas"), run.Run.Screen.Parent);
        Assert.Same(runner, run.Run.FollowCamera!.Follow);
        Assert.Same(runner, run.Run.FollowCamera.LookAt);
        Assert.Equal(0, run.Run.FollowCamera.Body.Damping.X);
        Assert.Equal(RunPhase.Waiting, run.Run.Phase);
        Assert.Equal("Me", run.Run.Screen.GetChildByName("Hunger0")!.GetChildByName("Name")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void SetPhase_OnlyMovesForward_AndShowsTheResultExactlyOneSecondAfterTheFirstRequest()
    {
        using var run = new GameRun().Boot();
        var game = run.Run;
        int gameOvers = 0;
        EventManager.Instance!.On(GameEvent.GameOver, _ => gameOvers++);

        game.SetPhase(RunPhase.Waiting);
        game.SetPhase(RunPhase.Playing);
        Assert.True(run.Runner.CanMove);
        // Asking for the current phase or an earlier one is ignored, so the run stays in Playing.
        game.SetPhase(RunPhase.Playing);
        game.SetPhase(RunPhase.Waiting);
        Assert.Equal(RunPhase.Playing, game.Phase);

        game.SetPhase(RunPhase.Ending);
        // Repeating the request on every step must not restart the delay. A step is a sixtieth of
        // a second, so after 59 the phase is still Ending and the 60th brings the Result.
        for (int i = 0; i < 59; i++)
        {
            game.SetPhase(RunPhase.Ending);
            run.Host.Step();
        }
        Assert.Equal(RunPhase.Ending, game.Phase);
        run.Host.Step();
        Assert.Equal(RunPhase.Result, game.Phase);
        // Two more seconds on the result screen must not raise GameOver again.
        run.Host.Step(120);
        Assert.Equal(1, gameOvers);
        // The camera stops following the runner at the end but keeps looking at her.
        Assert.Null(game.FollowCamera!.Follow);
        Assert.Same(run.RunnerObject, game.FollowCamera.LookAt);
    }

    [Fact]
    public void Ending_WhileTimeScaleIsZero_NeverShowsTheResult()
    {
        using var run = new GameRun().Boot();
        run.Run.SetPhase(RunPhase.Ending);
        // The delay runs on scaled time: 600 steps at scale 0 add nothing to it. Once the scale is
        // back at 1, slightly more than the one second is enough.
        run.World.Clock.TimeScale = 0;
        run.Host.Step(600);
        Assert.Equal(RunPhase.Ending, run.Run.Phase);
        run.World.Clock.TimeScale = 1;
        run.Host.RunSeconds(1.05);
        Assert.Equal(RunPhase.Result, run.Run.Phase);
    }
}
