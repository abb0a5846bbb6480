namespace PorterRun.Engine.Settings;

/// <summary>
/// An exclusive hold on a data folder for as long as it is not disposed, so two running games
/// never write over each other's progress. It is a lock on the file <see cref="FileName"/> in the
/// folder (an advisory <c>flock</c> on Linux, a share lock elsewhere); the operating system drops
/// it when the process ends, however it ends, so a crash leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock on <paramref name="folder"/> (created when missing). Throws
    /// <see cref="DataFolderInUseException"/> when another process holds it, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder
    /// cannot be set up.</summary>
    public static DataFolderLock Take(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderInUseException($"the data folder {Path.GetFullPath(folder)} is in use by another running Porter Run; close it first, or pass another --data-dir");
        }
    }

    public void Dispose() => _stream.Dispose();
}
