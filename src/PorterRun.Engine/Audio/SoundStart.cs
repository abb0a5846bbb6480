namespace PorterRun.Engine.Audio;

/// <summary>One sound effect starting: what, on which voice, how loud (0..1, volumes applied)
/// and at what pitch (1 = as recorded), in which frame.</summary>
public readonly record struct SoundStart(int Sound, string Path, int Voice, float Volume, float Pitch, long Frame);
