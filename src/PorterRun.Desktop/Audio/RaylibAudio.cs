using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PorterRun.Engine;
using PorterRun.Engine.Audio;
using Raylib_cs;

namespace PorterRun.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. <see cref="Open"/> never fails: without an output device
/// (no sound card, a container, a server) it gives a backend that accepts everything and plays
/// nothing, and says so in one line. Each sound effect is one loaded sound plus aliases that share
/// its samples, one per voice; music streams from its file.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>The one line printed when there is no device.</summary>
    public const string NoDeviceLine = "audio: no output device, running silent";

    private readonly List<Sound[]> _sounds = new();
    private readonly List<Music> _music = new();
    private readonly List<bool> _musicPlaying = new();
    private bool _paused;
    private bool _disposed;

    private RaylibAudio(bool hasDevice) => HasDevice = hasDevice;

    public bool HasDevice { get; }

    /// <summary>Opens the default output device, keeping the native audio library's console
    /// messages out of the terminal; without one, logs <see cref="NoDeviceLine"/> once.</summary>
    public static RaylibAudio Open()
    {
        QuietAlsa.Install();
        // Raylib's own warnings about a missing device would repeat our one line in its words.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!ready) Log.Info(NoDeviceLine);
        return new RaylibAudio(ready);
    }

    public int LoadSound(SoundClip clip, int voices)
    {
        var set = new Sound[HasDevice ? voices : 0];
        if (HasDevice)
        {
            try
            {
                var samples = clip.ReadSamples();
                fixed (short* data = samples)
                {
                    var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
                    set[0] = Raylib.LoadSoundFromWave(wave);
                }
                for (int i = 1; i < voices; i++) set[i] = Raylib.LoadSoundAlias(set[0]);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"sound \"{clip.Path}\" could not be read: {ex.Message}");
                set = [];
            }
        }
        _sounds.Add(set);
        return _sounds.Count - 1;
    }

    public void UnloadSound(int sound)
    {
        var set = _sounds[sound];
        if (set.Length == 0) return;
        for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
        Raylib.UnloadSound(set[0]);
        _sounds[sound] = [];
    }

    public void PlaySound(in SoundStart start)
    {
        var set = _sounds[start.Sound];
        if (start.Voice >= set.Length) return;
        var voice = set[start.Voice];
        Raylib.SetSoundVolume(voice, start.Volume);
        Raylib.SetSoundPitch(voice, start.Pitch);
        Raylib.PlaySound(voice);
    }

    public int LoadMusic(SoundClip clip)
    {
        var music = HasDevice ? Raylib.LoadMusicStream(clip.FilePath) : default;
        if (HasDevice && !Raylib.IsMusicValid(music)) Log.Warning($"music \"{clip.Path}\" could not be opened");
        music.Looping = true;
        _music.Add(music);
        _musicPlaying.Add(false);
        return _music.Count - 1;
    }

    public void UnloadMusic(int music)
    {
        if (!Valid(music)) return;
        Raylib.UnloadMusicStream(_music[music]);
        _music[music] = default;
    }

    public void PlayMusic(int music, long frame)
    {
        _musicPlaying[music] = true;
        if (!Valid(music)) return;
        Raylib.PlayMusicStream(_music[music]);
        if (_paused) Raylib.PauseMusicStream(_music[music]);
    }

    public void StopMusic(int music)
    {
        _musicPlaying[music] = false;
        if (Valid(music)) Raylib.StopMusicStream(_music[music]);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (Valid(music)) Raylib.SetMusicVolume(_music[music], volume);
    }

    public void UpdateMusic(int music)
    {
        if (Valid(music)) Raylib.UpdateMusicStream(_music[music]);
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (!HasDevice) return;
        foreach (var set in _sounds)
            foreach (var s in set)
            {
                if (paused) Raylib.PauseSound(s);
                else Raylib.ResumeSound(s);
            }
        for (int i = 0; i < _music.Count; i++)
        {
            if (!_musicPlaying[i] || !Valid(i)) continue;
            if (paused) Raylib.PauseMusicStream(_music[i]);
            else Raylib.ResumeMusicStream(_music[i]);
        }
    }

    private bool Valid(int music) => HasDevice && _music[music].CtxData != null;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!HasDevice) return;
        for (int i = 0; i < _sounds.Count; i++) UnloadSound(i);
        for (int i = 0; i < _music.Count; i++) UnloadMusic(i);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// libasound prints "ALSA lib ..." lines straight to stderr when a device cannot be opened.
    /// It lets a program install its own error handler instead: ours drops the message. The
    /// handler is variadic in C; ignoring the trailing arguments is safe on the platforms'
    /// calling conventions, since the caller cleans them up. No libasound: nothing to silence.
    /// </summary>
    private static class QuietAlsa
    {
        private static bool _installed;

        public static void Install()
        {
            if (_installed || !OperatingSystem.IsLinux()) return;
            _installed = true;
            try { snd_lib_error_set_handler(&Ignore); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
    }
}
