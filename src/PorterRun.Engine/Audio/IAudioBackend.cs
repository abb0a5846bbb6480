namespace PorterRun.Engine.Audio;

/// <summary>
/// What plays the sound: the window's audio device, or the recording stand-in of headless runs
/// and tests. The <see cref="AudioService"/> decides what starts, on which voice, how loud; a
/// backend only carries it out, and never reports anything back into the game.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no output device: everything is accepted and nothing is heard.</summary>
    bool HasDevice { get; }

    /// <summary>Prepares <paramref name="voices"/> voices of a sound effect; returns its handle.</summary>
    int LoadSound(SoundClip clip, int voices);
    void UnloadSound(int sound);
    /// <summary>Starts voice <see cref="SoundStart.Voice"/> of a sound from the beginning
    /// (cutting it if it still plays).</summary>
    void PlaySound(in SoundStart start);

    /// <summary>Opens a looping music stream; returns its handle.</summary>
    int LoadMusic(SoundClip clip);
    void UnloadMusic(int music);
    void PlayMusic(int music, long frame);
    void StopMusic(int music);
    void SetMusicVolume(int music, float volume);
    /// <summary>Called every frame while a stream plays (the device needs feeding).</summary>
    void UpdateMusic(int music);

    /// <summary>Pauses every sound and stream, or resumes them.</summary>
    void SetPaused(bool paused);
}
