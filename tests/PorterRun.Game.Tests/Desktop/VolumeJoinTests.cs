using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Engine.Audio;
using PorterRun.Game.Tests.Services;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The whole way from the settings file to what plays: the stored volumes reach the
/// mixer's gains (and stay there after a cross-fade ends), and the pause menu's rows write the
/// stored keys and change what plays at once.</summary>
public sealed class VolumeJoinTests : IDisposable
{
    // The world first: the temp store installs itself as the current world's.
    private readonly World _world = World.Enter(3);
    private readonly TempSettings _settings = new();
    private readonly TestWavFiles _files = new(("Audio/pickup", 4410), ("Music/run_1", 44100));

    public VolumeJoinTests()
    {
        var store = new SettingsStore(_settings.Folder);
        store.SetInt(AudioVolumes.MasterKey, 50);
        store.SetInt(AudioVolumes.MusicKey, 30);
        store.SetInt(AudioVolumes.EffectsKey, 70);
        // The next session: a world over the file as it is on disk.
        _world.Settings = new SettingsStore(_settings.Folder);
        _world.ContentSource = _files.Library;
    }

    private RecordingAudioBackend Rec => _world.Audio.Recording!;

    [Fact]
    public void StoredVolumes_ReachTheMixer_AlsoAfterTheFadeHasEnded()
    {
        _world.Audio.PlayMusic("Music/run_1", fadeSeconds: 0.5f);
        for (int i = 0; i < 60; i++) _world.StepFrame(1 / 60.0);
        _world.Audio.Play("Audio/pickup", 0.9f);

        Assert.Equal(AudioVolumes.Curve(50) * AudioService.Headroom, Rec.MasterGain, 4);
        Assert.Equal(AudioVolumes.Curve(30), Rec.MusicVolumes["Music/run_1"], 4);
        Assert.Equal(0.9f * AudioVolumes.Curve(70), Rec.Starts[^1].Volume, 4);
    }

    [Fact]
    public void PauseMenuRows_WriteTheStoredKeys_AndChangeWhatPlaysAtOnce()
    {
        int samples = 0;
        var menu = new PauseMenu(VolumeSettings.Rows(() => _world.Audio.Volumes, () => { samples++; _world.Audio.Play("Audio/pickup"); }));
        _world.Audio.PlayMusic("Music/run_1", fadeSeconds: 0);
        _world.StepFrame(1 / 60.0);
        _world.Audio.Paused = true;

        // Resume, Volume, Music, Effects: to the music row, one step down.
        menu.Key(KeyNames.Down);
        menu.Key(KeyNames.Down);
        Assert.Equal(AudioVolumes.MusicKey, menu.FocusedVolume?.Key);
        menu.Key(KeyNames.Left);
        Assert.Equal(20, _settings.OnDisk(AudioVolumes.MusicKey));
        Assert.Equal(AudioVolumes.Curve(20), Rec.MusicVolumes["Music/run_1"], 4);
        Assert.Equal(0, samples);

        // The effects row: a step up is stored, and a sample plays at the new volume though paused.
        menu.Key(KeyNames.Down);
        menu.Key(KeyNames.Right);
        Assert.Equal(80, _settings.OnDisk(AudioVolumes.EffectsKey));
        Assert.Equal(1, samples);
        Assert.Equal(AudioVolumes.Curve(80), Rec.Starts[^1].Volume, 4);

        // The master row acts on the bus; Enter past the top wraps to silence.
        menu.Key(KeyNames.Up);
        menu.Key(KeyNames.Up);
        for (int i = 0; i < 6; i++) menu.Key(KeyNames.Enter);
        Assert.Equal(0, _settings.OnDisk(AudioVolumes.MasterKey));
        Assert.Equal(0f, Rec.MasterGain);
    }

    public void Dispose()
    {
        _world.Dispose();
        _files.Dispose();
        _settings.Dispose();
    }
}

/// <summary>A content folder of real 16-bit WAV files (a quiet tone of the given length in frames).</summary>
internal sealed class TestWavFiles : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "porterrun-wav-" + Guid.NewGuid().ToString("N"));
    public ContentLibrary Library { get; }

    public TestWavFiles(params (string Path, int Frames)[] files)
    {
        foreach (var (path, frames) in files)
        {
            var full = Path.Combine(Root, "Resources", path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var w = new BinaryWriter(File.Create(full));
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            for (int i = 0; i < frames; i++) w.Write((short)(3000 * Math.Sin(i * 0.06)));
        }
        Library = new ContentLibrary(Root);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
