namespace PorterRun.Engine.Audio;

/// <summary>
/// What plays the sound: the window's audio device, or the recording stand-in of headless runs
/// and tests. The <see cref="AudioService"/> decides what starts, on which voice, how loud and
/// where; a backend only carries it out, and never reports anything back into the game.
/// Volumes given here are before the master bus (<see cref="SetMaster"/>).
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

    /// <summary>Changes the volume and pan of a voice that plays (a volume change, or a second
    /// start of the same sound in the frame it started: one louder start instead of two); a
    /// device glides to the new volume over <see cref="MasterBus.RampSeconds"/>.</summary>
    void SetVoice(int sound, int voice, float volume, float pan) { }

    /// <summary>The start on <see cref="SoundStart.Voice"/> in this frame now plays as
    /// <paramref name="start"/> says (several starts of one sound in a frame merged into it).</summary>
    void MergeStart(in SoundStart start) => SetVoice(start.Sound, start.Voice, start.Volume, start.Pan);

    /// <summary>Opens a looping music stream; returns its handle.</summary>
    int LoadMusic(SoundClip clip);
    void UnloadMusic(int music);
    /// <summary>Starts a stream from its beginning.</summary>
    void PlayMusic(int music, long frame);
    void StopMusic(int music);
    /// <summary>Holds a stream where it is, to be carried on later by <see cref="ResumeMusic"/>.</summary>
    void PauseMusic(int music) => StopMusic(music);
    /// <summary>Carries a held stream on from where it was.</summary>
    void ResumeMusic(int music, long frame) => PlayMusic(music, frame);
    void SetMusicVolume(int music, float volume);
    /// <summary>Called every frame while a stream plays (the device needs feeding).</summary>
    void UpdateMusic(int music);

    /// <summary>The master bus's gain (master volume, mute, headroom), reached within a frame
    /// over a short ramp.</summary>
    void SetMaster(float gain) { }

    /// <summary>Pauses the effects and the music apart (the music may go on under the pause
    /// menu); each fades out and in over the bus's ramp instead of stopping dead.</summary>
    void SetPaused(bool effects, bool music);

    /// <summary>Once per drawn frame, paused or not (a device finishes fades here).</summary>
    void Tick() { }
}
