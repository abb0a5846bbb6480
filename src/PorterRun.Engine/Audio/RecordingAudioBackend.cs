namespace PorterRun.Engine.Audio;

/// <summary>
/// The stand-in of headless runs and tests: plays nothing and keeps what would have been played.
/// The log is a fixed ring (the newest <see cref="Capacity"/> starts), so a long run never grows
/// it and recording allocates nothing per frame.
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

    public bool Paused { get; private set; }

    /// <summary>The music stream that plays now (content path), or null.</summary>
    public string? PlayingMusic { get; private set; }

    /// <summary>The last volume set on each music stream, by content path.</summary>
    public Dictionary<string, float> MusicVolumes { get; } = new(StringComparer.Ordinal);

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

    public void StopMusic(int music)
    {
        if (PlayingMusic == _paths[music]) PlayingMusic = null;
    }

    public void SetMusicVolume(int music, float volume) => MusicVolumes[_paths[music]] = volume;

    public void UpdateMusic(int music) { }

    public void SetPaused(bool paused) => Paused = paused;

    public void Dispose() { }
}
