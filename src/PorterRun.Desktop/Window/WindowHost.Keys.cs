using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

// The window's own keys and the one path every key press takes. Presses come from the keyboard
// and the gamepad, or from the script when one drives the window, as names (KeyNames). Each is
// offered first to the host's own keys (pause, pause menu, Q, F3, F11, F12), then, unless the
// host took it, to the game's (World.Keys, in the frame). A press that opens or closes the pause
// menu, or asks for a screenshot, ends its frame's dispatch: the presses after it wait for the
// next window frame, so a
// script can pause, move through the menu and resume all within one game frame, and the
// recorder writes each press, in order, at the game frame it belongs to.
public sealed partial class WindowHost
{
    private bool _paused;
    private bool _showStats;
    private bool _screenshotRequested;
    private readonly KeyActions _hostKeys = new();
    private readonly List<string> _pendingKeys = new();
    private readonly List<string> _gameKeys = new();
    private PauseMenu _menu = new();

    /// <summary>True while the pause menu is up.</summary>
    public bool Paused => _paused;

    /// <summary>The pause menu (rows, focus, confirmation).</summary>
    public PauseMenu Menu => _menu;

    /// <summary>The host's own key actions, asked before the game's.</summary>
    public KeyActions HostKeys => _hostKeys;

    /// <summary>Raised for every key press the host dispatches, with the game frame it belongs to
    /// (the next frame to step): the input recorder writes these.</summary>
    public event Action<long, string>? KeyDispatched;

    /// <summary>Keyboard keys and the names they press.</summary>
    private static readonly (KeyboardKey Key, string Name)[] NamedKeys =
    [
        (KeyboardKey.Escape, KeyNames.Escape), (KeyboardKey.Enter, KeyNames.Enter), (KeyboardKey.KpEnter, KeyNames.Enter),
        (KeyboardKey.Space, KeyNames.Space), (KeyboardKey.Tab, KeyNames.Tab),
        (KeyboardKey.Left, KeyNames.Left), (KeyboardKey.Right, KeyNames.Right), (KeyboardKey.Up, KeyNames.Up), (KeyboardKey.Down, KeyNames.Down),
        (KeyboardKey.A, KeyNames.A), (KeyboardKey.D, KeyNames.D), (KeyboardKey.M, KeyNames.M), (KeyboardKey.Q, KeyNames.Q), (KeyboardKey.R, KeyNames.R),
        (KeyboardKey.F3, KeyNames.F3), (KeyboardKey.F5, KeyNames.F5), (KeyboardKey.F11, KeyNames.F11), (KeyboardKey.F12, KeyNames.F12),
    ];

    private static string? NameOf(KeyboardKey key)
    {
        foreach (var (k, name) in NamedKeys)
            if (k == key) return name;
        return null;
    }

    private void BindHostKeys()
    {
        _hostKeys.Bind(KeyNames.Escape, () =>
        {
            if (_paused && _menu.Key(KeyNames.Escape).Taken) return true; // backs out of the confirmation
            SetPaused(!_paused);
            return true;
        });
        _hostKeys.Bind(KeyNames.Q, () =>
        {
            if (!_paused) return false;
            QuitRequested = true;
            return true;
        });
        _hostKeys.Bind(KeyNames.F3, () => _showStats = !_showStats);
        _hostKeys.Bind(KeyNames.F11, ToggleFullscreen);
        _hostKeys.Bind(KeyNames.F12, () => _screenshotRequested = true);
        _hostKeys.Bind(KeyNames.F5, () => _reloadRequested = true);
        foreach (var key in (string[])[KeyNames.Up, KeyNames.Down, KeyNames.Tab, KeyNames.Left, KeyNames.Right, KeyNames.Enter, KeyNames.Space])
            _hostKeys.Bind(key, () =>
            {
                if (!_paused) return false;
                var (taken, outcome) = _menu.Key(key);
                Carry(outcome);
                return taken;
            });
    }

    /// <summary>This window frame's real presses, in the order pressed (Alt+Enter presses F11);
    /// returns whether the keyboard pressed any.</summary>
    private bool AddPressedKeyNames(List<string> into, in PadSample pad)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int before = into.Count;
        // Raylib's queue of this frame's presses, in order: a key pressed and released within one
        // frame is in it, where comparing the key's state with the last frame's misses it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (NameOf((KeyboardKey)code) is not { } name) continue;
            into.Add(alt && name == KeyNames.Enter ? KeyNames.F11 : name);
        }
        bool keyboard = into.Count > before;
        DeviceInput.PadKeys(pad, into);
        return keyboard;
    }

    /// <summary>Offers the waiting presses to the host's keys, in order, until one opens or closes
    /// the pause menu. Those the host did not take while playing go to <see cref="_gameKeys"/>
    /// for the frame about to step; while paused they are dropped.</summary>
    private void DispatchKeys(long frame)
    {
        while (_pendingKeys.Count > 0 && !QuitRequested)
        {
            var key = _pendingKeys[0];
            _pendingKeys.RemoveAt(0);
            bool wasPaused = _paused, shot = _screenshotRequested;
            KeyDispatched?.Invoke(frame, key);
            bool taken = _hostKeys.Dispatch(key);
            if (!taken && !_paused) _gameKeys.Add(key);
            // A screenshot shows the window as the presses before it left it.
            if (_paused != wasPaused || _screenshotRequested != shot) break;
        }
    }

    /// <summary>Does what a pause-menu choice asks. The game's own actions (restart, reset, a
    /// page) are command presses of the frame after the menu closes, so they replay like any key,
    /// headless too; a recording holds that command right after the choice, and a script that
    /// does carries it itself, so it is not given twice.</summary>
    private void Carry(PauseMenu.Outcome outcome)
    {
        switch (outcome)
        {
            case PauseMenu.Outcome.Resume: SetPaused(false); break;
            case PauseMenu.Outcome.ToggleFullscreen: ToggleFullscreen(); break;
            case PauseMenu.Outcome.Quit: QuitRequested = true; break;
            case PauseMenu.Outcome.Wardrobe:
            case PauseMenu.Outcome.LevelList:
            case PauseMenu.Outcome.Stats:
                SetPaused(false);
                PressCommand(PauseMenu.PageCommand(outcome)!);
                break;
            case PauseMenu.Outcome.RestartLevel:
            case PauseMenu.Outcome.ResetProgress:
                SetPaused(false);
                PressCommand(outcome == PauseMenu.Outcome.RestartLevel ? KeyNames.RestartLevel : KeyNames.ResetProgress);
                break;
        }
    }

    private void PressCommand(string command)
    {
        if (_pendingKeys.Count > 0 && _pendingKeys[0] == command) return;
        _pendingKeys.Insert(0, command);
    }

    /// <summary>Raised when the pause menu opens (true) or closes (false).</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>Shows or hides the pause menu. While paused the world is not stepped.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        PausedChanged?.Invoke(paused);
        if (paused)
        {
            _menu.Open();
            if (_devices.FingerDown)
            {
                // The finger is lifted for the game when play resumes: the button may be up by then.
                _devices.Reset();
                _liftFinger = true;
            }
        }
        if (!paused) _timer.AfterGap();
    }

    private void ToggleFullscreen()
    {
        // Raylib keeps the windowed size and position and restores them on the way back.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberWindowedGeometry();
        Raylib.ToggleBorderlessWindowed();
    }
}
