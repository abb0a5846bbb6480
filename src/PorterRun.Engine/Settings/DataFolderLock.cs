namespace PorterRun.Engine.Settings;

/// <summary>
/// An exclusive hold on a data folder for as long as it is not disposed, so two running games
/// never write over each other's progress. It is a lock on the file <see cref="FileName"/> in the
/// folder (an advisory <c>flock</c> on Linux, a share lock elsewhere); the operating system drops
/// it when the process ends, however it ends, so a crash leaves no stale lock behind.
/// A folder this user cannot write to needs no lock (no game of this user can write there
/// either): <see cref="IsReadOnly"/> is then true and nothing is to be written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly string _folder;
    private readonly string _path;
    private FileStream? _stream;
    private ulong? _inode;
    private bool _lost;

    private DataFolderLock(string folder, FileStream? stream)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _stream = stream;
        _inode = stream is null ? null : FileKind.InodeOf(_path);
    }

    /// <summary>The folder cannot be written: no lock was needed, and no progress will be kept.</summary>
    public bool IsReadOnly => _stream is null && !_lost;

    /// <summary>Takes the lock on <paramref name="folder"/> (created when missing). Throws
    /// <see cref="DataFolderInUseException"/> when another process holds it, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder
    /// cannot be set up. A folder that exists but takes no new file gives a read-only hold.</summary>
    public static DataFolderLock Take(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        // A save is replaced by a new file renamed over it: a folder that takes no new file keeps nothing.
        if (!CanCreateFiles(folder)) return new DataFolderLock(folder, null);
        return new DataFolderLock(folder, Open(folder));
    }

    private static FileStream Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderInUseException($"the data folder {folder} is in use by another running Porter Run; close it first, or pass another --data-dir");
        }
    }

    private static bool CanCreateFiles(string folder)
    {
        var probe = Path.Combine(folder, $".porterrun-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Called before each write into the folder. True while this game holds it. When the
    /// folder, or the lock file in it, was deleted while the game ran, the folder is re-created
    /// and the lock taken again (said once); false when that cannot be done or another game took
    /// the folder meanwhile: from then on nothing may be written, and that is said once too.</summary>
    public bool Hold()
    {
        if (_stream is null) return false;
        if (Directory.Exists(_folder) && FileKind.InodeOf(_path) is { } now && now == _inode) return true;
        _stream.Dispose();
        _stream = null;
        try
        {
            Directory.CreateDirectory(_folder);
            _stream = Open(_folder);
            _inode = FileKind.InodeOf(_path);
            Log.Warning($"the data folder {_folder} was deleted while the game ran: it was re-created and progress is kept there again");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _lost = true;
            Log.Warning($"the data folder {_folder} was deleted while the game ran and cannot be held again ({ex.Message}): progress from now on is not kept");
            return false;
        }
    }

    public void Dispose() => _stream?.Dispose();
}
