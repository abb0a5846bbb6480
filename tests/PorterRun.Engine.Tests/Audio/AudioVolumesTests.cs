/*
 * Checks that AudioVolumes keeps its levels in a SettingsStore, holds them between 0 and 100 and
 * raises Changed. Stored state is judged through a second store opened on the same temporary
 * folder, not through the instance that wrote it. Without a store the defaults apply.
 */
using PorterRun.Engine.Audio;
using PorterRun.Engine.Tests.Settings;

namespace PorterRun.Engine.Tests.Audio;

public class AudioVolumesTests
{
    [Fact]
    public void Changes_AreStoredUnderTheirOwnKeysAndReadBack()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("LEVELID_NEW", 4);
        var v = new AudioVolumes(store) { Master = 70, Music = 30 };
        // Effects starts at its default of 90 and must read back as 70, so one nudge step is worth
        // 10.
        v.Nudge(AudioVolumes.EffectsKey, -2);
        v.ToggleMute();

        var again = new AudioVolumes(new SettingsStore(temp.Path));
        Assert.Equal((70, 30, 70, true), (again.Master, again.Music, again.Effects, again.Muted));
        // An unrelated key in the same store must survive the volume writes.
        Assert.Equal(4, new SettingsStore(temp.Path).GetInt("LEVELID_NEW"));
    }

    [Theory]
    [InlineData(-20, 0)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    public void StoredValuesOutOfRange_AreBroughtIntoRange(int stored, int read)
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt(AudioVolumes.MasterKey, stored);

        Assert.Equal(read, new AudioVolumes(store).Master);
    }

    [Fact]
    public void Defaults_WhenNothingIsStored()
    {
        var v = new AudioVolumes(null);
        Assert.Equal((100, 70, 90, false), (v.Master, v.Music, v.Effects, v.Muted));
    }

    [Fact]
    public void MuteForSession_IsNotStoredAndMUnmutes()
    {
        using var temp = new TempFolder();
        var v = new AudioVolumes(new SettingsStore(temp.Path));
        int changes = 0;
        v.Changed += () => changes++;
        v.MuteForSession();
        Assert.True(v.Muted);
        Assert.Equal(0f, v.EffectsGain);
        Assert.False(new SettingsStore(temp.Path).HasKey(AudioVolumes.MuteKey));

        v.ToggleMute();
        Assert.False(v.Muted);
        // MuteForSession and ToggleMute raise Changed once each, even though the session mute is
        // not stored.
        Assert.Equal(2, changes);
        Assert.Throws<ArgumentException>(() => v.Nudge("LEVELID_NEW", 1));
    }
}
