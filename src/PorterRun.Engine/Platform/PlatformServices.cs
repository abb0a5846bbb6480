namespace PorterRun.Engine.Platform;

/// <summary>
/// The outside services one world talks to. Until the host installs others, analytics discards
/// events, and the social service and the Android bridge are the desktop stand-ins.
/// </summary>
public sealed class PlatformServices
{
    private IAnalytics _analytics;
    private ISocialSdk _social;
    private IAndroidBridge _android;

    public PlatformServices() => Reset();

    public IAnalytics Analytics { get => _analytics; set => _analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public ISocialSdk Social { get => _social; set => _social = value ?? throw new ArgumentNullException(nameof(value)); }
    public IAndroidBridge Android { get => _android; set => _android = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>False on the desktop; a test may set it to follow the iOS start-up path.</summary>
    public bool IsIOS { get; set; }

    /// <summary>The desktop services: analytics written to <paramref name="dataFolder"/>, the
    /// social stand-in, the inert Android bridge. Returns the social stand-in, whose
    /// <see cref="ISocialSdk.SetGameShown"/> the window host calls on focus changes.</summary>
    public DesktopSocialSdk InstallDesktop(string dataFolder, Func<bool>? mayWrite = null)
    {
        var social = new DesktopSocialSdk();
        _analytics = new JsonlAnalytics(dataFolder, mayWrite: mayWrite);
        _social = social;
        _android = new DesktopAndroidBridge();
        IsIOS = false;
        return social;
    }

    /// <summary>Back to the stand-ins of a fresh world.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_analytics), nameof(_social), nameof(_android))]
    public void Reset()
    {
        _analytics = new DiscardingAnalytics();
        _social = new DesktopSocialSdk();
        _android = new DesktopAndroidBridge();
        IsIOS = false;
    }
}
