namespace PorterRun.Engine.Platform;

/// <summary>One progression event as an analytics service received it; <c>AfterInitialize</c>
/// tells whether the service had been initialised when it came.</summary>
public readonly record struct ProgressionRecord(ProgressionStatus Status, string Progression, int? Score, bool AfterInitialize);
