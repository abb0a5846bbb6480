namespace PorterRun.Engine.Platform;

/// <summary>Analytics before the host installs one: accepts everything and keeps nothing, so a
/// test or tool that forgets to install one never writes into the user's data folder.</summary>
internal sealed class DiscardingAnalytics : IAnalytics
{
    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public void TrackProgression(ProgressionStatus status, string progression, int? score) { }
}
