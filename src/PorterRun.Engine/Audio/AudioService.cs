namespace PorterRun.Engine.Audio;

/// <summary>
/// The world's sound (<see cref="World.Audio"/>): sound effects by content path, started and
/// forgotten, with a few voices per sound, alternates taken in turn without repeating the last,
/// and one start per sound per frame (a second start in the same frame makes the first louder);
/// one music track at a time, cross-faded into the next, a track left carried on from where it
/// was when it comes back; the music ducked under the sounds that mark a moment; the player's
/// volumes acting on what plays; pause and resume with the game. What is heard never feeds back
/// into the game: the variation of pitch and volume and the choice of alternates have their own
/// random generator, never the world's, so a run gives the same results with any backend, with
/// or without a device. Until a host installs a device backend, sound goes to a
/// <see cref="RecordingAudioBackend"/>.
/// </summary>
public sealed class AudioService : IWorldSystem
{
    /// <summary>Voices per sound unless preloaded with another count: enough for quick repeats,
    /// few enough that twenty at once stay a patter instead of noise.</summary>
    public const int DefaultVoices = 3;
    public const float DefaultFadeSeconds = 1.2f;
    /// <summary>The master bus sits this far under full scale, so the loudest stack of one frame
    /// at 100/100/100 stays under the limiter's ceiling.</summary>
    public const float Headroom = 0.71f;
    /// <summary>The most several same-frame starts of one sound add to the loudest of them (+3 dB).</summary>
    public const float MergeBoost = 1.4142135f;
    /// <summary>How far and how long the music gives way under a sound that ducks it.</summary>
    public const float DuckDecibels = 4.5f;
    public const float DuckSeconds = 0.5f;
    private const float DuckAttackSeconds = 0.03f, DuckReleaseSeconds = 0.3f;

    private readonly World _world;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Group> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private IAudioBackend _backend = new RecordingAudioBackend();
    private AudioVolumes? _volumes;
    private Track? _current, _leaving;
    private uint _noise = 0x9E3779B9u;
    private bool _paused, _musicThroughPause;
    private double _duckUntil = double.NegativeInfinity;
    // Counts Update calls: "one frame" for merging starts, also on paused frames the world does not step.
    private long _tick;
    private float _duck;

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
            foreach (var t in _tracks.Values) { _backend.UnloadMusic(t.Handle); t.Handle = value.LoadMusic(t.Clip); t.Started = false; }
            _backend = value;
            _backend.SetMaster(MasterTarget);
            SyncPause();
            foreach (var t in _tracks.Values)
                if (t.Playing) { _backend.PlayMusic(t.Handle, _world.Clock.FrameCount); t.Started = true; SetLevel(t, t.Level); }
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
                _volumes.Changed += ApplyVolumes;
                _backend.SetMaster(MasterTarget);
            }
            return _volumes;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_volumes is not null) _volumes.Changed -= ApplyVolumes;
            _volumes = value;
            _volumes.Changed += ApplyVolumes;
            ApplyVolumes();
        }
    }

    /// <summary>The music track playing (or fading in), or null.</summary>
    public string? CurrentMusic => _current?.Clip.Path;

    /// <summary>Paused with the game (pause overlay, window hidden): every sound and the music
    /// hold, fading out and back in over the bus's short ramp.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            SyncPause();
        }
    }

    /// <summary>While paused, the music goes on (the pause menu's music row is chosen, so the
    /// player hears what they set); the effects stay held.</summary>
    public bool MusicThroughPause
    {
        get => _musicThroughPause;
        set
        {
            if (value == _musicThroughPause) return;
            _musicThroughPause = value;
            SyncPause();
        }
    }

    /// <summary>How much the music is ducked now (0: not at all, 1: by <see cref="DuckDecibels"/>).</summary>
    public float Duck => _duck;

    /// <summary>Loads a sound effect now, so its first start costs nothing; false (and one
    /// warning) when it cannot be loaded. <paramref name="ducksMusic"/>: the music gives way
    /// under it. <paramref name="alternates"/>: other takes of it (their content paths); a start
    /// of <paramref name="path"/> then plays one of it and them, never the one played last.</summary>
    public bool Preload(string path, int voices = DefaultVoices, bool ducksMusic = false, params string[] alternates)
    {
        var group = GetGroup(path, voices);
        if (group is null) return false;
        group.DucksMusic |= ducksMusic;
        foreach (var alt in alternates)
        {
            if (group.Members.Any(m => m.Clip.Path == alt)) continue;
            if (GetSound(alt, voices) is { } s) group.Members.Add(s);
        }
        return true;
    }

    /// <summary>Opens a music track now, so switching to it later reads no file header mid-game.</summary>
    public bool PreloadMusic(string path) => GetTrack(path) is not null;

    /// <summary>Starts the sound effect at <paramref name="path"/>. <paramref name="volume"/> and
    /// <paramref name="pitch"/> scale it (pitch 2 = an octave up); the variations add a random
    /// amount up to ± that much to each, so repeats do not sound mechanical; <paramref name="pan"/>
    /// places it (-1 left .. 1 right). When every voice of the sound still plays, the oldest is cut
    /// and restarted. A second start of the same sound in one frame starts nothing: the first
    /// becomes louder instead. Never throws: a sound that cannot be loaded is reported once and
    /// then skipped.</summary>
    public void Play(string path, float volume = 1f, float pitch = 1f, float volumeVariation = 0f, float pitchVariation = 0f, float pan = 0f)
    {
        var group = GetGroup(path, DefaultVoices);
        if (group is null) return;
        if (volumeVariation > 0) volume *= 1f + volumeVariation * NextSigned();
        if (pitchVariation > 0) pitch *= 1f + pitchVariation * NextSigned();
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        volume = Math.Clamp(volume, 0f, 1f);
        pan = Math.Clamp(pan, -1f, 1f);
        long frame = _world.Clock.FrameCount;
        if (group.DucksMusic) DuckMusic();

        if (group.LastTick == _tick && group.LastSound is { } same)
        {
            // Both hands on the bar: one clang, louder, centred between them.
            group.Merged++;
            group.SumSquares += volume * volume;
            group.PeakVolume = Math.Max(group.PeakVolume, volume);
            group.PanSum += pan;
            float merged = MathF.Min(MathF.Sqrt(group.SumSquares), group.PeakVolume * MergeBoost);
            float centre = group.PanSum / group.Merged;
            same.VoiceVolumes[group.LastVoice] = merged;
            same.VoicePans[group.LastVoice] = centre;
            _backend.MergeStart(new SoundStart(same.Handle, same.Clip.Path, group.LastVoice, merged * Volumes.EffectsBusGain,
                group.LastPitch, frame, centre, group.Merged));
            return;
        }

        var sound = group.Members.Count == 1 ? group.Members[0] : group.Members[NextAlternate(group)];
        double now = _world.Clock.UnscaledTimeSinceStart;
        var ends = sound.VoiceEnds;
        int voice = 0;
        for (int i = 1; i < ends.Length; i++)
            if (ends[i] < ends[voice]) voice = i;
        // A voice plays its clip stretched by 1/pitch.
        ends[voice] = now + sound.Clip.Duration / pitch;
        sound.VoiceVolumes[voice] = volume;
        sound.VoicePans[voice] = pan;
        (group.LastTick, group.LastSound, group.LastVoice, group.LastPitch) = (_tick, sound, voice, pitch);
        (group.Merged, group.SumSquares, group.PeakVolume, group.PanSum) = (1, volume * volume, volume, pan);
        _backend.PlaySound(new SoundStart(sound.Handle, sound.Clip.Path, voice, volume * Volumes.EffectsBusGain, pitch, frame, pan));
    }

    /// <summary>Voices of the sound at <paramref name="path"/> (with its alternates) still playing now (0 when not loaded).</summary>
    public int VoicesPlaying(string path)
    {
        if (!_groups.TryGetValue(path, out var g)) return 0;
        double now = _world.Clock.UnscaledTimeSinceStart;
        int n = 0;
        foreach (var s in g.Members)
            foreach (var end in s.VoiceEnds) if (end > now) n++;
        return n;
    }

    /// <summary>Lowers the music by <see cref="DuckDecibels"/> for about <see cref="DuckSeconds"/>
    /// (a quick dip, a smooth return); a duck during one makes it last longer, not deeper.</summary>
    public void DuckMusic() => _duckUntil = _world.Clock.UnscaledTimeSinceStart + DuckSeconds - DuckReleaseSeconds;

    /// <summary>Cross-fades from the playing track to the looping track at <paramref name="path"/>
    /// over <paramref name="fadeSeconds"/> (0: at once). A track that played before carries on
    /// from where it was left. Asking for the track that plays does nothing.</summary>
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
            if (track.Started) _backend.ResumeMusic(track.Handle, _world.Clock.FrameCount);
            else _backend.PlayMusic(track.Handle, _world.Clock.FrameCount);
            track.Started = true;
        }
        if (fadeSeconds <= 0) SetLevel(track, 1f);
    }

    /// <summary>Fades the music out (it is held where it was, to carry on if it comes back).</summary>
    public void StopMusic(float fadeSeconds = DefaultFadeSeconds)
    {
        StartFadeOut(fadeSeconds);
        _current = null;
    }

    private void StartFadeOut(float fadeSeconds)
    {
        if (_current is null) return;
        // Only two streams at once: a track still fading out when another change comes stops now.
        if (_leaving is not null && _leaving != _current) Hold(_leaving);
        _leaving = _current;
        _leaving.Target = 0;
        _leaving.FadeRate = fadeSeconds > 0 ? 1f / fadeSeconds : float.PositiveInfinity;
        if (fadeSeconds <= 0) Hold(_leaving);
    }

    /// <summary>Advances the fades and the duck by <paramref name="seconds"/> of real time and
    /// feeds the streams. The frame loop calls it at the end of every frame; a host calls it
    /// itself on frames where the world does not step (the pause menu).</summary>
    public void Update(float seconds)
    {
        _tick++;
        _backend.Tick();
        bool musicRuns = !_paused || _musicThroughPause;
        if (!musicRuns) return;
        float duckWas = _duck;
        bool ducking = _world.Clock.UnscaledTimeSinceStart < _duckUntil;
        _duck = ducking ? MathF.Min(1f, _duck + seconds / DuckAttackSeconds) : MathF.Max(0f, _duck - seconds / DuckReleaseSeconds);
        bool duckMoved = _duck != duckWas;
        if (_current is not null) Advance(_current, seconds, duckMoved);
        if (_leaving is not null)
        {
            Advance(_leaving, seconds, duckMoved);
            if (_leaving is { Level: <= 0 }) Hold(_leaving);
        }
    }

    void IWorldSystem.FrameEnd() => Update(_world.Clock.UnscaledDeltaTime);

    private void Advance(Track t, float seconds, bool duckMoved)
    {
        if (t.Level != t.Target)
        {
            float step = t.FadeRate * seconds;
            SetLevel(t, t.Level < t.Target ? Math.Min(t.Target, t.Level + step) : Math.Max(t.Target, t.Level - step));
        }
        else if (duckMoved) SetLevel(t, t.Level);
        if (t.Playing) _backend.UpdateMusic(t.Handle);
    }

    private void SetLevel(Track t, float level)
    {
        t.Level = level;
        float duck = _duck > 0 ? MathF.Pow(10f, -DuckDecibels * _duck / 20f) : 1f;
        // Equal-power fade: the sum of the two tracks does not dip in the middle.
        _backend.SetMusicVolume(t.Handle, MathF.Sin(level * MathF.PI / 2) * Volumes.MusicBusGain * duck);
    }

    private void Hold(Track t)
    {
        t.Playing = false;
        t.Level = 0;
        _backend.PauseMusic(t.Handle);
        if (_leaving == t) _leaving = null;
    }

    private float MasterTarget => Volumes.MasterGain * Headroom;

    private void SyncPause() => _backend.SetPaused(_paused, _paused && !_musicThroughPause);

    /// <summary>Every volume acts on what plays now: the master bus, each voice still sounding
    /// and each stream.</summary>
    private void ApplyVolumes()
    {
        _backend.SetMaster(MasterTarget);
        double now = _world.Clock.UnscaledTimeSinceStart;
        float bus = Volumes.EffectsBusGain;
        foreach (var s in _sounds.Values)
            for (int v = 0; v < s.VoiceEnds.Length; v++)
                if (s.VoiceEnds[v] > now) _backend.SetVoice(s.Handle, v, s.VoiceVolumes[v] * bus, s.VoicePans[v]);
        foreach (var t in _tracks.Values)
            if (t.Playing) SetLevel(t, t.Level);
    }

    private Group? GetGroup(string path, int voices)
    {
        if (_groups.TryGetValue(path, out var g)) return g;
        var sound = GetSound(path, voices);
        if (sound is null) return null;
        g = new Group();
        g.Members.Add(sound);
        _groups.Add(path, g);
        return g;
    }

    private Sound? GetSound(string path, int voices)
    {
        if (_sounds.TryGetValue(path, out var s)) return s;
        var clip = LoadClip(path, MaxEffectSeconds, "a sound effect");
        if (clip is null) return null;
        s = new Sound(clip, _backend.LoadSound(clip, Math.Max(1, voices)), Math.Max(1, voices));
        _sounds.Add(path, s);
        return s;
    }

    private Track? GetTrack(string path)
    {
        if (_tracks.TryGetValue(path, out var t)) return t;
        var clip = LoadClip(path, MaxMusicSeconds, "a music track");
        if (clip is null) return null;
        t = new Track(clip, _backend.LoadMusic(clip));
        _tracks.Add(path, t);
        return t;
    }

    /// <summary>The longest sound effect played: an effect is read whole into memory, and a
    /// longer one is a mistake that would take the memory of many.</summary>
    public const double MaxEffectSeconds = 30;
    /// <summary>The longest music track played (music is streamed).</summary>
    public const double MaxMusicSeconds = 600;

    // The same with a device, without one and headless: a clip refused here is refused everywhere.
    private SoundClip? LoadClip(string path, double maxSeconds, string kind)
    {
        if (_missing.Contains(path)) return null;
        try
        {
            if (_world.ContentSource?.Load(path) is SoundClip clip)
            {
                if (clip.Duration <= maxSeconds) return clip;
                Log.Warning(FormattableString.Invariant(
                    $"sound \"{path}\" ({clip.FilePath}) is {clip.Duration:0} s long: {kind} plays at most {maxSeconds} s, so it stays silent"));
            }
            else Log.Warning($"sound \"{path}\" is not in the content: it stays silent");
        }
        catch (ContentException ex)
        {
            Log.Warning($"sound \"{path}\" cannot be played: {ex.Message}");
        }
        _missing.Add(path);
        return null;
    }

    // Any take but the last one: one draw over the others.
    private int NextAlternate(Group g)
    {
        int n = g.Members.Count, choices = g.LastAlternate < 0 ? n : n - 1;
        int pick = Math.Clamp((int)((NextSigned() + 1f) * 0.5f * choices), 0, choices - 1);
        if (g.LastAlternate >= 0 && pick >= g.LastAlternate) pick++;
        g.LastAlternate = pick;
        return pick;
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
        _groups.Clear();
        _tracks.Clear();
        _current = _leaving = null;
    }

    private sealed class Sound(SoundClip clip, int handle, int voices)
    {
        public readonly SoundClip Clip = clip;
        public int Handle = handle;
        public readonly double[] VoiceEnds = CreateEnds(voices);
        public readonly float[] VoiceVolumes = new float[voices];
        public readonly float[] VoicePans = new float[voices];
        private static double[] CreateEnds(int n) { var a = new double[n]; Array.Fill(a, double.NegativeInfinity); return a; }
    }

    /// <summary>A sound as the game names it: its takes, and what it started this frame.</summary>
    private sealed class Group
    {
        public readonly List<Sound> Members = new(3);
        public bool DucksMusic;
        public int LastAlternate = -1;
        public long LastTick = -1;
        public Sound? LastSound;
        public int LastVoice, Merged;
        public float LastPitch, SumSquares, PeakVolume, PanSum;
    }

    private sealed class Track(SoundClip clip, int handle)
    {
        public readonly SoundClip Clip = clip;
        public int Handle = handle;
        public bool Playing, Started;
        public float Level, Target, FadeRate;
    }
}
