using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Rendering;

// The window's own keys. They act on the host (pause, fullscreen, overlays, screenshots) from the
// real keyboard only; a script's key events go to the game alone, so a replay cannot pause itself.
public sealed partial class WindowHost
{
    private bool _paused;
    private bool _showStats;
    private bool _screenshotRequested;

    /// <summary>True while the pause overlay is up.</summary>
    public bool Paused => _paused;

    /// <summary>Keys whose presses the game sees by name in <see cref="InputState.KeysPressed"/>.</summary>
    private static readonly (KeyboardKey Key, string Name)[] NamedKeys =
    [
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.Space, "Space"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.A, "A"), (KeyboardKey.D, "D"), (KeyboardKey.Q, "Q"),
        (KeyboardKey.F3, "F3"), (KeyboardKey.F11, "F11"), (KeyboardKey.F12, "F12"),
    ];

    private static void AddPressedKeyNames(List<string> into)
    {
        foreach (var (key, name) in NamedKeys)
            if (Raylib.IsKeyPressed(key)) into.Add(name);
    }

    private void HandleHostKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) SetPaused(!_paused);
        else if (_paused && Raylib.IsKeyPressed(KeyboardKey.Q)) QuitRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showStats = !_showStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _screenshotRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) _reloadRequested = true;
    }

    /// <summary>Shows or hides the pause overlay. While paused the world is not stepped.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (paused && _devices.FingerDown)
        {
            // The finger is lifted for the game when play resumes: the button may be up by then.
            _devices.Reset();
            _liftFinger = true;
        }
        if (!paused) _timer.AfterGap();
    }

    private static void ToggleFullscreen()
    {
        // Raylib keeps the windowed size and position and restores them on the way back.
        Raylib.ToggleBorderlessWindowed();
    }
}
