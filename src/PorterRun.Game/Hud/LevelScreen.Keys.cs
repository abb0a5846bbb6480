namespace PorterRun.Game.Hud;

// The HUD's keys. On the result screen the arrows or Tab move a focus ring between the shown
// buttons (the mouse moves it by pointing), Enter or Space (a pad's A) press the focused one, R retries a failed run; the pause
// menu's "Restart level" and "Reset progress" arrive here as commands of the same key path.
public partial class LevelScreen
{
    private readonly List<IDisposable> _keys = new();
    private readonly List<SceneObject> _focusable = new();
    private SceneObject? _focusRing;

    /// <summary>The button the keys would press now; null before the result screen.</summary>
    public SceneObject? focused;

    private void BindGameKeys()
    {
        var keys = World.Current?.Keys;
        if (keys is null) return;
        // Entered at the next frame, outside the key pass, as the result buttons do.
        _keys.Add(keys.Bind(KeyNames.RestartLevel, () => this.InvokeAfter(0, () => LevelRun.Instance!.EnterLevel())));
        _keys.Add(keys.Bind(KeyNames.ResetProgress, () => this.InvokeAfter(0, ResetProgress)));
    }

    /// <summary>Gold back to 0 and the first level, the wardrobe and the records emptied, then
    /// that level from the start.</summary>
    private static void ResetProgress()
    {
        var data = DataManager.Instance!;
        data.Gold = 0;
        data.LevelId = 1;
        data.LastLevelId = 1;
        data.ReplayLevel = 0;
        WardrobeStore.Reset();
        LevelRecords.Reset(LevelTemplates.InCurrentContent, StatsPanel.Causes.Select(c => c.Cause));
        LevelRun.Instance!.EnterLevel();
    }

    /// <summary>Called as the result screen opens, its buttons shown.</summary>
    private void OpenResultKeys()
    {
        _focusRing = ResultPanel?.GetChildByName("FocusRing");
        _focusable.Clear();
        foreach (var b in (SceneObject?[])[TripleRewardButton, SingleRewardButton, RetryButton])
            if (b is not null && b.ActiveSelf && b.GetComponent<Button>() is not null) _focusable.Add(b);
        Focus(_focusable.Count > 0 ? _focusable[0] : null);

        var keys = World.Current?.Keys;
        if (keys is null) return;
        foreach (var key in (string[])[KeyNames.Left, KeyNames.Up])
            _keys.Add(keys.Bind(key, () => MoveFocus(-1)));
        foreach (var key in (string[])[KeyNames.Right, KeyNames.Down, KeyNames.Tab])
            _keys.Add(keys.Bind(key, () => MoveFocus(1)));
        // The mouse pointing at a button moves the ring there, as it does in the pause menu.
        foreach (var b in _focusable)
            _keys.Add(keys.Bind(KeyNames.FocusOn(b.Name), () => Focus(b)));
        foreach (var key in (string[])[KeyNames.Enter, KeyNames.Space])
            _keys.Add(keys.Bind(key, () => { focused?.GetComponent<Button>()?.Click(); }));
        _keys.Add(keys.Bind(KeyNames.R, () =>
        {
            if (Passed) return false;
            RetryButton?.GetComponent<Button>()?.Click();
            return true;
        }));
    }

    private void MoveFocus(int step)
    {
        if (_focusable.Count == 0) return;
        int at = focused is null ? 0 : _focusable.IndexOf(focused);
        Focus(_focusable[((at < 0 ? 0 : at) + step + _focusable.Count) % _focusable.Count]);
    }

    private void Focus(SceneObject? button)
    {
        focused = button;
        if (_focusRing is null) return;
        _focusRing.SetActive(button is not null);
        if (button is not null) _focusRing.LocalPosition = button.LocalPosition;
    }

    private void UnbindKeys()
    {
        foreach (var k in _keys) k.Dispose();
        _keys.Clear();
    }
}
