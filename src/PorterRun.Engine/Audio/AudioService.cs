namespace PorterRun.Engine.Audio;

/// <summary>
/// The world's sound (<see cref="World.Audio"/>): sound effects by content path, started and
/// forgotten, with a few voices per sound; one music track at a time, cross-faded into the next;
/// the player's volumes; pause and resume with the game. What is heard never feeds back into the
/// game: the variation of pitch and volume has its own random generator, never the world's, so
/// a run gives the same results with any backend, with or without a device.
/// Until a host installs a device backend, sound goes to a <see cref="RecordingAudioBackend"/>.
/// </summary>
public sealed class AudioService : IWorldSystem
{
    /// <summary>Voices per sound unless preloaded with another count: enough for quick repeats,
    /// few enough that twenty at once stay a patter instead of noise.</summary>
    public const int DefaultVoices = 3;
    public const float DefaultFadeSeconds = 1.2f;

    private readonly World _world;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private IAudioBackend _backend = new RecordingAudioBackend();
    private AudioVolumes? _volumes;
    private Track? _current, _leaving;
    private uint _noise = 0x9E3779B9u;
    private bool _paused;

    public AudioService(World world) => _world = world;

    /// <summary>Where sound goes. Setting it moves every loaded sound and the playing track to
    /// the new backend; the old one is not disposed (its owner does that).</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _backend) return;
            foreach (var s in _sounds.Values) { _backend.UnloadSound(s.Handle); s.Handle = value.LoadSound(s.Clip, s.VoiceEnds.Length); }
            foreach (var t in _tracks.Values) { _backend.UnloadMusic(t.Handle); t.Handle = value.LoadMusic(t.Clip); }
            _backend = value;
            _backend.SetPaused(_paused);
            foreach (var t in _tracks.Values)
                if (t.Playing) { _backend.PlayMusic(t.Handle, _world.Clock.FrameCount); SetLevel(t, t.Level); }
        }
    }

    /// <summary>The recording stand-in when that is the backend (headless runs, tests), else null.</summary>
    public RecordingAudioBackend? Recording => _backend as RecordingAudioBackend;

    /// <summary>The player's volume settings, read from the world's settings store on first use
    /// (so the host gives the world its store first).</summary>
    public AudioVolumes Volumes
    {
        get
        {
            if (_volumes is null)
            {
                _volumes = new AudioVolumes(_world.Settings);
                _volumes.Changed += ApplyMusicVolumes;
            }
            return _volumes;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_volumes is not null) _volumes.Changed -= ApplyMusicVolumes;
            _volumes = value;
            _volumes.Changed += ApplyMusicVolumes;
            ApplyMusicVolumes();
        }
    }

    /// <summary>The music track playing (or fading in), or null.</summary>
    public string? CurrentMusic => _current?.Clip.Path;

    /// <summary>Paused with the game (pause overlay, window hidden): every sound and the music hold.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    /// <summary>Loads a sound effect now, so its first start costs nothing; false (and one
    /// warning) when it cannot be loaded.</summary>
    public bool Preload(string path, int voices = DefaultVoices) => GetSound(path, voices) is not null;

    /// <summary>Opens a music track now, so switching to it later reads no file header mid-game.</summary>
    public bool PreloadMusic(string path) => GetTrack(path) is not null;

    /// <summary>Starts the sound effect at <paramref name="path"/>. <paramref name="volume"/> and
    /// <paramref name="pitch"/> scale it (pitch 2 = an octave up); the variations add a random
    /// amount up to ± that much to each, so repeats do not sound mechanical. When every voice of
    /// the sound still plays, the oldest is cut and restarted. Never throws: a sound that cannot
    /// be loaded is reported once and then skipped.</summary>
    public void Play(string path, float volume = 1f, float pitch = 1f, float volumeVariation = 0f, float pitchVariation = 0f)
    {
        var sound = GetSound(path, DefaultVoices);
        if (sound is null) return;
        if (volumeVariation > 0) volume *= 1f + volumeVariation * NextSigned();
        if (pitchVariation > 0) pitch *= 1f + pitchVariation * NextSigned();
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        float gain = Math.Clamp(volume, 0f, 1f) * Volumes.EffectsGain;

        double now = _world.Clock.UnscaledTimeSinceStart;
        var ends = sound.VoiceEnds;
        int voice = 0;
        for (int i = 1; i < ends.Length; i++)
            if (ends[i] < ends[voice]) voice = i;
        // A voice plays its clip stretched by 1/pitch.
        ends[voice] = now + sound.Clip.Duration / pitch;
        _backend.PlaySound(new SoundStart(sound.Handle, sound.Clip.Path, voice, gain, pitch, _world.Clock.FrameCount));
    }

    /// <summary>Voices of the sound at <paramref name="path"/> still playing now (0 when not loaded).</summary>
    public int VoicesPlaying(string path)
    {
        if (!_sounds.TryGetValue(path, out var s)) return 0;
        double now = _world.Clock.UnscaledTimeSinceStart;
        int n = 0;
        foreach (var end in s.VoiceEnds) if (end > now) n++;
        return n;
    }

    /// <summary>Cross-fades from the playing track to the looping track at <paramref name="path"/>
    /// over <paramref name="fadeSeconds"/> (0: at once). Asking for the track that plays does nothing.</summary>
    public void PlayMusic(string path, float fadeSeconds = DefaultFadeSeconds)
    {
        if (_current?.Clip.Path == path) return;
        var track = GetTrack(path);
        if (track is null) return;
        StartFadeOut(fadeSeconds);
        if (_leaving == track) _leaving = null;
        _current = track;
        track.FadeRate = fadeSeconds > 0 ? 1f / fadeSeconds : float.PositiveInfinity;
        track.Target = 1f;
        if (!track.Playing)
        {
            track.Level = 0;
            track.Playing = true;
            _backend.SetMusicVolume(track.Handle, 0);
            _backend.PlayMusic(track.Handle, _world.Clock.FrameCount);
        }
        if (fadeSeconds <= 0) SetLevel(track, 1f);
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic(float fadeSeconds = DefaultFadeSeconds)
    {
        StartFadeOut(fadeSeconds);
        _current = null;
    }

    private void StartFadeOut(float fadeSeconds)
    {
        if (_current is null) return;
        // Only two streams at once: a track still fading out when another change comes stops now.
        if (_leaving is not null && _leaving != _current) Stop(_leaving);
        _leaving = _current;
        _leaving.Target = 0;
        _leaving.FadeRate = fadeSeconds > 0 ? 1f / fadeSeconds : float.PositiveInfinity;
        if (fadeSeconds <= 0) Stop(_leaving);
    }

    /// <summary>Advances the fades by <paramref name="seconds"/> of real time and feeds the streams.
    /// The frame loop calls it at the end of every frame.</summary>
    public void Update(float seconds)
    {
        if (_paused) return;
        if (_current is not null) Advance(_current, seconds);
        if (_leaving is not null)
        {
            Advance(_leaving, seconds);
            if (_leaving is { Level: <= 0 }) Stop(_leaving);
        }
    }

    void IWorldSystem.FrameEnd() => Update(_world.Clock.UnscaledDeltaTime);

    private void Advance(Track t, float seconds)
    {
        if (t.Level != t.Target)
        {
            float step = t.FadeRate * seconds;
            SetLevel(t, t.Level < t.Target ? Math.Min(t.Target, t.Level + step) : Math.Max(t.Target, t.Level - step));
        }
        if (t.Playing) _backend.UpdateMusic(t.Handle);
    }

    private void SetLevel(Track t, float level)
    {
        t.Level = level;
        // Equal-power fade: the sum of the two tracks does not dip in the middle.
        _backend.SetMusicVolume(t.Handle, MathF.Sin(level * MathF.PI / 2) * Volumes.MusicGain);
    }

    private void Stop(Track t)
    {
        t.Playing = false;
        t.Level = 0;
        _backend.StopMusic(t.Handle);
        if (_leaving == t) _leaving = null;
    }

    private void ApplyMusicVolumes()
    {
        foreach (var t in _tracks.Values)
            if (t.Playing) SetLevel(t, t.Level);
    }

    private Sound? GetSound(string path, int voices)
    {
        if (_sounds.TryGetValue(path, out var s)) return s;
        var clip = LoadClip(path);
        if (clip is null) return null;
        s = new Sound(clip, _backend.LoadSound(clip, Math.Max(1, voices)), Math.Max(1, voices));
        _sounds.Add(path, s);
        return s;
    }

    private Track? GetTrack(string path)
    {
        if (_tracks.TryGetValue(path, out var t)) return t;
        var clip = LoadClip(path);
        if (clip is null) return null;
        t = new Track(clip, _backend.LoadMusic(clip));
        _tracks.Add(path, t);
        return t;
    }

    private SoundClip? LoadClip(string path)
    {
        if (_missing.Contains(path)) return null;
        try
        {
            if (_world.ContentSource?.Load(path) is SoundClip clip) return clip;
            Log.Warning($"sound \"{path}\" is not in the content: it stays silent");
        }
        catch (ContentException ex)
        {
            Log.Warning($"sound \"{path}\" cannot be played: {ex.Message}");
        }
        _missing.Add(path);
        return null;
    }

    // xorshift32 in -1..1: its own sequence, so the world's random numbers are untouched.
    private float NextSigned()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) _backend.UnloadSound(s.Handle);
        foreach (var t in _tracks.Values)
        {
            if (t.Playing) _backend.StopMusic(t.Handle);
            _backend.UnloadMusic(t.Handle);
        }
        _sounds.Clear();
        _tracks.Clear();
        _current = _leaving = null;
    }

    private sealed class Sound(SoundClip clip, int handle, int voices)
    {
        public readonly SoundClip Clip = clip;
        public int Handle = handle;
        public readonly double[] VoiceEnds = CreateEnds(voices);
        private static double[] CreateEnds(int n) { var a = new double[n]; Array.Fill(a, double.NegativeInfinity); return a; }
    }

    private sealed class Track(SoundClip clip, int handle)
    {
        public readonly SoundClip Clip = clip;
        public int Handle = handle;
        public bool Playing;
        public float Level, Target, FadeRate;
    }
}
