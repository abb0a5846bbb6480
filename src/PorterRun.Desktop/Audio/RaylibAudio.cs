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
/// its samples, one per voice; music streams from its file (Ogg Vorbis or WAV). Each voice and each
/// stream has its own gliding gain on the device's thread (<see cref="StreamGain"/>), so a volume
/// change of what plays glides instead of stepping; Raylib's own volume of each stays at 1.
/// Everything mixed passes through one <see cref="MasterBus"/> on the device's thread: the master
/// gain ramps there, and its limiter keeps any stack from clipping. Pausing and resuming fade
/// through it too: the bus glides to silence, the sounds are held (or let go) at the next frame,
/// and it glides back.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>The one line printed when there is no device.</summary>
    public const string NoDeviceLine = "audio: no output device, running silent";

    // The device mixes in 32-bit float stereo at 48 kHz (notes-platform.md); one device, one bus.
    private const int DeviceRate = 48000, DeviceChannels = 2;
    private static MasterBus? s_bus;

    private readonly List<Sound[]> _sounds = new();
    private readonly List<StreamGain[]> _voiceGains = new();
    private readonly List<Music> _music = new();
    private readonly List<StreamGain?> _musicGains = new();
    private readonly List<bool> _musicPlaying = new();
    private readonly long _switchTicks = (long)(MasterBus.RampSeconds * 1.5 * System.Diagnostics.Stopwatch.Frequency);
    private float _master = 1f;
    // What the game asks for, and what is carried out (after the bus has faded out).
    private bool _effectsPaused, _musicPaused, _effectsHeld, _musicHeld;
    private long _switchSince = -1;
    private bool _disposed;

    private RaylibAudio(bool hasDevice)
    {
        HasDevice = hasDevice;
        if (!hasDevice) return;
        s_bus = new MasterBus(DeviceRate, DeviceChannels, 0f);
        Raylib.AttachAudioMixedProcessor(&ProcessMixed);
    }

    public bool HasDevice { get; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ProcessMixed(void* buffer, uint frames) =>
        s_bus?.Process(new Span<float>(buffer, (int)frames * DeviceChannels));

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
        var gains = Array.Empty<StreamGain>();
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
                gains = new StreamGain[voices];
                for (int i = 0; i < voices; i++)
                {
                    gains[i] = new StreamGain(DeviceRate, DeviceChannels, 0f);
                    Raylib.AttachAudioStreamProcessor(set[i].Stream, gains[i].Pointer);
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"sound \"{clip.Path}\" could not be read: {ex.Message}");
                set = [];
            }
        }
        _sounds.Add(set);
        _voiceGains.Add(gains);
        return _sounds.Count - 1;
    }

    public void UnloadSound(int sound)
    {
        var set = _sounds[sound];
        if (set.Length == 0) return;
        var gains = _voiceGains[sound];
        for (int i = 0; i < gains.Length; i++) Raylib.DetachAudioStreamProcessor(set[i].Stream, gains[i].Pointer);
        for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
        Raylib.UnloadSound(set[0]);
        _sounds[sound] = [];
        _voiceGains[sound] = [];
    }

    public void PlaySound(in SoundStart start)
    {
        var set = _sounds[start.Sound];
        if (start.Voice >= set.Length) return;
        var voice = set[start.Voice];
        // Jumped before the restart: the new start begins at its own level, not gliding from the last.
        _voiceGains[start.Sound][start.Voice].Ramp.JumpTo(start.Volume);
        Raylib.SetSoundPitch(voice, start.Pitch);
        Raylib.SetSoundPan(voice, RaylibPan(start.Pan));
        Raylib.PlaySound(voice);
    }

    public void SetVoice(int sound, int voice, float volume, float pan)
    {
        var set = _sounds[sound];
        if (voice >= set.Length) return;
        _voiceGains[sound][voice].Ramp.Target = volume;
        Raylib.SetSoundPan(set[voice], RaylibPan(pan));
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public int LoadMusic(SoundClip clip)
    {
        var music = HasDevice ? Raylib.LoadMusicStream(clip.FilePath) : default;
        if (HasDevice && !Raylib.IsMusicValid(music)) Log.Warning($"music \"{clip.Path}\" could not be opened");
        music.Looping = true;
        StreamGain? gain = null;
        if (HasDevice && music.CtxData != null)
        {
            gain = new StreamGain(DeviceRate, DeviceChannels, 0f);
            Raylib.AttachAudioStreamProcessor(music.Stream, gain.Pointer);
        }
        _music.Add(music);
        _musicGains.Add(gain);
        _musicPlaying.Add(false);
        return _music.Count - 1;
    }

    public void UnloadMusic(int music)
    {
        if (!Valid(music)) return;
        if (_musicGains[music] is { } gain)
        {
            Raylib.DetachAudioStreamProcessor(_music[music].Stream, gain.Pointer);
            _musicGains[music] = null;
        }
        Raylib.UnloadMusicStream(_music[music]);
        _music[music] = default;
    }

    public void PlayMusic(int music, long frame)
    {
        _musicPlaying[music] = true;
        if (!Valid(music)) return;
        Raylib.PlayMusicStream(_music[music]);
        if (_musicHeld) Raylib.PauseMusicStream(_music[music]);
    }

    public void ResumeMusic(int music, long frame)
    {
        _musicPlaying[music] = true;
        if (!Valid(music)) return;
        if (!_musicHeld) Raylib.ResumeMusicStream(_music[music]);
    }

    public void PauseMusic(int music)
    {
        _musicPlaying[music] = false;
        if (Valid(music)) Raylib.PauseMusicStream(_music[music]);
    }

    public void StopMusic(int music)
    {
        _musicPlaying[music] = false;
        if (Valid(music)) Raylib.StopMusicStream(_music[music]);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_musicGains[music] is { } gain) gain.Ramp.Target = volume;
    }

    public void UpdateMusic(int music)
    {
        if (Valid(music)) Raylib.UpdateMusicStream(_music[music]);
    }

    public void SetMaster(float gain)
    {
        _master = gain;
        if (s_bus is not null && _switchSince < 0) s_bus.Target = gain;
    }

    public void SetPaused(bool effects, bool music)
    {
        (_effectsPaused, _musicPaused) = (effects, music);
        if (!HasDevice) { (_effectsHeld, _musicHeld) = (effects, music); return; }
        if (_switchSince >= 0 || (effects == _effectsHeld && music == _musicHeld)) return;
        // Fade out first; the next frame holds or lets go of the sounds in the silence.
        s_bus!.Target = 0f;
        _switchSince = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void Tick()
    {
        if (_switchSince < 0 || System.Diagnostics.Stopwatch.GetTimestamp() - _switchSince < _switchTicks) return;
        if (_effectsPaused != _effectsHeld)
        {
            _effectsHeld = _effectsPaused;
            foreach (var set in _sounds)
                foreach (var s in set)
                {
                    if (_effectsHeld) Raylib.PauseSound(s);
                    else Raylib.ResumeSound(s);
                }
        }
        if (_musicPaused != _musicHeld)
        {
            _musicHeld = _musicPaused;
            for (int i = 0; i < _music.Count; i++)
            {
                if (!_musicPlaying[i] || !Valid(i)) continue;
                if (_musicHeld) Raylib.PauseMusicStream(_music[i]);
                else Raylib.ResumeMusicStream(_music[i]);
            }
        }
        _switchSince = -1;
        s_bus!.Target = _master;
    }

    private bool Valid(int music) => HasDevice && _music[music].CtxData != null;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!HasDevice) return;
        Raylib.DetachAudioMixedProcessor(&ProcessMixed);
        for (int i = 0; i < _sounds.Count; i++) UnloadSound(i);
        for (int i = 0; i < _music.Count; i++) UnloadMusic(i);
        Raylib.CloseAudioDevice();
        s_bus = null;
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
