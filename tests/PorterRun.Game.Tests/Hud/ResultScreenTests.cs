/*
 * Plays runs built from props to their end and checks the result screen's widgets, the stored
 * level, the reported analytics event and the retry. ResultRun.Completed and ResultRun.Failed
 * return as soon as the result phase is reached, so the first checks see the screen as it opens.
 * Later checks step the host by exact times, each counted from the step before it.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

public class ResultScreenTests
{
    /// <summary>
    /// Three bags and the ×2 gate give 3 × 100 + 2 × 20 = 340. The run starts on stored level 3, so
    /// the level played and the next one, 4, can be told apart in the label, the store and the
    /// report.
    /// </summary>
    [Fact]
    public void CompletedRun_ShowsTheRewardOnBothButtons_AndAdvancesTheStoredLevel()
    {
        using var run = ResultRun.Completed(bags: 3, gate: 2, storedLevel: 3);
        var hud = run.Hud;

        Assert.True(hud.Passed);
        Assert.Equal(340f, hud.BaseReward);
        Assert.Equal("340", run.Label("OneButton"));
        Assert.Equal("1020", run.Label("ThreeButton"));   // what the button pays, BaseReward × 3
        Assert.True(run.Widget("OneButton").ActiveSelf);
        Assert.True(run.Widget("ThreeButton").ActiveSelf);
        Assert.False(run.Widget("AgainButton").ActiveSelf);
        Assert.True(run.Widget("LevelText").ActiveSelf);
        Assert.True(run.Widget("bgPanel").ActiveSelf);

        var flag = run.Widget("Flag");
        var image = flag.GetComponent<Image>()!;
        Assert.True(flag.ActiveSelf);
        Assert.Equal("ui_complete", image.Sprite!.Name);
        // The flag takes the size of its sprite, 300 × 200 in the test's sheet, and the scale is
        // applied on top of that.
        Assert.Equal(new Vector2(300, 200), flag.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Vector3(1.5f), flag.LocalScale);

        // The number advances at once and is stored; the label still shows the level played.
        Assert.Equal(4, DataManager.Instance!.LevelId);
        Assert.Equal(4, run.Settings.OnDisk("LEVELID_NEW"));
        Assert.Equal("Level 3", run.Widget("LevelText").GetComponent<Text>()!.Value);
        // The last event reports the level just played, 3, although the stored level has already
        // moved to 4. Its score is the base reward, not the tripled one.
        var end = run.Platform.Analytics.Events[^1];
        Assert.Equal((ProgressionStatus.Complete, "3", (int?)340), (end.Status, end.Progression, end.Score));

        // The waits add up: the panel has to be opaque after 0.5 s, and the flag is at its peak
        // after 0.5 + 0.5 = 1 s.
        run.Host.RunSeconds(0.5);
        Assert.Equal(1f, run.Widget("Settle").GetComponent<FadeGroup>()!.Alpha);
        run.Host.RunSeconds(0.5);   // the flag pulses up to 1.7 in its first second
        Assert.Equal(1.7f, flag.LocalScale.X, 3);
        Assert.Equal("Level 3", run.Widget("LevelText").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A failure leaves the stored level at 2 and reports a score of 0, not a missing score.
    /// </summary>
    [Fact]
    public void FailedRun_OffersARetryOnly_AndReportsTheFailure()
    {
        using var run = ResultRun.Failed(storedLevel: 2, storedGold: 50);
        var hud = run.Hud;

        Assert.False(hud.Passed);
        Assert.Equal(0f, hud.BaseReward);
        Assert.True(run.Widget("AgainButton").ActiveSelf);
        Assert.False(run.Widget("OneButton").ActiveSelf);
        Assert.False(run.Widget("ThreeButton").ActiveSelf);   // hidden by the layout, and the code leaves it so
        var flag = run.Widget("Flag");
        Assert.True(flag.ActiveSelf);
        Assert.Equal("ui_fail", flag.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(200, 100), flag.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Vector3(2f), flag.LocalScale);
        Assert.Equal(2, DataManager.Instance!.LevelId);
        Assert.Equal(2, run.Settings.OnDisk("LEVELID_NEW"));
        var end = run.Platform.Analytics.Events[^1];
        Assert.Equal((ProgressionStatus.Fail, "2", (int?)0), (end.Status, end.Progression, end.Score));

        run.Host.RunSeconds(1);
        Assert.Equal(new Vector3(2f), flag.LocalScale);   // no pulse
    }

    /// <summary>
    /// The stored 50 gold must be the same after the retry, which shows that the failed run paid
    /// nothing.
    /// </summary>
    [Fact]
    public void AgainButton_ReplaysTheSameLevelOneSecondLater_PayingNothing()
    {
        using var run = ResultRun.Failed(storedLevel: 2, storedGold: 50);
        var oldHud = run.Run.Screen!;

        run.Host.Click("AgainButton");
        run.Host.Step();   // the click's frame
        // The button goes off in the click's own frame, so a second click during the wait cannot
        // ask for another retry.
        Assert.False(run.Widget("AgainButton").GetComponent<Button>()!.Enabled);
        run.Host.Step(59);
        Assert.Same(oldHud, run.Run.Screen);
        run.Host.Step();   // 60 frames, 1 s, after the click

        // The old screen has to be destroyed, not just hidden, once the level is entered again.
        Assert.False(oldHud.IsAlive());
        Assert.Equal(2, DataManager.Instance!.PlayedTemplate);
        Assert.Equal("2", run.Platform.Analytics.Events[^1].Progression);
        Assert.Equal(ProgressionStatus.Start, run.Platform.Analytics.Events[^1].Status);
        Assert.Equal(50, DataManager.Instance!.Gold);
    }
}
