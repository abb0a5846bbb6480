using System.Runtime.InteropServices;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib's bundled library speaks X11 only and crashes the
/// process when it cannot reach a display, so the host asks the X server itself first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when an X display answers; otherwise <paramref name="problem"/> says why, in a
    /// sentence fit for the user.</summary>
    public static bool TryReach(out string problem)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set. Run inside a desktop session, under xvfb-run, or with --headless.";
            return false;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "";
            return true;
        }
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
            {
                problem = $"no display: cannot connect to the X display \"{display}\". Check that it is running and allows this user, or use --headless.";
                return false;
            }
            // Without GLX the window cannot get an OpenGL context, and Raylib's start-up then
            // crashes inside InitWindow instead of failing: ask the server before.
            bool gl = XQueryExtension(handle, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(handle);
            if (!gl)
            {
                problem = $"no display: the X display \"{display}\" has no OpenGL support (GLX). Use a display with GLX, or --headless.";
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: the X11 client library (libX11.so.6) is missing. Install libx11-6, or use --headless.";
            return false;
        }
        problem = "";
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
