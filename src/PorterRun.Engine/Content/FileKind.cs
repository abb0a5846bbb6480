using System.Runtime.InteropServices;

namespace PorterRun.Engine.Content;

/// <summary>What a path is: whether a plain file, and which one. Opening a named pipe blocks until something writes
/// to it and a device may never end, so content reads only regular files; .NET does not tell
/// them apart, hence stat(2).</summary>
public static class FileKind
{
    private const uint TypeMask = 0xF000, Regular = 0x8000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    /// <summary>Null for a regular file (or where the kind cannot be told); else what it is instead.</summary>
    public static string? NotRegular(string path)
    {
        if (Stat(path, out var buffer) != true) return null;
        uint mode = BitConverter.ToUInt32(buffer, ModeOffset()) & TypeMask;
        return mode switch
        {
            Regular => null,
            Fifo => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>The file's inode (which file a path names now), or null where it cannot be told.</summary>
    public static ulong? InodeOf(string path) => Stat(path, out var buffer) switch
    {
        true => BitConverter.ToUInt64(buffer, 8),
        false => null,
        null => File.Exists(path) ? 0 : null,
    };

    // True with the struct stat of path; false when stat fails on it; null where stat cannot be
    // used here (another system or architecture, no such entry point).
    private static bool? Stat(string path, out byte[] buffer)
    {
        buffer = [];
        if (!OperatingSystem.IsLinux() || ModeOffset() < 0) return null;
        buffer = new byte[256];
        try
        {
            return Native.stat(path, buffer) == 0;
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    // Where struct stat keeps st_mode; st_ino is at 8 on both.
    private static int ModeOffset() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        _ => -1,
    };

    private static class Native
    {
        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        internal static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
    }
}
