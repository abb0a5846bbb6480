using System.Runtime.InteropServices;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>
/// Presses keys in another process's window on an X display, the way a user would, with plain
/// libX11 (which the window needs anyway): finds the window by its title and sends it key
/// events. Enough for the window tests to drive the host's own keys.
/// </summary>
internal sealed class X11Keys : IDisposable
{
    private readonly IntPtr _display;
    private ulong _time = 1000;

    // libX11's default error handler ends the process; a test must fail instead.
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);
    private static readonly ErrorHandler KeepErrors = (_, e) => { Interlocked.Increment(ref _errors); return 0; };
    private static int _errors;

    /// <summary>X protocol errors seen so far (a window that went away, for instance).</summary>
    public static int Errors => Volatile.Read(ref _errors);

    public X11Keys(string display)
    {
        XSetErrorHandler(KeepErrors);
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
    }

    /// <summary>The top-level window whose title is <paramref name="title"/>, waiting for it to appear.</summary>
    public ulong WaitForWindow(string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var w = Find(XDefaultRootWindow(_display), title, 0);
            if (w != 0) return w;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled \"{title}\" appeared");
    }

    private ulong Find(ulong window, string title, int depth)
    {
        if (XFetchName(_display, window, out var namePtr) != 0 && namePtr != IntPtr.Zero)
        {
            var name = Marshal.PtrToStringUTF8(namePtr);
            XFree(namePtr);
            if (name == title) return window;
        }
        if (depth > 3 || XQueryTree(_display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find((ulong)Marshal.ReadInt64(children, i * 8), title, depth + 1);
                if (found != 0) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return 0;
    }

    /// <summary>The window's size now, in pixels.</summary>
    public (int Width, int Height) SizeOf(ulong window)
    {
        XSync(_display, 0);
        return XGetGeometry(_display, window, out _, out _, out _, out uint w, out uint h, out _, out _) != 0 ? ((int)w, (int)h) : (0, 0);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, polling; false when it never did.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Presses and releases <paramref name="keysym"/> ("Escape", "F12", "q") in
    /// <paramref name="window"/>, holding it for <paramref name="holdMs"/> so the game sees one press.</summary>
    public void Tap(ulong window, string keysym, int holdMs = 400)
    {
        Press(window, keysym);
        Thread.Sleep(holdMs);
        Release(window, keysym);
        Thread.Sleep(holdMs);
    }

    /// <summary>Puts a key down (a modifier held for a chord, for instance) until <see cref="Release"/>.</summary>
    public void Press(ulong window, string keysym) => Send(window, Code(keysym), press: true);

    public void Release(ulong window, string keysym) => Send(window, Code(keysym), press: false);

    private uint Code(string keysym)
    {
        uint code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        return code != 0 ? code : throw new ArgumentException($"no key code for {keysym}");
    }

    private void Send(ulong window, uint keycode, bool press)
    {
        var e = new XKeyEvent
        {
            type = press ? 2 : 3, // KeyPress, KeyRelease
            send_event = 1,
            display = _display,
            window = window,
            root = XDefaultRootWindow(_display),
            time = _time += 50,
            same_screen = 1,
            keycode = keycode,
        };
        var buffer = Marshal.AllocHGlobal(192); // sizeof(XEvent)
        try
        {
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(buffer, i, 0);
            Marshal.StructureToPtr(e, buffer, false);
            const long keyMasks = 1 | 2; // KeyPressMask | KeyReleaseMask
            XSendEvent(_display, window, 1, keyMasks, buffer);
            XSync(_display, 0);
        }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XKeyEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window, root, subwindow;
        public ulong time;
        public int x, y, x_root, y_root;
        public uint state, keycode;
        public int same_screen;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern ulong XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong w, int propagate, long mask, IntPtr e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
}
