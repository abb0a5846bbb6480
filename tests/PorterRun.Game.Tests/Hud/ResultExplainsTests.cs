/*
 * Runs shipped levels headlessly to their result screen and checks what the screen says, which
 * button holds the focus and what a key press does. OpenResult starts a run, ends it through a
 * callback and hands back the HUD once the result is up. The tests then queue presses with Press
 * and step the host, because a queued press has no effect until a frame runs. Gold and level are
 * read from DataManager.Instance, which outlives a replaced screen, so a retry or reset can be
 * checked after the old HUD has gone.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

/// <summary>The result screen explains itself and answers the keys (as scripted presses, the
/// same names the keyboard and the pad send).</summary>
public sealed class ResultExplainsTests
{
    /// <summary>
    /// A missing node, a node without a Text or a null value gives "(missing)", so a failed
    /// comparison names the problem instead of throwing a null reference.
    /// </summary>
    private static string TextOf(SceneObject? node) => node?.GetComponent<Text>()?.Value ?? "(missing)";

    /// <summary>
    /// Queues the key for the next frame only. The caller must step the host before checking the
    /// effect, and presses queued without a step between them fall into the same frame.
    /// </summary>
    private static void Press(ShippedRun run, string key) =>
        run.Host.Input.Injected.Add(new InputEvent(run.Host.NextFrame, InputEventKind.Key, 0, key));

    /// <summary>
    /// The callback decides the ending by calling Win or Die on the runner. It is called after ten
    /// frames of play, so the run has already been started by the touch.
    /// </summary>
    private static LevelScreen OpenResult(ShippedRun run, Action<Runner> end)
    {
        // A finger with no sideways movement starts the run without steering her.
        run.Host.Finger(0);
        run.Host.Step(10);
        end(run.Runner);
        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Result, 300));
        // The phase changes before the screen has finished appearing, so the wait lets its opening
        // animation pass before the tests press keys.
        run.Host.RunSeconds(0.6);
        return run.Hud;
    }

    /// <summary>
    /// Follows one reward from the sum to the payment: 3 × 100 = 300 for the bags and 2 × 20 = 40
    /// for the gate make 340, or 340 × 3 = 1020 on the triple button.
    /// </summary>
    [Fact]
    public void Completed_ShowsHowTheRewardAddsUp_AndTheKeysChooseAndTakeIt()
    {
        using var run = new ShippedRun(1);
        var ui = OpenResult(run, r =>
        {
            // The counts are set after Win and still expected in the sum, so the reward has to be
            // worked out later than the Win call.
            r.Win();
            DataManager.Instance!.BagsAtFinish = 3;
            DataManager.Instance!.Multiplier = 2;
        });
        var settle = ui.ResultPanel!;
        var sum = settle.GetChildByName("Sum")!;

        var (three, one) = (ui.TripleRewardButton!, ui.SingleRewardButton!);
        Assert.True(sum.ActiveInHierarchy);
        Assert.Equal("3 bags × 100 = 300", TextOf(sum.GetChildByName("BagsLine")));
        Assert.Equal("gate ×2 × 20 = 40", TextOf(sum.GetChildByName("GateLine")));
        Assert.Equal("Total 340", TextOf(sum.GetChildByName("TotalLine")));
        Assert.Equal("1020", TextOf(three.GetChildByName("GoldText")));
        Assert.Equal("340", TextOf(one.GetChildByName("GoldText")));
        Assert.Equal(LevelScreen.CompletedKeys, TextOf(settle.GetChildByName("KeyHint")));
        Assert.False(settle.GetChildByName("Why")!.ActiveInHierarchy);
        // The live widgets of the run are gone with it.
        Assert.False(ui.Owner.GetChildByName("Progress")!.ActiveInHierarchy);

        // The focus ring starts on the top button and follows the arrows; Enter takes it.
        var ring = settle.GetChildByName("FocusRing")!;
        Assert.Same(ui.TripleRewardButton, ui.focused);
        Assert.Equal(three.LocalPosition, ring.LocalPosition);
        Press(run, KeyNames.Down);
        run.Host.Step();
        Assert.Same(ui.SingleRewardButton, ui.focused);
        Assert.Equal(one.LocalPosition, ring.LocalPosition);
        // Both presses belong to one frame, and the single step has to handle them in turn: single
        // to triple, then back to single.
        Press(run, KeyNames.Tab);
        Press(run, KeyNames.Tab);
        run.Host.Step();
        Assert.Same(ui.SingleRewardButton, ui.focused); // twice round two buttons
        // Pointing at a button moves the ring there too, and the keys then press that one.
        Press(run, KeyNames.FocusOn(three.Name));
        run.Host.Step();
        Assert.Same(ui.TripleRewardButton, ui.focused);
        Assert.Equal(three.LocalPosition, ring.LocalPosition);
        Press(run, KeyNames.FocusOn(one.Name));
        run.Host.Step();
        Assert.Same(ui.SingleRewardButton, ui.focused);
        Assert.Equal(one.LocalPosition, ring.LocalPosition);
        // The balance is read just before Enter, so the checks below measure the payment alone,
        // whatever gold the run began with.
        int gold = DataManager.Instance!.Gold;
        Press(run, KeyNames.Enter);
        run.Host.Step();
        Assert.Equal(gold + 340, DataManager.Instance!.Gold);
        // The press shows on the button it switched off: the window draws it pressed from this.
        var items = new List<UiDrawItem>();
        // The list is collected before another step, since the check below compares the click's
        // frame with the clock's current frame.
        UiDrawList.Collect(run.Host.World, items);
        var drawn = items.First(i => i.Widget.Owner == one);
        Assert.Same(one.GetComponent<Button>(), drawn.Button);
        Assert.Equal(run.Host.World.Clock.FrameCount, drawn.Button!.LastClickFrame);
        Press(run, KeyNames.Space); // pressed: the buttons are off, no second payment
        run.Host.Step();
        Assert.Equal(gold + 340, DataManager.Instance!.Gold);
    }

    /// <summary>Every way a shipped level can end her run.</summary>
    public static readonly DeathCause[] ShippedCauses =
    [
        Barrier.Death, Cutter.Death, Door.Death, DeathCause.FellOff, DeathCause.MissedLog, DeathCause.Drowned,
        DeathCause.NoBagsForBridge, DeathCause.LostBalance,
    ];

    /// <summary>
    /// Pairs some of the causes with keys so that R, Enter and Space are each tried at least once.
    /// </summary>
    public static TheoryData<DeathCause, string> Retries() => new()
    {
        { Barrier.Death, KeyNames.R }, { DeathCause.Drowned, KeyNames.Enter },
        { DeathCause.NoBagsForBridge, KeyNames.Space }, { DeathCause.LostBalance, KeyNames.R },
    };

    /// <summary>
    /// Level 2 is used so that a retry can be told from a reset to level 1 and from an advance to
    /// level 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Retries))]
    public void Failed_SaysWhy_AndEnterSpaceOrRRetriesTheSameLevel(DeathCause cause, string key)
    {
        using var run = new ShippedRun(2);
        var ui = OpenResult(run, r => r.Die(cause));
        var settle = ui.ResultPanel!;
        var why = settle.GetChildByName("Why")!;

        Assert.True(why.ActiveInHierarchy);
        Assert.Equal(cause.Reason, TextOf(why.GetChildByName("Reason")));
        Assert.Equal(cause.Tip, TextOf(why.GetChildByName("Tip")));
        Assert.False(settle.GetChildByName("Sum")!.ActiveInHierarchy);
        Assert.Same(ui.RetryButton, ui.focused);

        Press(run, key);
        // The retry comes one second after the press, so the wait runs slightly past it. A
        // different screen object then shows that the level was really entered again.
        run.Host.RunSeconds(1.05);
        Assert.NotSame(ui.Owner, run.Run.Screen);
        Assert.Equal(2, DataManager.Instance!.LevelId);
    }

    /// <summary>
    /// The pad flags are set before the result opens, so these cases cover the hint chosen at
    /// opening, for a won and a lost run with each device.
    /// </summary>
    [Theory]
    [InlineData(true, false, LevelScreen.CompletedKeys)]
    [InlineData(true, true, LevelScreen.CompletedKeysPad)]
    [InlineData(false, false, LevelScreen.FailedKeys)]
    [InlineData(false, true, LevelScreen.FailedKeysPad)]
    public void KeyHint_NamesThePadsButtons_WhenThePadWasUsedLast(bool won, bool pad, string hint)
    {
        using var run = new ShippedRun(1);
        run.Host.World.Input.GamepadConnected = true;
        run.Host.World.Input.GamepadUsedLast = pad;
        var ui = OpenResult(run, r => { if (won) r.Win(); else r.Die(Barrier.Death); });

        Assert.Equal(hint, TextOf(ui.ResultPanel!.GetChildByName("KeyHint")));
    }

    /// <summary>
    /// Distinct drops duplicates, so two of the eight causes sharing a reason would leave seven and
    /// fail the comparison. The names are held to the same rule.
    /// </summary>
    [Fact]
    public void EveryCause_HasItsOwnReasonAndTip()
    {
        var causes = ShippedCauses;
        Assert.Equal(causes.Length, causes.Select(c => c.Reason).Distinct().Count());
        Assert.Equal(causes.Length, causes.Select(c => c.Name).Distinct().Count());
        // She runs by herself: all a player can do is steer (drag), so every tip says how.
        Assert.All(causes, c => Assert.Matches("(?i)\\b(steer|drag)", c.Tip));
    }

    /// <summary>
    /// A constant pull of −14 takes her off the side within the ten seconds allowed. The later Die
    /// call with another cause must not replace the one recorded first, or the result screen would
    /// give the wrong reason.
    /// </summary>
    [Fact]
    public void SteeringOffTheTrack_IsRecordedAsAFall_AndTheFirstCauseStays()
    {
        using var run = new ShippedRun(1);
        var outcome = run.Play(_ => -14f, maxSeconds: 10);

        Assert.False(outcome.Won);
        Assert.Equal(DeathCause.FellOff, run.Runner.deathCause);
        run.Runner.Die(Cutter.Death);
        Assert.Equal(DeathCause.FellOff, run.Runner.deathCause);
    }

    /// <summary>
    /// She dies about a third of a second after the start, long before the guide's own two-second
    /// limit, so it is the death that has to hide it.
    /// </summary>
    [Fact]
    public void DyingInTheFirstSecond_HidesTheFingerGuide_WhichIsDrawnUnderTheBackdropAnyway()
    {
        using var run = new ShippedRun(1);
        var ui = run.Hud;
        run.Host.Finger(0);
        run.Host.Step(20);
        run.Runner.Die(Barrier.Death);
        run.Host.Step(2);
        Assert.True(ui.FingerGuide!.ActiveSelf == false, "the guide is still up at READY_SETTLE");

        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Result, 300));
        ui.FingerGuide.SetActive(true); // even if something showed it again
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(run.Host.World, items);
        // The list is in drawing order, so what comes after the backdrop is drawn over it. An
        // index above zero shows both that the backdrop was found (a miss gives −1) and that
        // something lies beneath it.
        int backdrop = items.FindIndex(i => i.Widget.Owner == ui.Backdrop);
        Assert.True(backdrop > 0);
        foreach (var under in (string[])["Guide", "Hungers", "Progress", "Counts", "Popups"])
        {
            // The whole branch below each of these nodes is checked, since a child is a separate
            // draw item and could otherwise surface above the backdrop.
            var node = ui.Owner.GetChildByName(under)!;
            Assert.DoesNotContain(items.Skip(backdrop), i => IsAtOrBelow(i.Widget.Owner, node));
        }
    }

    /// <summary>
    /// Climbs the parents starting with the object itself, so a node counts as being at its own
    /// level. Running out of parents means it belongs to another branch.
    /// </summary>
    private static bool IsAtOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// From level 4 with 340 gold, a restart keeps both values, while a reset gives 0 gold and
    /// level 1. Either way a new screen is up and the run waits for a first touch.
    /// </summary>
    [Theory]
    [InlineData(KeyNames.RestartLevel, 340, 4)]
    [InlineData(KeyNames.ResetProgress, 0, 1)]
    public void PauseMenuCommands_RestartTheLevel_OrResetTheProgressFirst(string command, int gold, int level)
    {
        using var run = new ShippedRun(4);
        DataManager.Instance!.Gold = 340;
        run.Host.Finger(0);
        run.Host.Step(30);
        var hud = run.Run.Screen;

        Press(run, command);
        run.Host.Step(2);

        Assert.NotSame(hud, run.Run.Screen);
        Assert.Equal(RunPhase.Waiting, run.Run.Phase);
        Assert.Equal((gold, level), (DataManager.Instance!.Gold, DataManager.Instance!.LevelId));
    }
}
