namespace PorterRun.Engine.Platform;

/// <summary>
/// The social-network service: initialised once at start, told when the app is activated, and
/// able to hide the game behind its own screens. Everything runs on the frame-loop thread,
/// callbacks included.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the service. <paramref name="onInitComplete"/> is called once it has
    /// finished (possibly inside this call); <paramref name="onHide"/> is called with false when
    /// the game is hidden and with true when it is shown again, until the process ends.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHide);

    /// <summary>Reports that the app was activated (started or brought back).</summary>
    void ActivateApp();

    /// <summary>The window host calls this when the window loses focus or is minimised (false)
    /// and when it is seen again (true). Only a change reaches the hide callback.</summary>
    void SetGameShown(bool isGameShown);
}
