using System.Runtime.InteropServices;

namespace PorterRun.Desktop.Window;

/// <summary>
/// Asks Mesa (the software renderer the game must run on, and most Linux drivers) to run the
/// OpenGL driver on a thread of its own: the game's thread then only queues the calls. On the
/// software renderer the driver's part of each draw (vertex processing, triangle setup and
/// binning) otherwise runs on the game's thread, about half of its frame on level 1. It changes
/// nothing that is drawn. Read by Mesa when the context is made, so this comes first; a choice the
/// user made in the environment is kept, and other drivers ignore the variable.
/// </summary>
internal static class DriverThread
{
    public const string Variable = "mesa_glthread";
    // Mesa announces on stderr every option the environment overrides, unless told to be silent.
    private const string MesaDebug = "MESA_DEBUG";

    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || getenv(Variable) != IntPtr.Zero) return;
        _ = setenv(Variable, "true", 0);
        if (getenv(MesaDebug) == IntPtr.Zero) _ = setenv(MesaDebug, "silent", 0);
    }

    // The runtime's own environment block is a copy: Mesa reads libc's.
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
