using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Opening the window without crashing when it cannot be opened. The bundled Raylib goes on
/// after its windowing layer fails to start (the display vanished after it was probed, no
/// OpenGL context) and crashes inside <c>InitWindow</c>, before <c>IsWindowReady</c> could be
/// asked. It does log the failure first, so while the window opens its log is watched: on a
/// fatal line the process says so in one line and ends with exit code 3 at once. Nothing has been
/// written by then (the data folder is set up after the window opens).
/// </summary>
internal static unsafe class WindowStartup
{
    /// <summary>The exit code of a window that cannot be opened (the app's "no display").</summary>
    public const int NoDisplay = 3;

    // What the window's log shows while it opens, as Raylib would show it at this level.
    private const int ShownLevel = (int)TraceLogLevel.Warning;

    /// <summary>Raylib's messages for a window that will not come: the windowing layer did not
    /// start, no window was made, or no OpenGL context of the needed kind exists (API, version or
    /// pixel format unavailable, platform unavailable).</summary>
    internal static bool IsFatal(string message) =>
        message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65545 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65550 ", StringComparison.Ordinal);

    /// <summary>Runs Raylib's InitWindow with its log watched, then gives the log back to Raylib.</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogCallback(&OnLog);
        try { Raylib.InitWindow(width, height, title); }
        finally { Raylib.SetTraceLogCallback(null); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[1024];
        int n = vsnprintf(buffer, 1024, format, args);
        var message = n < 0 ? "" : new string((sbyte*)buffer, 0, Math.Min(n, 1023));
        if (level >= ShownLevel) Console.Out.WriteLine($"{(TraceLogLevel)level switch { TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", TraceLogLevel.Fatal => "FATAL", _ => "INFO" }}: {message}");
        if (!IsFatal(message)) return;
        Console.Out.Flush();
        Console.Error.WriteLine($"no display: the window could not be opened ({message}). Check the display, or use --headless.");
        Console.Error.Flush();
        // Returning would let Raylib run on into its crash; no managed state needs saving yet.
        _exit(NoDisplay);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);
}
