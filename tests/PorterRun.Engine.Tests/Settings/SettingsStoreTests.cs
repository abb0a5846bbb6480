/*
 * Exercises a settings store that keeps integer values by key in one JSON file inside a folder.
 * The tests work on a real TempFolder: one store writes, or damaged bytes are put in the file's
 * place, and a second store on the same folder then shows what is really on disk, because the
 * first answers from memory. A store loads its file at first use, not in its constructor, so the
 * order of construction, file changes and first read matters. The BeforeCommit and ReadFile hooks
 * let a test break a write or a read, and LogCapture collects the warnings.
 */
using System.Text;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Settings;

public class SettingsStoreTests
{
    /// <summary>
    /// Returns bare file names in ordinal order, so a comparison does not depend on the order the
    /// file system lists them. Subfolders are not listed, and a missing folder throws.
    /// </summary>
    private static string[] FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void FreshFolder_ReadsDefaults_AndCreatesNothingUntilAWrite()
    {
        using var temp = new TempFolder();
        // Only the path is built here. The folder does not exist, so the first write has to create
        // it.
        var folder = temp.Combine("not-yet");
        var store = new SettingsStore(folder);

        Assert.Equal(7, store.GetInt("GOLD", 7));
        Assert.Equal(0, store.GetInt("GOLD"));
        Assert.False(store.HasKey("GOLD"));
        // Two reads and a HasKey have run by now, and none of them may leave a folder behind.
        Assert.False(Directory.Exists(folder));

        store.SetInt("GOLD", 1);
        Assert.Equal(new[] { SettingsStore.FileName }, FilesIn(folder));
    }

    /// <summary>
    /// The cases cover both ends of int, a key that JSON must escape, a non-ASCII key and the empty
    /// key. The last stores 0, which is also GetInt's default result, so only HasKey can tell it
    /// from a missing key.
    /// </summary>
    [Theory]
    [InlineData("GOLD", 250)]
    [InlineData("LEVELID_NEW", int.MaxValue)]
    [InlineData("a key with \"quotes\", = and\nnewline", int.MinValue)]
    [InlineData("уровень", -1)]
    [InlineData("", 0)]
    public void SetInt_IsOnDiskWhenItReturns(string key, int value)
    {
        using var temp = new TempFolder();
        new SettingsStore(temp.Path).SetInt(key, value);

        var reopened = new SettingsStore(temp.Path);
        Assert.True(reopened.HasKey(key));
        // The fallback 12345 differs from the stored value in each case, so a lost key cannot pass
        // by returning its default.
        Assert.Equal(value, reopened.GetInt(key, 12345));
        Assert.Equal(new[] { SettingsStore.FileName }, FilesIn(temp.Path)); // no temporary file left
    }

    [Fact]
    public void LaterWrites_ReplaceEarlierOnes_AndKeepOtherKeys()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("GOLD", 100);
        store.SetInt("LEVELID_NEW", 3);
        store.SetInt("GOLD", 140);

        // A new store has to read the file, so this also proves that the third write carried
        // LEVELID_NEW along and did not save GOLD alone.
        var reopened = new SettingsStore(temp.Path);
        Assert.Equal(140, reopened.GetInt("GOLD"));
        Assert.Equal(3, reopened.GetInt("LEVELID_NEW"));
    }

    [Fact]
    public void Reads_AfterTheFirstLoad_NeverTouchTheDisk()
    {
        using var temp = new TempFolder();
        new SettingsStore(temp.Path).SetInt("GOLD", 100);
        var store = new SettingsStore(temp.Path);
        // This read makes the store load the file. It must come before the other writer's change,
        // or the store would pick up 999.
        Assert.Equal(100, store.GetInt("GOLD"));

        // Another writer changes the file, then it disappears: this store still serves what it loaded.
        new SettingsStore(temp.Path).SetInt("GOLD", 999);
        File.Delete(Path.Combine(temp.Path, SettingsStore.FileName));
        Assert.Equal(100, store.GetInt("GOLD"));
        Assert.True(store.HasKey("GOLD"));
    }

    /// <summary>
    /// BeforeCommit runs when the temporary file is complete but has not yet taken the settings
    /// file's place. Throwing there stands for a process killed at that point. SetInt still returns
    /// normally, because the store turns the IOException into a warning.
    /// </summary>
    [Fact]
    public void WriteInterrupted_BetweenTheTemporaryFileAndTheRename_KeepsTheOldValueOnDisk()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var store = new SettingsStore(temp.Path);
        store.SetInt("GOLD", 100);

        string? tempFileSeen = null;
        store.BeforeCommit = () =>
        {
            // Assert.Single also proves that exactly one temporary file exists at this moment. If
            // it fails, tempFileSeen stays null and the check for "200" below cannot pass.
            tempFileSeen = File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".*.tmp")));
            throw new IOException("killed");
        };
        store.SetInt("GOLD", 200);

        Assert.Contains("200", tempFileSeen); // the new value was fully written and flushed...
        // The value is read through a new store because the old one already holds 200 in memory.
        Assert.Equal(100, new SettingsStore(temp.Path).GetInt("GOLD")); // ...but the old file stands
        Assert.Equal(200, store.GetInt("GOLD")); // this run keeps the value in memory
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be written") && m.Contains("killed"));
    }

    [Fact]
    public void TemporaryFileLeftByAKilledWrite_IsIgnored_AndTheNextWriteReplacesIt()
    {
        using var temp = new TempFolder();
        new SettingsStore(temp.Path).SetInt("GOLD", 100);
        // The name follows the pattern of the store's own temporary files. The text stops in the
        // middle of a property name, so loading it by mistake would count as damage and log a
        // warning.
        var leftover = Path.Combine(temp.Path, SettingsStore.FileName + ".4242-1.tmp");
        File.WriteAllText(leftover, "{\"format\":1,\"val");
        // The write time is moved back an hour, so the leftover looks like one from an earlier run
        // and not like a write still in progress.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));

        using var log = new LogCapture();
        var store = new SettingsStore(temp.Path);
        Assert.Equal(100, store.GetInt("GOLD"));
        store.SetInt("GOLD", 120);

        Assert.Equal(120, new SettingsStore(temp.Path).GetInt("GOLD"));
        // The leftover is gone once the write has returned, and so is the temporary file of that
        // write.
        Assert.Equal(new[] { SettingsStore.FileName }, FilesIn(temp.Path));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Contents that must be refused as a whole, each with a label. A wrong type for a single value
    /// is not listed here, since it costs only that key. Format must be the integer 1: the text
    /// "1", true and even 1.0 are damage. A key given twice is damage too, so neither value wins.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // The text has 75 characters. Cutting at 75 / 2 = 37 ends it just after the "G" of GOLD,
        // inside a key. The next case drops the final newline and one brace, so both values are
        // complete and only the outer object is left open.
        var good = "{\n  \"format\": 1,\n  \"values\": {\n    \"GOLD\": 250,\n    \"LEVELID_NEW\": 6\n  }\n}\n";
        return new TheoryData<string, byte[]>
        {
            { "truncated", Encoding.UTF8.GetBytes(good[..(good.Length / 2)]) },
            { "truncated before the last brace", Encoding.UTF8.GetBytes(good.TrimEnd()[..^1]) },
            { "empty", [] },
            { "garbage", [0xFF, 0x00, 0x13, 0x37, 0x80, 0x7F] },
            { "not an object", "[1,2,3]"u8.ToArray() },
            { "no format", "{\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "another format", "{\"format\":2,\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "key twice", "{\"format\":1,\"values\":{\"GOLD\":1,\"GOLD\":2}}"u8.ToArray() },
            // Wrong types at every level: none may get past the damage handling.
            { "top level text", "\"settings\""u8.ToArray() },
            { "top level number", "1"u8.ToArray() },
            { "top level null", "null"u8.ToArray() },
            { "format as text", "{\"format\":\"1\",\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "format null", "{\"format\":null,\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "format true", "{\"format\":true,\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "format an object", "{\"format\":{\"v\":1},\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "format a list", "{\"format\":[1],\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "format fractional", "{\"format\":1.0,\"values\":{\"GOLD\":1}}"u8.ToArray() },
            { "values a list", "{\"format\":1,\"values\":[1]}"u8.ToArray() },
            { "values text", "{\"format\":1,\"values\":\"GOLD=1\"}"u8.ToArray() },
            { "values null", "{\"format\":1,\"values\":null}"u8.ToArray() },
            // Deeper than the reader allows: the document itself cannot be read.
            { "nested too deep", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"GOLD\":" + new string('[', 200) + new string(']', 200) + "}}") },
        };
    }

    /// <summary>
    /// Loading a damaged file moves it aside under a ".damaged-" name, logs one warning that names
    /// both paths, and leaves the store empty but usable.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_GivesDefaults_OneWarning_AndAKeptCopy(string what, byte[] contents)
    {
        // The label only makes the case recognisable in the test results. The discard counts as a
        // use of the parameter.
        _ = what;
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        File.WriteAllBytes(file, contents);
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);
        // The file cut before its last brace still holds LEVELID_NEW 6 and GOLD 250. Getting 1 and
        // 0 shows that nothing is rescued from a file that does not parse.
        Assert.Equal(1, store.GetInt("LEVELID_NEW", 1));
        Assert.Equal(0, store.GetInt("GOLD"));
        Assert.False(store.HasKey("GOLD"));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        var kept = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(file, warning);
        Assert.Contains(kept, warning);
        Assert.Equal(contents, File.ReadAllBytes(kept));
        // The damaged file has left its place before anything is written, so the write below
        // starts a new file and cannot destroy the evidence.
        Assert.False(File.Exists(file));

        // The store goes on normally; the kept copy is left alone.
        store.SetInt("GOLD", 5);
        Assert.Equal(5, new SettingsStore(temp.Path).GetInt("GOLD"));
        Assert.Equal(contents, File.ReadAllBytes(kept));
        // The capture has been running since before the load, so a count of one means that the
        // later write and reopening added no warning.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DamagedTwice_KeepsBothCopies()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        File.WriteAllText(file, "first");
        // The read is what triggers the load and the move. Constructing the store alone would
        // leave "first" in place, to be overwritten by the next line.
        _ = new SettingsStore(temp.Path).GetInt("GOLD");
        File.WriteAllText(file, "second");
        _ = new SettingsStore(temp.Path).GetInt("GOLD");

        // The two loads follow each other at once, so the copies need names that differ even then.
        // Sorting by content makes the result independent of the order in which the files are
        // listed.
        var kept = Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void WriteThatCannotReachTheDisk_IsReportedOncePerRunOfFailures_AndValuesStayInMemory()
    {
        using var temp = new TempFolder();
        var blocked = temp.Combine("blocked");
        // A plain file at the folder's path makes creating the folder fail, which blocks writing
        // without relying on permissions.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var log = new LogCapture();

        var store = new SettingsStore(blocked);
        store.SetInt("GOLD", 1);
        store.SetInt("GOLD", 2);
        Assert.Equal(2, store.GetInt("GOLD"));
        // Two writes have failed, but only the first is reported. A game that saves often would
        // otherwise fill its log with the same message.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be written"));

        // With the obstacle gone, the same store creates the folder and saves again without being
        // reopened.
        File.Delete(blocked);
        store.SetInt("GOLD", 3);
        Assert.Equal(3, new SettingsStore(blocked).GetInt("GOLD"));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The first case puts a folder where the file belongs. The second makes the ReadFile hook
    /// throw.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "a folder in its place", "the read fails" };

    /// <summary>Permissions do not stop root, so the read is made to fail in two ways that do.</summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_IsNotDamaged_ItStaysInPlace_AndIsNeverWrittenOver(string how)
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        // The store is created before the obstacle is. That works because nothing is read until
        // Open.
        var store = new SettingsStore(temp.Path);
        byte[]? before = null;
        if (how == "a folder in its place") Directory.CreateDirectory(file);
        else
        {
            new SettingsStore(temp.Path).SetInt("GOLD", 900);
            before = File.ReadAllBytes(file);
            // The hook is replaced on this store only, so the store that saved 900 just above used
            // the normal read.
            store.ReadFile = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        }
        using var log = new LogCapture();

        // Open reports an unreadable file by throwing, so a caller can stop at start-up. Damage is
        // handled differently: the contents are known to be bad there, while here they may be
        // perfectly good.
        var ex = Assert.Throws<SettingsUnreadableException>(store.Open);
        Assert.Contains(file, ex.Message);
        Assert.Contains("cannot be read", ex.Message);
        Assert.Empty(log.Entries); // the exception is the one report
        // After the failed load a write changes memory only. Saving would replace contents that
        // the store has never seen, such as the 900 of the second case.
        store.SetInt("GOLD", 5);
        Assert.Equal(5, store.GetInt("GOLD"));

        Assert.Empty(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
        // No temporary file is left behind after the refused write.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(file));
        else Assert.True(Directory.Exists(file));
        // A store read without Open says it once, as a warning.
        var lazy = new SettingsStore(temp.Path) { ReadFile = store.ReadFile };
        // The capture has been on since before Open, so the single warning below belongs to this
        // store. It also shows that the first store's SetInt logged none.
        Assert.Equal(0, lazy.GetInt("GOLD"));
        Assert.Contains("cannot be read", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// These are valid JSON values that do not fit an int: 4294967296 is 2 to the power of 32, and
    /// 1e400 is beyond even a double. The file as a whole is sound, so only the one key is lost.
    /// </summary>
    [Theory]
    [InlineData("540.5")]
    [InlineData("\"wide\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("1e400")]
    [InlineData("4294967296")]
    [InlineData("[540]")]
    [InlineData("{\"w\":540}")]
    public void ValueNotAnInteger_StartsThatKeyOver_AndKeepsTheRest(string bad)
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        // Doubled braces stand for single ones in an interpolated string, so for true the text
        // ends in "WINDOW_WIDTH":true}}.
        var contents = Encoding.UTF8.GetBytes($"{{\"format\":1,\"values\":{{\"GOLD\":1234,\"LEVELID_NEW\":3,\"WINDOW_WIDTH\":{bad}}}}}");
        File.WriteAllBytes(file, contents);
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);
        Assert.Equal(1234, store.GetInt("GOLD"));
        Assert.Equal(3, store.GetInt("LEVELID_NEW", 1));
        Assert.Equal(540, store.GetInt("WINDOW_WIDTH", 540));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("WINDOW_WIDTH", warning);
        var kept = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(contents, File.ReadAllBytes(kept));
        // Written again without the bad key, so the next start has nothing to warn about.
        using var quiet = new LogCapture();
        // The test never calls SetInt, so a file without WINDOW_WIDTH proves that the first store
        // rewrote it by itself after setting the copy aside.
        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("WINDOW_WIDTH"));
        Assert.Equal(1234, reopened.GetInt("GOLD"));
        Assert.Empty(quiet.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The allowed range is 1 to 1,000,000 with both ends included, so 0 and 1,000,001 are the
    /// nearest values outside it. SetInt accepts them, because the range is known only to the
    /// GetInt call that passes it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(1_000_001)]
    [InlineData(int.MaxValue)]
    public void ValueOutOfItsRange_IsDamage_TheFileIsKeptAside_AndOnlyThatKeyStartsOver(int stored)
    {
        using var temp = new TempFolder();
        var seed = new SettingsStore(temp.Path);
        seed.SetInt("GOLD", 1234);
        seed.SetInt("LEVELID_NEW", stored);
        var before = File.ReadAllBytes(Path.Combine(temp.Path, SettingsStore.FileName));
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);
        Assert.Equal(1, store.GetInt("LEVELID_NEW", 1, 1, 1_000_000));
        // The first read dropped the key, so the second finds nothing and returns the fallback.
        // The single warning and single copy below depend on that.
        Assert.Equal(1, store.GetInt("LEVELID_NEW", 1, 1, 1_000_000));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("LEVELID_NEW", warning);
        var kept = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(kept));
        // The key is missing on disk too, not just in memory, so the next run does not meet the
        // bad value again.
        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("LEVELID_NEW"));
        Assert.Equal(1234, reopened.GetInt("GOLD"));
    }

    /// <summary>
    /// Both ends of the range are valid. A stored 1 equals the fallback, so the returned value
    /// alone proves nothing in that case; the empty log and the absence of a kept copy do.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1_000_000)]
    public void ValueInRange_IsServedAsStored(int stored)
    {
        using var temp = new TempFolder();
        new SettingsStore(temp.Path).SetInt("LEVELID_NEW", stored);
        using var log = new LogCapture();

        Assert.Equal(stored, new SettingsStore(temp.Path).GetInt("LEVELID_NEW", 1, 1, 1_000_000));
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// The hook lists the temporary files present during each write. Three writes giving three
    /// entries means that none was left from an earlier write, and three distinct names mean that
    /// neither one store nor two stores on the same folder reuse a name.
    /// </summary>
    [Fact]
    public void EveryWrite_UsesATemporaryFileOfItsOwn()
    {
        using var temp = new TempFolder();
        var seen = new List<string>();
        var store = new SettingsStore(temp.Path);
        store.BeforeCommit = () => seen.AddRange(Directory.GetFiles(temp.Path, "*.tmp"));
        var other = new SettingsStore(temp.Path);
        other.BeforeCommit = () => seen.AddRange(Directory.GetFiles(temp.Path, "*.tmp"));

        store.SetInt("GOLD", 1);
        store.SetInt("GOLD", 2);
        other.SetInt("GOLD", 3);

        Assert.Equal(3, seen.Count);
        Assert.Equal(3, seen.Distinct().Count());
    }
}
