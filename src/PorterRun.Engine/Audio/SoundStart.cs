namespace PorterRun.Engine.Audio;

/// <summary>One sound effect starting: what (the alternate chosen, by content path), on which
/// voice, how loud (0..√2, the effects volume applied, the master not), at what pitch (1 = as
/// recorded) and where (<paramref name="Pan"/> -1 left .. 1 right), in which frame;
/// <paramref name="Merged"/> starts of it in that frame made this one.</summary>
public readonly record struct SoundStart(int Sound, string Path, int Voice, float Volume, float Pitch, long Frame, float Pan = 0f, int Merged = 1);
