namespace PorterRun.Engine;

/// <summary>
/// Where the host installs the outside services the game talks to. Until it does, analytics
/// discards events, and the social service and the Android bridge are the desktop stand-ins.
/// Process-wide: a new world does not reset them (the host installs before it makes the world);
/// tests install their own recording services and call <see cref="Reset"/> when done.
/// </summary>
public static class Platform
{
    private static IAnalytics _analytics = new DiscardingAnalytics();
    private static ISocialSdk _social = new DesktopSocialSdk();
    private static IAndroidBridge _android = new DesktopAndroidBridge();

    public static IAnalytics Analytics { get => _analytics; set => _analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public static ISocialSdk Social { get => _social; set => _social = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IAndroidBridge Android { get => _android; set => _android = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>False on the desktop; a test may set it to follow the iOS start-up path.</summary>
    public static bool IsIOS { get; set; }

    /// <summary>The desktop services: analytics written to <paramref name="dataFolder"/>, the
    /// social stand-in, the inert Android bridge. Returns the social stand-in, whose
    /// <see cref="ISocialSdk.SetGameShown"/> the window host calls on focus changes.</summary>
    public static DesktopSocialSdk InstallDesktop(string dataFolder)
    {
        var social = new DesktopSocialSdk();
        _analytics = new JsonlAnalytics(dataFolder);
        _social = social;
        _android = new DesktopAndroidBridge();
        IsIOS = false;
        return social;
    }

    /// <summary>Back to the services of a fresh process.</summary>
    public static void Reset()
    {
        _analytics = new DiscardingAnalytics();
        _social = new DesktopSocialSdk();
        _android = new DesktopAndroidBridge();
        IsIOS = false;
    }
}
