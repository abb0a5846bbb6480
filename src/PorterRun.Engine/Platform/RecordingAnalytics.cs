namespace PorterRun.Engine;

/// <summary>One progression event as an analytics service received it; <c>AfterInitialize</c>
/// tells whether the service had been initialised when it came.</summary>
public readonly record struct ProgressionRecord(ProgressionStatus Status, string Progression, int? Score, bool AfterInitialize);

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
