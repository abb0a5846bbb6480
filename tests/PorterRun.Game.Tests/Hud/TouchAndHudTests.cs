/*
 * Checks how touches start and steer a run, and how the HUD and her lean follow its state. Each
 * test boots a GameRun, whose first frame enters the level, and then drives it through the host's
 * finger calls. A touch is only taken up when a frame is stepped, so every finger call is followed
 * by a step before the checks. The lean tests set the bags directly and read the chest bone after
 * stepping.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

public class TouchAndHudTests
{
    /// <summary>
    /// Steering lasts only for the frame in which the finger moved: a resting or lifted finger
    /// gives no direction. Several touches follow the first, yet the start event is counted once.
    /// </summary>
    [Fact]
    public void FirstTouch_StartsTheRunOnce_AndAStillFingerStopsSteering()
    {
        using var run = new GameRun().Boot();
        int starts = 0;
        EventManager.Instance!.On(GameEvent.StartGame, _ => starts++);
        run.Host.Step(10);
        Assert.Equal(RunPhase.Waiting, run.Run.Phase);
        Assert.False(run.Runner.CanMove);

        run.Host.Finger(30);
        run.Host.Step();
        Assert.Equal(RunPhase.Playing, run.Run.Phase);
        Assert.True(run.Runner.CanMove);
        var controller = run.RunnerObject.GetComponent<PlayerController>()!;
        Assert.Equal(new SteerInput(SteerDirection.Right, 30), controller.Steer);

        run.Host.Finger(-4);
        run.Host.Step();
        Assert.Equal(new SteerInput(SteerDirection.Left, -4), controller.Steer);
        run.Host.Step(); // the finger rests
        Assert.Equal(new SteerInput(SteerDirection.None, 0), controller.Steer);
        run.Host.Finger(6);
        run.Host.Step();
        run.Host.FingerUp();
        run.Host.Step();
        Assert.Equal(new SteerInput(SteerDirection.None, 0), controller.Steer);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// After death a touch must neither steer nor clear the steering.
    /// </summary>
    [Fact]
    public void TouchesAfterDeath_ChangeNothing()
    {
        using var run = new GameRun().Boot();
        run.Start();
        var controller = run.RunnerObject.GetComponent<PlayerController>()!;
        run.Host.Finger(12);
        run.Host.Step();
        run.Runner.SetStatus(RunnerState.Dead);
        run.Host.Step();
        Assert.Equal(RunPhase.Ending, run.Run.Phase);
        // A known value is planted here. A drag would turn it to Left and a lifted finger would
        // clear it, so finding it unchanged shows that both were ignored.
        controller.Steer = new SteerInput(SteerDirection.Right, 12);
        run.Host.Finger(-20);
        run.Host.Step();
        run.Host.FingerUp();
        run.Host.Step();
        Assert.Equal(new SteerInput(SteerDirection.Right, 12), controller.Steer);
    }

    [Fact]
    public void Hud_FirstFrameShowsStoredGoldAndLevel_AndHidesTheGuideTwoSecondsAfterTheStart()
    {
        using var run = new GameRun();
        // Both values are stored before Boot, because the HUD has to show them on its first frame.
        run.Settings.Reopen().SetInt("GOLD", 3);
        SettingsStore.Current.SetInt("LEVELID_NEW", 7);
        run.Boot();
        run.Host.Step();
        var ui = run.Run.Screen!;
        Assert.Equal("3", ui.GetChildByName("GoldText")!.GetComponent<Text>()!.Value);
        Assert.Equal("Level 7", ui.GetChildByName("LevelText")!.GetComponent<Text>()!.Value);
        Assert.False(ui.GetChildByName("bgPanel")!.ActiveSelf);
        var guide = ui.GetChildByName("Guide")!;
        Assert.True(guide.ActiveSelf);
        Assert.Single(run.Hud.OwnTweens);

        run.Start();
        // The start took one frame, so the guide is checked at about 1.92 s and again at about
        // 2.12 s, on either side of its two seconds.
        run.Host.RunSeconds(1.9);
        Assert.True(guide.ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.False(guide.ActiveSelf);
    }

    [Fact]
    public void Hud_HidesThePlayersTagWhenTheRunEnds_AndLeavesNoListenerWhenDestroyed()
    {
        using var run = new GameRun().Boot();
        run.Start();
        var tag = run.Hud.NameTagList[0];
        Assert.True(tag.ActiveSelf);
        run.Runner.SetStatus(RunnerState.Dead);
        run.Host.Step(2);
        Assert.False(tag.ActiveSelf);

        // The tween is kept before the screen is destroyed so that it can be asked afterwards.
        // Being neither active nor complete means it was stopped midway, not run to its end.
        var finger = run.Hud.OwnTweens[0];
        run.Run.Screen!.DestroyImmediate();
        Assert.False(finger.IsActive);
        Assert.False(finger.IsComplete);
        int before = run.Run.Phase == RunPhase.Ending ? 1 : 0;
        EventManager.Instance!.Emit(GameEvent.StartGame, []); // nobody listens any more
        Assert.Equal(RunPhase.Ending, run.Run.Phase);
        Assert.Equal(1, before);
    }

    /// <summary>
    /// Each bag of difference rolls her 5°, positive when the left hand is heavier: 4 − 1 gives 15°
    /// and 1 − 5 gives −20°. The roll stops at 30° either way, so 10 bags against none give 30° and
    /// not 50°.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(4, 1, 15f)]
    [InlineData(1, 5, -20f)]
    [InlineData(10, 0, 30f)]
    [InlineData(2, 8, -30f)]
    public void Lean_RollsTheChestTowardTheHeavierHand(int left, int right, float roll)
    {
        using var run = new GameRun().Boot();
        var chest = run.Runner.animator!.GetBoneTransform(HumanBone.Chest)!;
        // The chest begins at 5°, so the 0° expected with empty hands cannot be a value left from
        // the start.
        chest.LocalEulerAngles = new Vector3(0, 0, 5);
        run.GiveBags(left, right);
        run.Host.Step(2);
        float z = chest.LocalEulerAngles.Z;
        // An angle may be read back as 0 to 360, so 340 is turned into −20 before it is compared.
        if (z > 180) z -= 360;
        Assert.Equal(roll, z, 2);
    }

    /// <summary>
    /// Three bags against one lean her 2 × 5 = 10°. With a difference of one the lean leaves the
    /// bone alone and the rest pose of 7° shows again, where a written lean would give 5°.
    /// </summary>
    [Fact]
    public void Lean_WithOneBagOfDifference_LeavesTheAnimatedChestAlone()
    {
        using var run = new GameRun().Boot();
        var animator = run.Runner.animator!;
        var chest = animator.GetBoneTransform(HumanBone.Chest)!;
        // A rest pose of its own, so that the animation's chest differs from a lean of 0°.
        chest.LocalEulerAngles = new Vector3(0, 0, 7);
        // Rebinding makes the animator take the 7° just set as its rest pose.
        animator.Rebind();
        var bags = run.GiveBags(3, 1);
        run.Host.Step(2);
        Assert.Equal(10f, chest.LocalEulerAngles.Z, 2);
        // One left bag goes: a difference of one, and the chest is the animation's again.
        bags[2].GetComponent<Bag>()!.IsReleased = true;
        run.Host.Step(2);
        Assert.Equal(7f, chest.LocalEulerAngles.Z, 2);
    }
}
