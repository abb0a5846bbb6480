namespace PorterRun.Engine.Audio;

/// <summary>A music track started (its content path) in a frame.</summary>
public readonly record struct MusicStart(string Path, long Frame);
