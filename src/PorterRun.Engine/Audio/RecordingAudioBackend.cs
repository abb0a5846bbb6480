namespace PorterRun.Engine.Audio;

/// <summary>
/// The stand-in of headless runs and tests: plays nothing and keeps what would have been played:
/// every start (which take, voice, gain, pitch, pan), the gain and pan each voice was last given,
/// the master bus, the streams and the pause. The log of starts is a fixed ring (the newest
/// <see cref="Capacity"/>), so a long run never grows it and recording allocates nothing per frame.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int Capacity = 4096;

    private readonly SoundStart[] _starts = new SoundStart[Capacity];
    private readonly List<string> _paths = new();
    private readonly List<MusicStart> _music = new();
    private int _next;

    public bool HasDevice => false;

    /// <summary>Every sound start so far (past <see cref="Capacity"/>, the newest ones).</summary>
    public long TotalStarts { get; private set; }

    /// <summary>Effects held (the game is paused).</summary>
    public bool Paused { get; private set; }

    /// <summary>The music held.</summary>
    public bool MusicPaused { get; private set; }

    /// <summary>The master bus's gain (it is ramped to within a frame on a device).</summary>
    public float MasterGain { get; private set; } = 1f;

    /// <summary>The music stream that plays now (content path), or null.</summary>
    public string? PlayingMusic { get; private set; }

    /// <summary>The last volume set on each music stream, by content path.</summary>
    public Dictionary<string, float> MusicVolumes { get; } = new(StringComparer.Ordinal);

    /// <summary>The last (volume, pan) each voice was given, by (content path, voice).</summary>
    public Dictionary<(string Path, int Voice), (float Volume, float Pan)> Voices { get; } = new();

    /// <summary>Which music track started at which frame, in order.</summary>
    public IReadOnlyList<MusicStart> MusicStarts => _music;

    /// <summary>The kept sound starts, oldest first.</summary>
    public IReadOnlyList<SoundStart> Starts
    {
        get
        {
            int kept = (int)Math.Min(TotalStarts, Capacity);
            var list = new List<SoundStart>(kept);
            int first = TotalStarts > Capacity ? _next : 0;
            for (int i = 0; i < kept; i++) list.Add(_starts[(first + i) % Capacity]);
            return list;
        }
    }

    /// <summary>The kept starts of frame <paramref name="frame"/>.</summary>
    public IReadOnlyList<SoundStart> StartsIn(long frame) => Starts.Where(s => s.Frame == frame).ToList();

    public void Clear()
    {
        TotalStarts = 0;
        _next = 0;
        _music.Clear();
    }

    public int LoadSound(SoundClip clip, int voices)
    {
        _paths.Add(clip.Path);
        return _paths.Count - 1;
    }

    public void UnloadSound(int sound) { }

    public void PlaySound(in SoundStart start)
    {
        _starts[_next] = start;
        _next = (_next + 1) % Capacity;
        TotalStarts++;
        Voices[(start.Path, start.Voice)] = (start.Volume, start.Pan);
    }

    public void SetVoice(int sound, int voice, float volume, float pan) => Voices[(_paths[sound], voice)] = (volume, pan);

    public void MergeStart(in SoundStart start)
    {
        // The newest start of that voice in that frame is the one that grew.
        for (int k = 1; k <= Math.Min(TotalStarts, Capacity); k++)
        {
            int i = (_next - k + Capacity) % Capacity;
            if (_starts[i].Frame != start.Frame) break;
            if (_starts[i].Sound == start.Sound && _starts[i].Voice == start.Voice) { _starts[i] = start; break; }
        }
        SetVoice(start.Sound, start.Voice, start.Volume, start.Pan);
    }

    public int LoadMusic(SoundClip clip)
    {
        _paths.Add(clip.Path);
        return _paths.Count - 1;
    }

    public void UnloadMusic(int music) { }

    public void PlayMusic(int music, long frame)
    {
        PlayingMusic = _paths[music];
        _music.Add(new MusicStart(_paths[music], frame));
    }

    public void ResumeMusic(int music, long frame)
    {
        PlayingMusic = _paths[music];
        _music.Add(new MusicStart(_paths[music], frame, Resumed: true));
    }

    public void StopMusic(int music)
    {
        if (PlayingMusic == _paths[music]) PlayingMusic = null;
    }

    public void PauseMusic(int music) => StopMusic(music);

    public void SetMusicVolume(int music, float volume) => MusicVolumes[_paths[music]] = volume;

    public void UpdateMusic(int music) { }

    public void SetMaster(float gain) => MasterGain = gain;

    public void SetPaused(bool effects, bool music) => (Paused, MusicPaused) = (effects, music);

    public void Dispose() { }
}
