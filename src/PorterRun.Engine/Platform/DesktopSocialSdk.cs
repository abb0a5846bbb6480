namespace PorterRun.Engine.Platform;

/// <summary>
/// The desktop stand-in for the social service: it has nothing to talk to, so it initialises at
/// once (calling the completion callback inside <see cref="Initialize"/>), counts activations,
/// and passes the window's focus changes to the hide callback.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private Action<bool>? _onHide;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    /// <summary>Whether the game is seen, as last told by the window host.</summary>
    public bool IsGameShown { get; private set; } = true;

    public void Initialize(Action onInitComplete, Action<bool> onHide)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHide);
        IsInitialized = true;
        _onHide = onHide;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Debug("social: app activated");
    }

    public void SetGameShown(bool isGameShown)
    {
        if (isGameShown == IsGameShown) return;
        IsGameShown = isGameShown;
        _onHide?.Invoke(isGameShown);
    }
}
