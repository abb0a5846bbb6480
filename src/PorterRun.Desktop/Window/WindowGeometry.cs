namespace PorterRun.Desktop.Window;

/// <summary>The window's windowed size and position (desktop pixels) and whether it is in
/// borderless fullscreen.</summary>
public readonly record struct WindowGeometry(int Width, int Height, int X, int Y, bool Fullscreen)
{
    /// <summary>The smallest window the game opens.</summary>
    public const int MinSize = 180;

    /// <summary>This geometry made safe for a desktop of <paramref name="desktopWidth"/> ×
    /// <paramref name="desktopHeight"/>: the size within [<see cref="MinSize"/>, desktop] and
    /// the position moved so the window's top left stays on the desktop (a monitor that has gone
    /// away must not leave the window out of sight).</summary>
    public WindowGeometry FitTo(int desktopWidth, int desktopHeight)
    {
        int w = Math.Clamp(Width, MinSize, Math.Max(MinSize, desktopWidth));
        int h = Math.Clamp(Height, MinSize, Math.Max(MinSize, desktopHeight));
        int x = Math.Clamp(X, 0, Math.Max(0, desktopWidth - Math.Min(w, desktopWidth) ));
        int y = Math.Clamp(Y, 0, Math.Max(0, desktopHeight - Math.Min(h, desktopHeight)));
        return new WindowGeometry(w, h, x, y, Fullscreen);
    }
}
