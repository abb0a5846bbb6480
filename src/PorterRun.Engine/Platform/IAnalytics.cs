namespace PorterRun.Engine.Platform;

/// <summary>
/// The analytics service the game reports to. Calls come from the frame-loop thread; the
/// service reports nothing back and never throws at the game.
/// </summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    /// <summary>Starts the service. Progression events are accepted only after this.</summary>
    void Initialize();

    /// <summary>Reports one progression event; <paramref name="score"/> is left out when null.</summary>
    void TrackProgression(ProgressionStatus status, string progression, int? score);
}
