using System.Runtime.InteropServices;

namespace PorterRun.App;

/// <summary>
/// The Windows package is a GUI-subsystem program, so no console window opens beside the game.
/// Its messages still reach the terminal that started it (the parent's console is attached), or,
/// started from Explorer with no console, a log file beside the save.
/// </summary>
internal static partial class WindowsConsole
{
    public const string LogFileName = "console.log";

    public static void Connect()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output redirected by the parent (a pipe or a file) already works as it is.
        if (GetStdHandle(StdOutput) != 0 && GetStdHandle(StdError) != 0) return;
        if (AttachConsole(AttachParentProcess))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
            return;
        }
        try
        {
            Directory.CreateDirectory(PorterRun.Engine.Settings.DataFolder.Default);
            var log = new StreamWriter(Path.Combine(PorterRun.Engine.Settings.DataFolder.Default, LogFileName), append: false) { AutoFlush = true };
            Console.SetOut(log);
            Console.SetError(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nowhere to write: the game still plays, silently.
        }
    }

    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
