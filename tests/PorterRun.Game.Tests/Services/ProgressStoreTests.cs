/*
 * Checks how DataManager keeps gold and level numbers: read lazily from the settings store, cached
 * after that, and written to disk on every set. It also covers the SaveManager arithmetic for the
 * next level and for gold won, and which values a run reset clears. Each test enters a world to
 * get its DataManager and opens temporary settings before the first read, since a value once read
 * is no longer fetched from the store.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class ProgressStoreTests
{
    [Fact]
    public void FirstStart_ReadsTheDefaults_AndWritesNothing()
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings();
        var data = DataManager.Instance!;

        // The lower-case fields are the cache, and -1 in them means not loaded yet. They are
        // looked at first because reading the properties fills them, as the third check shows.
        Assert.Equal((-1, -1, -1), (data.gold, data.levelId, data.lastLevelId));
        Assert.Equal((0, 1, 1), (data.Gold, data.LevelId, data.LastLevelId));
        Assert.Equal((0, 1, 1), (data.gold, data.levelId, data.lastLevelId));
        Assert.Equal((1, 0, 0), (data.PlayedTemplate, data.Multiplier, data.BagsAtFinish));
        Assert.False(File.Exists(settings.FilePath));
    }

    [Fact]
    public void GoldSet_SurvivesARestartOfTheGame()
    {
        var first = World.Enter(1);
        using var settings = new TempSettings();
        DataManager.Instance!.Gold = 250;
        // The first world is closed by hand while the settings stay open, so the 250 read in the
        // second world can only come from what was stored.
        first.Dispose();

        using var next = World.Enter(2);
        settings.Reopen();
        Assert.Equal(250, DataManager.Instance!.Gold);
    }

    public static TheoryData<string, Action<DataManager, int>> Setters() => new()
    {
        { SaveManager.GoldKey, (d, v) => d.Gold = v },
        { SaveManager.LevelIdKey, (d, v) => d.LevelId = v },
        { SaveManager.LastLevelIdKey, (d, v) => d.LastLevelId = v },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EverySet_IsOnDiskAtOnce_EvenWithAnUnchangedValue(string key, Action<DataManager, int> set)
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings();
        var data = DataManager.Instance!;

        set(data, 6);
        Assert.Equal(6, settings.OnDisk(key));
        // With the file gone, setting 6 again passes only if the setter writes without comparing;
        // one that skipped unchanged values would leave nothing on disk.
        File.Delete(settings.FilePath);
        set(data, 6);
        Assert.Equal(6, settings.OnDisk(key));
    }

    /// <summary>
    /// Code that writes to the store directly after a value's first read goes unnoticed by
    /// DataManager, so changes during play have to go through its properties.
    /// </summary>
    [Fact]
    public void EachValue_LoadsLazilyOnFirstRead_AndIsNotReadAgain()
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings();
        var data = DataManager.Instance!;
        SettingsStore.Current.SetInt(SaveManager.GoldKey, 40);   // before the first read: seen
        Assert.Equal(40, data.Gold);

        SettingsStore.Current.SetInt(SaveManager.GoldKey, 75);   // after it: the cache answers
        Assert.Equal(40, data.Gold);
        SettingsStore.Current.SetInt(SaveManager.LevelIdKey, 9); // another key is still unloaded
        Assert.Equal(9, data.LevelId);
    }

    /// <summary>A level number no template answers to is damaged data, not a level to enter.</summary>
    [Theory]
    [InlineData(SaveManager.LevelIdKey, -1, 1)]
    [InlineData(SaveManager.LevelIdKey, 0, 1)]
    [InlineData(SaveManager.LevelIdKey, -7, 1)]
    [InlineData(SaveManager.LevelIdKey, SaveManager.MaxLevelId + 1, 1)]
    [InlineData(SaveManager.GoldKey, -5, 0)]
    public void StoredValueTheGameCannotUse_ReadsAsItsDefault_AndIsDropped(string key, int stored, int expected)
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings();
        var data = DataManager.Instance!;
        // The bad value must be stored before the first read, because loading is when it is
        // checked.
        SettingsStore.Current.SetInt(key, stored);
        SettingsStore.Current.SetInt(SaveManager.LastLevelIdKey, 3);
        using var log = new LogCapture();

        // This read triggers the warning and the removal checked next, so it has to come first. A
        // level above the maximum falls back to 1 and is not clamped to the maximum.
        Assert.Equal(expected, key == SaveManager.GoldKey ? data.Gold : data.LevelId);
        Assert.Contains(key, Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.False(SettingsStore.Current.HasKey(key));
        Assert.Equal(3, data.LastLevelId); // the other keys stay
    }

    [Fact]
    public void CompletingTheLastLevelNumber_StaysOnIt_AndAWinNeverLowersGold()
    {
        Assert.Equal(2, SaveManager.NextLevelId(1));
        Assert.Equal(SaveManager.MaxLevelId, SaveManager.NextLevelId(SaveManager.MaxLevelId));
        // Sums past the int range stop at int.MaxValue where plain int addition would wrap to a
        // negative number. Fractions round up: 5 + 99.2 = 104.2 becomes 105.
        Assert.Equal(int.MaxValue, SaveManager.AddGold(int.MaxValue - 10, 100));
        Assert.Equal(int.MaxValue, SaveManager.AddGold(int.MaxValue, 3 * 2100f));
        Assert.Equal(int.MaxValue, SaveManager.AddGold(5, float.MaxValue));
        Assert.Equal(105, SaveManager.AddGold(5, 99.2));
    }

    [Fact]
    public void Reset_ClearsTheRunValuesOnly()
    {
        using var world = World.Enter(1);
        using var settings = new TempSettings();
        var data = DataManager.Instance!;
        data.Gold = 120;
        data.LevelId = 4;
        data.PlayedTemplate = 3;
        data.Multiplier = 3;
        data.BagsAtFinish = 5;

        data.ResetRun();
        // Only the multiplier and the bags at the finish return to 0. PlayedTemplate survives
        // along with the saved values, and the gold on disk is untouched.
        Assert.Equal((0, 0), (data.Multiplier, data.BagsAtFinish));
        Assert.Equal((120, 4, 3), (data.Gold, data.LevelId, data.PlayedTemplate));
        Assert.Equal(120, settings.OnDisk(SaveManager.GoldKey));
    }
}
