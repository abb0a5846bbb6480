/*
 * Drives the pause menu without a window, through Key for key presses and Choose for clicks on a
 * row. Volume rows read and write through callbacks into _volumes, so a test sees the effect of a
 * key in the dictionary as well as in the menu's text. Focus carries over from one press to the
 * next, so the key sequences in a test depend on those before them. The comfort rows are checked
 * further, through the settings store down to the values on disk.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The pause menu's rows, focus and confirmation, driven by key names as every device sends them.</summary>
public sealed class PauseMenuTests
{
    private readonly Dictionary<string, int> _volumes = new() { ["Music"] = 60 };

    private PauseMenu Menu() => new([new VolumeRow("Music", () => _volumes["Music"], v => _volumes["Music"] = v)]);

    /// <summary>
    /// Outcomes of None are dropped, so a result with one entry also proves that the keys moving
    /// the focus chose nothing. ToList makes the lazy query run; without it no key would be sent by
    /// callers that ignore the result.
    /// </summary>
    private static List<PauseMenu.Outcome> Press(PauseMenu menu, params string[] keys) =>
        keys.Select(k => menu.Key(k).Outcome).Where(o => o != PauseMenu.Outcome.None).ToList();

    /// <summary>
    /// Three presses of Up from Resume pass Quit and the reset row and land on a row of three
    /// buttons with Wardrobe focused. Right moves to LevelList, and Left from Wardrobe wraps to
    /// Stats.
    /// </summary>
    [Theory]
    [InlineData(new string[] { KeyNames.Enter }, PauseMenu.Outcome.Resume)]
    [InlineData(new string[] { KeyNames.Down, KeyNames.Down, KeyNames.Space }, PauseMenu.Outcome.ToggleFullscreen)]
    [InlineData(new string[] { KeyNames.Up, KeyNames.Enter }, PauseMenu.Outcome.Quit)] // focus wraps round
    [InlineData(new string[] { KeyNames.Tab, KeyNames.Tab, KeyNames.Tab, KeyNames.Enter }, PauseMenu.Outcome.RestartLevel)]
    [InlineData(new string[] { KeyNames.Up, KeyNames.Up, KeyNames.Up, KeyNames.Enter }, PauseMenu.Outcome.Wardrobe)]
    [InlineData(new string[] { KeyNames.Up, KeyNames.Up, KeyNames.Up, KeyNames.Right, KeyNames.Space }, PauseMenu.Outcome.LevelList)]
    [InlineData(new string[] { KeyNames.Up, KeyNames.Up, KeyNames.Up, KeyNames.Left, KeyNames.Enter }, PauseMenu.Outcome.Stats)]
    public void ArrowsAndTabMoveTheFocus_EnterAndSpaceChoose(string[] keys, PauseMenu.Outcome expected)
    {
        Assert.Equal([expected], Press(Menu(), keys));
    }

    [Fact]
    public void ResetProgress_AsksFirst_NoIsFocused_AndEscapeBacksOut()
    {
        var menu = Menu();
        Press(menu, KeyNames.Up, KeyNames.Up, KeyNames.Enter); // Reset progress…
        Assert.True(menu.Confirming);
        Assert.Empty(Press(menu, KeyNames.Enter));              // No: nothing happens
        Assert.False(menu.Confirming);

        // Answering No left the focus on the reset row, so Enter alone asks again.
        Press(menu, KeyNames.Enter);
        Assert.True(menu.Key(KeyNames.Escape).Taken);
        Assert.False(menu.Confirming);

        Press(menu, KeyNames.Enter);
        // No has the focus at first, so Left is needed to reach the answer that resets.
        Assert.Equal([PauseMenu.Outcome.ResetProgress], Press(menu, KeyNames.Left, KeyNames.Enter));
    }

    [Fact]
    public void VolumeRow_StepsWithTheArrowsAndItsButtons_WithinZeroToHundred()
    {
        var menu = Menu();
        // Down reaches row 1, just below Resume, and each Right adds 10: 60, 70, 80.
        Press(menu, KeyNames.Down, KeyNames.Right, KeyNames.Right);
        Assert.Equal(80, _volumes["Music"]);
        // With a step given, Choose stops at 100; without one, as below, it acts like Enter and
        // wraps.
        for (int i = 0; i < 5; i++) menu.Choose(1, PauseMenu.VolumeStep);
        Assert.Equal(100, _volumes["Music"]);
        menu.Choose(1);                          // Enter past the top wraps to silence
        Assert.Equal(0, _volumes["Music"]);
        Press(menu, KeyNames.Left);
        Assert.Equal(0, _volumes["Music"]);
    }

    [Fact]
    public void VolumeText_FollowsTheValue_TheNoteWins_AndAFigureIsMadeOnlyOnce()
    {
        bool muted = false;
        // The last callback supplies the note; null means the figure is shown instead.
        var menu = new PauseMenu([new VolumeRow("Music", () => _volumes["Music"], v => _volumes["Music"] = v, () => muted ? "muted" : null)]);
        // VolumeText counts volume rows only, so Music is 0 here although it is row 1 of the menu.
        Assert.Equal("60%", menu.VolumeText(0));
        Press(menu, KeyNames.Down, KeyNames.Right);
        Assert.Equal("70%", menu.VolumeText(0));
        // Written behind the menu's back, so the text has to come from the getter and not from the
        // last key press.
        _volumes["Music"] = 55; // a stored value off the steps
        Assert.Equal("55%", menu.VolumeText(0));
        muted = true;
        Assert.Equal("muted", menu.VolumeText(0));
        // Both menus now read 55, so the shared string must outlive a single menu.
        muted = false;

        // Drawn every paused frame: the same value gives the same string, not a new one.
        Assert.Same(menu.VolumeText(0), Menu().VolumeText(0));
    }

    [Fact]
    public void Reopening_FocusesResume_AndEscapeIsLeftToTheHostWhenNotConfirming()
    {
        var menu = Menu();
        Press(menu, KeyNames.Down, KeyNames.Down);
        menu.Open();

        Assert.Equal(0, menu.Focus);
        // Taken being false tells the host that the key is still its own to handle.
        Assert.False(menu.Key(KeyNames.Escape).Taken);
        Assert.False(menu.Key(KeyNames.M).Taken);
    }

    [Fact]
    public void ComfortRows_StepWithArrowsEnterAndClicks_AndReachTheStoreTheGameReads()
    {
        using var host = new HeadlessHost(1);
        using var settings = new TempSettings();
        var store = settings.Reopen();
        // With no volume rows, the comfort rows follow Resume directly.
        var menu = new PauseMenu([], PorterRun.App.ComfortSettings.Rows(() => store));
        const int motion = 1, cue = 2, text = 3; // Resume, then the three rows
        Assert.Equal(PauseMenu.Row.Choice, menu.Rows[motion].Kind);
        Assert.Equal("Reduce motion: off", menu.Choices[0].Line);

        Press(menu, KeyNames.Down, KeyNames.Right);
        Assert.True(Comfort.ReduceMotion);
        Assert.Equal("Reduce motion: on", menu.Choices[0].Line);
        Press(menu, KeyNames.Down, KeyNames.Enter);
        Assert.False(Comfort.LossFlash);
        // The click also moves the focus to this row, which is why Left below changes the text
        // size.
        menu.Choose(text);                       // a click on the row
        Assert.Equal(Comfort.LargeTextScale, PorterRun.App.ComfortSettings.TextScale(store));
        Press(menu, KeyNames.Left);
        Assert.Equal(1f, PorterRun.App.ComfortSettings.TextScale(store));
        Press(menu, KeyNames.Left);              // past the first value: round to the last
        Assert.Equal(Comfort.LargeTextScale, PorterRun.App.ComfortSettings.TextScale(store));
        // Left brings the cue row back to its first choice, stored as 0 even though LossFlash is
        // true. The other two rows stay on their second choice, stored as 1.
        Press(menu, KeyNames.Up, KeyNames.Left);
        Assert.True(Comfort.LossFlash);
        Assert.Equal(cue, menu.Focus);

        // Stored in the file, as the next start reads it.
        Assert.Equal((1, 0, 1), (settings.OnDisk(Comfort.ReduceMotionKey), settings.OnDisk(Comfort.LossCueKey), settings.OnDisk(Comfort.TextSizeKey)));
    }
}
