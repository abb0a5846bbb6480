namespace PorterRun.Engine.Platform;

/// <summary>
/// The current world's outside services (<see cref="World.Platform"/>), for game code that holds
/// no world. Each world has its own; there is none without a world.
/// </summary>
public static class Platform
{
    private static PlatformServices Services =>
        World.Current?.Platform ?? throw new InvalidOperationException("no world: platform services belong to a world");

    public static IAnalytics Analytics { get => Services.Analytics; set => Services.Analytics = value; }
    public static ISocialSdk Social { get => Services.Social; set => Services.Social = value; }
    public static IAndroidBridge Android { get => Services.Android; set => Services.Android = value; }

    /// <inheritdoc cref="PlatformServices.IsIOS"/>
    public static bool IsIOS { get => Services.IsIOS; set => Services.IsIOS = value; }

    /// <inheritdoc cref="PlatformServices.InstallDesktop"/>
    public static DesktopSocialSdk InstallDesktop(string dataFolder, Func<bool>? mayWrite = null) => Services.InstallDesktop(dataFolder, mayWrite);

    /// <inheritdoc cref="PlatformServices.Reset"/>
    public static void Reset() => Services.Reset();
}
