namespace PorterRun.Engine.Audio;

/// <summary>A music track started (its content path) in a frame: from its beginning, or
/// <paramref name="Resumed"/> from where it was held.</summary>
public readonly record struct MusicStart(string Path, long Frame, bool Resumed = false);
