using System.Text;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Settings;

public class SettingsStoreTests
{
    private static string[] FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void FreshFolder_ReadsDefaults_AndCreatesNothingUntilAWrite()
    {
        using var temp = new TempFolder();
        var folder = temp.Combine("not-yet");
        var store = new SettingsStore(folder);

        Assert.Equal(7, store.GetInt("GOLD", 7));
        Assert.Equal(0, store.GetInt("GOLD"));
        Assert.False(store.HasKey("GOLD"));
        Assert.False(Directory.Exists(folder));

        store.SetInt("GOLD", 1);
        Assert.Equal(new[] { SettingsStore.FileName }, FilesIn(folder));
    }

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
        Assert.Equal(100, store.GetInt("GOLD"));

        // Another writer changes the file, then it disappears: this store still serves what it loaded.
        new SettingsStore(temp.Path).SetInt("GOLD", 999);
        File.Delete(Path.Combine(temp.Path, SettingsStore.FileName));
        Assert.Equal(100, store.GetInt("GOLD"));
        Assert.True(store.HasKey("GOLD"));
    }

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
            tempFileSeen = File.ReadAllText(Path.Combine(temp.Path, SettingsStore.FileName + ".tmp"));
            throw new IOException("killed");
        };
        store.SetInt("GOLD", 200);

        Assert.Contains("200", tempFileSeen); // the new value was fully written and flushed...
        Assert.Equal(100, new SettingsStore(temp.Path).GetInt("GOLD")); // ...but the old file stands
        Assert.Equal(200, store.GetInt("GOLD")); // this run keeps the value in memory
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be written") && m.Contains("killed"));
    }

    [Fact]
    public void TemporaryFileLeftByAKilledWrite_IsIgnored_AndTheNextWriteReplacesIt()
    {
        using var temp = new TempFolder();
        new SettingsStore(temp.Path).SetInt("GOLD", 100);
        File.WriteAllText(Path.Combine(temp.Path, SettingsStore.FileName + ".tmp"), "{\"format\":1,\"val");

        using var log = new LogCapture();
        var store = new SettingsStore(temp.Path);
        Assert.Equal(100, store.GetInt("GOLD"));
        store.SetInt("GOLD", 120);

        Assert.Equal(120, new SettingsStore(temp.Path).GetInt("GOLD"));
        Assert.Equal(new[] { SettingsStore.FileName }, FilesIn(temp.Path));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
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
            { "value beyond 32 bits", "{\"format\":1,\"values\":{\"GOLD\":4294967296}}"u8.ToArray() },
            { "fractional value", "{\"format\":1,\"values\":{\"GOLD\":1.5}}"u8.ToArray() },
            { "text value", "{\"format\":1,\"values\":{\"GOLD\":\"250\"}}"u8.ToArray() },
            { "key twice", "{\"format\":1,\"values\":{\"GOLD\":1,\"GOLD\":2}}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_GivesDefaults_OneWarning_AndAKeptCopy(string what, byte[] contents)
    {
        _ = what;
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        File.WriteAllBytes(file, contents);
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);
        Assert.Equal(1, store.GetInt("LEVELID_NEW", 1));
        Assert.Equal(0, store.GetInt("GOLD"));
        Assert.False(store.HasKey("GOLD"));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        var kept = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains(file, warning);
        Assert.Contains(kept, warning);
        Assert.Equal(contents, File.ReadAllBytes(kept));
        Assert.False(File.Exists(file));

        // The store goes on normally; the kept copy is left alone.
        store.SetInt("GOLD", 5);
        Assert.Equal(5, new SettingsStore(temp.Path).GetInt("GOLD"));
        Assert.Equal(contents, File.ReadAllBytes(kept));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DamagedTwice_KeepsBothCopies()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        File.WriteAllText(file, "first");
        _ = new SettingsStore(temp.Path).GetInt("GOLD");
        File.WriteAllText(file, "second");
        _ = new SettingsStore(temp.Path).GetInt("GOLD");

        var kept = Directory.GetFiles(temp.Path, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void WriteThatCannotReachTheDisk_IsReportedOncePerRunOfFailures_AndValuesStayInMemory()
    {
        using var temp = new TempFolder();
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var log = new LogCapture();

        var store = new SettingsStore(blocked);
        store.SetInt("GOLD", 1);
        store.SetInt("GOLD", 2);
        Assert.Equal(2, store.GetInt("GOLD"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("could not be written"));

        File.Delete(blocked);
        store.SetInt("GOLD", 3);
        Assert.Equal(3, new SettingsStore(blocked).GetInt("GOLD"));
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
