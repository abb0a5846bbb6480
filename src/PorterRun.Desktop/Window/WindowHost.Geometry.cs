using System.Numerics;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

// The window's size, position and fullscreen state, restored when it opens and handed back when
// it closes, so the game comes back where the player left it.
public sealed partial class WindowHost
{
    private WindowGeometry? _windowed;

    /// <summary>Puts the window where <paramref name="g"/> says, kept on the desktop.</summary>
    public void RestoreGeometry(WindowGeometry g)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var fit = g.FitTo(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        _windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen) ToggleFullscreen();
    }

    private void RememberWindowedGeometry()
    {
        Vector2 at = Raylib.GetWindowPosition();
        _windowed = new WindowGeometry(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>The geometry to remember now.</summary>
    public WindowGeometry CurrentGeometry()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full) RememberWindowedGeometry();
        return (_windowed ?? new WindowGeometry(_options.Width, _options.Height, 0, 0, false)) with { Fullscreen = full };
    }
}
