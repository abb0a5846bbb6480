using System.Runtime.InteropServices;
using System.Text.Json;

namespace PorterRun.Engine.Settings;

/// <summary>
/// The game's key-value store of 32-bit integers, kept in one file (<see cref="FileName"/>) in a
/// data folder. The file is read once, on the first access; from then on every read is served
/// from memory. Every write goes to disk before <see cref="SetInt"/> returns, atomically: a
/// temporary file is written and flushed to the device, then renamed over the old file, so a
/// crash at any moment leaves either the old or the new file, never a mixture.
/// A damaged file (anything but the expected document) is moved aside under a timestamped name,
/// reported once as a warning, and the store starts from nothing (every key reads its default).
/// A file that exists but cannot be read is not damaged: it is left where it is, never written
/// over, and <see cref="Open"/> throws <see cref="SettingsUnreadableException"/>.
/// Other failures are never thrown at callers: a write that cannot reach the disk keeps the value
/// in memory and is reported as a warning.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;

    private readonly object _lock = new();
    private Dictionary<string, int>? _values;
    private bool _writeFailing;
    /// <summary>Why the existing file could not be read; while set, nothing is written over it.</summary>
    private string? _unreadable;
    private static int _tempCounter;
    private bool _opening;

    /// <summary>A store over the file <see cref="FileName"/> in <paramref name="dataFolder"/>.
    /// Nothing is read or created until the first access; the folder is created by the first write.</summary>
    public SettingsStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
    }

    /// <summary>The current world's store (<see cref="World.Settings"/>). The host sets it before
    /// the game boots (from <c>--data-dir</c>, else <see cref="PorterRun.Engine.Settings.DataFolder.Default"/>);
    /// tests set one over a temporary folder. Reading it before it is set throws.</summary>
    public static SettingsStore Current
    {
        get => World.Current?.Settings ?? throw new InvalidOperationException("no settings store has been set: the host sets the world's settings before boot");
        set => (World.Current ?? throw new InvalidOperationException("no world: the settings store belongs to a world")).Settings = value;
    }

    public static bool HasCurrent => World.Current?.Settings is not null;

    internal static SettingsStore? CurrentOrNull => World.Current?.Settings;

    /// <summary>Set by a host that holds the folder's <see cref="DataFolderLock"/>: no other
    /// writer exists, so every temporary file found at the first read is a leftover.</summary>
    public bool SoleWriter { get; init; }

    /// <summary>Asked before each write (the folder lock's <see cref="DataFolderLock.Hold"/>):
    /// false keeps the values in memory only, without a warning of the store's own.</summary>
    public Func<bool>? MayWrite { get; init; }

    /// <summary>The folder that holds the settings file (absolute).</summary>
    public string DataFolder { get; }

    /// <summary>The settings file (absolute).</summary>
    public string FilePath { get; }

    /// <summary>A temporary file of its own for every write: two stores on one folder (which the
    /// folder lock should prevent) can never write into each other's temporary file.</summary>
    private string NextTempPath() =>
        FormattableString.Invariant($"{FilePath}.{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}.tmp");

    /// <summary>Reads the file (tests put a failing read here).</summary>
    internal Func<string, byte[]> ReadFile { get; set; } = File.ReadAllBytes;

    /// <summary>Runs after the temporary file is flushed and before it is renamed over the old
    /// file: lets tests interrupt a write at its most delicate moment.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return Values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    /// <summary>The value stored under <paramref name="key"/> when it lies in
    /// <paramref name="min"/>..<paramref name="max"/>; otherwise <paramref name="defaultValue"/>.
    /// A stored value out of range is damaged data: the file as it was is kept aside under a
    /// timestamped name, one warning names the key, and the key is removed (the others stay).</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!Values.TryGetValue(key, out int v)) return defaultValue;
            if (v >= min && v <= max) return v;
            var kept = CopyAside();
            Log.Warning(kept is not null
                ? $"settings file {FilePath}: \"{key}\" is {v}, outside {min}..{max}; kept the file as {kept} and started that value from its default {defaultValue}"
                : $"settings file {FilePath}: \"{key}\" is {v}, outside {min}..{max}; started that value from its default {defaultValue}");
            Values.Remove(key);
            Save();
            return defaultValue;
        }
    }

    /// <summary>Reads the file now instead of on the first access. Throws
    /// <see cref="SettingsUnreadableException"/> when it exists but cannot be read (permissions,
    /// a folder in its place, a failing disk): the file is left where it is, and this store will
    /// not write over it.</summary>
    public void Open()
    {
        lock (_lock)
        {
            _opening = true;
            try { _ = Values; }
            finally { _opening = false; }
            if (_unreadable is not null) throw new SettingsUnreadableException(_unreadable);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return Values.ContainsKey(key);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the whole
    /// file before returning (every call writes, even when the value is unchanged).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            Values[key] = value;
            Save();
        }
    }

    /// <summary>Stores every pair and writes the file once: a crash leaves all of them or none
    /// (a purchase takes the gold and gives the item in one write). Returns whether the file
    /// now holds them; when it could not be written they are kept in memory, as by <see cref="SetInt"/>.</summary>
    public bool SetInts(ReadOnlySpan<(string Key, int Value)> pairs)
    {
        foreach (var (key, _) in pairs) ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            var values = Values;
            foreach (var (key, value) in pairs) values[key] = value;
            return Save();
        }
    }

    /// <summary>Removes every key given (they read their defaults again) in one write; false
    /// when the file could not be written.</summary>
    public bool RemoveKeys(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        lock (_lock)
        {
            var values = Values;
            foreach (var key in keys) values.Remove(key);
            return Save();
        }
    }

    private Dictionary<string, int> Values => _values ??= Load();

    private Dictionary<string, int> Load()
    {
        RemoveAbandonedTempFiles();
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException("a folder stands where the file should be");
            if (!File.Exists(FilePath)) return new Dictionary<string, int>(StringComparer.Ordinal);
            bytes = ReadFile(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: moving it aside would make the progress look reset.
            _unreadable = $"settings file {FilePath} exists but cannot be read ({ex.Message}); it was left as it is";
            // Open reports it to its caller instead.
            if (!_opening) Log.Warning(_unreadable + "; values are kept in memory only");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }

        try
        {
            var values = Parse(bytes, out var badKeys);
            if (badKeys.Count > 0) DropBadKeys(values, badKeys);
            return values;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return SetAside(ex.Message);
        }
    }

    // The file is {"format":1,"values":{"KEY":int,...}}. Anything else (truncation included:
    // no proper prefix of a JSON object is valid JSON) counts as damage.
    // A key whose value is not a 32-bit integer is damaged on its own: it is listed in
    // badKeys and the other keys are kept.
    private static Dictionary<string, int> Parse(byte[] bytes, out List<string> badKeys)
    {
        badKeys = [];
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version) || version != FormatVersion)
            throw new FormatException($"it is not format {FormatVersion}");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no \"values\" object");

        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            if (result.ContainsKey(p.Name) || badKeys.Contains(p.Name))
                throw new FormatException($"the key \"{p.Name}\" appears twice");
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) result.Add(p.Name, v);
            else badKeys.Add(p.Name);
        }
        return result;
    }

    /// <summary>Keeps the file as it was aside, warns once naming the keys, and writes the file
    /// again without them.</summary>
    private void DropBadKeys(Dictionary<string, int> values, List<string> badKeys)
    {
        var keys = string.Join(", ", badKeys.Select(k => $"\"{k}\""));
        var kept = CopyAside();
        Log.Warning(kept is not null
            ? $"settings file {FilePath}: {keys}: not a 32-bit integer; kept the file as {kept} and started that value from its default"
            : $"settings file {FilePath}: {keys}: not a 32-bit integer; started that value from its default");
        _values = values;
        Save();
    }

    private string AsideName()
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        return aside;
    }

    /// <summary>A copy of the file as it is now, kept beside it; null when none could be made.</summary>
    private string? CopyAside()
    {
        if (_unreadable is not null || !File.Exists(FilePath)) return null;
        var aside = AsideName();
        try
        {
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Dictionary<string, int> SetAside(string reason)
    {
        var aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"settings file {FilePath} is damaged ({reason}); kept it as {aside} and started from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {FilePath} is damaged ({reason}) and could not be moved aside ({ex.Message}); started from defaults");
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private bool Save()
    {
        if (_unreadable is not null) return false;
        if (MayWrite is { } may && !may()) return false;
        var tempPath = NextTempPath();
        try
        {
            Directory.CreateDirectory(DataFolder);
            var bytes = Serialize(_values!);
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            File.Move(tempPath, FilePath, overwrite: true);
            SyncFolder(DataFolder);
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"settings file {FilePath} is written again");
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            // One warning per run of failures, not one per write.
            if (!_writeFailing) Log.Warning($"settings file {FilePath} could not be written ({ex.Message}); values are kept in memory only");
            _writeFailing = true;
            return false;
        }
    }

    private static byte[] Serialize(Dictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>A temporary file this old was left by a write that was killed: a live write takes
    /// milliseconds, so one older than a minute belongs to no one (any one, for a sole writer).</summary>
    private void RemoveAbandonedTempFiles()
    {
        try
        {
            if (!Directory.Exists(DataFolder)) return;
            var cutoff = SoleWriter ? DateTime.MaxValue : DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var f in Directory.EnumerateFiles(DataFolder, FileName + "*.tmp"))
                if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The rename lives in the folder's entry list: flush the folder too, so that after a power
    // cut the new name survives along with the data that the file's own flush already wrote.
    // .NET cannot open a folder as a stream, hence the direct calls.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Native.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
