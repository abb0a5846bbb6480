/*
 * Stores each progression event with whether Initialize had run by then, so an event sent too
 * early is kept and marked instead of being dropped.
 */
namespace PorterRun.Engine.Platform;

/// <summary>Analytics for tests: keeps every call in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public bool IsInitialized => InitializeCount > 0;
    public int InitializeCount { get; private set; }
    public List<ProgressionRecord> Events { get; } = new();

    public void Initialize() => InitializeCount++;

    public void TrackProgression(ProgressionStatus status, string progression, int? score) =>
        Events.Add(new ProgressionRecord(status, progression, score, IsInitialized));
}
