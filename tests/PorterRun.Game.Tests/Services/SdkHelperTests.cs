/*
 * Checks how SdkHelper starts analytics and the social service and how progression events reach
 * them. Events reported before analytics is initialised wait in SdkHelper.QueuedEvents and are
 * sent in order by InitAnalytics; later ones go straight out. Start-up happens during a host step,
 * so tests that need it use a HeadlessHost, while tests of the static calls enter a bare World and
 * call InitAnalytics themselves. PlatformScope puts recording services into the current world and
 * so has to be made after the host or world.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Services;

public class SdkHelperTests
{
    /// <summary>
    /// The prefab is assigned after AddComponent, which is early enough because start-up reads it
    /// only in the next host step.
    /// </summary>
    private static SdkHelper AddHelper(string name = "SdkHelper", SceneObject? prefab = null)
    {
        var helper = new SceneObject(name).AddComponent<SdkHelper>();
        helper.analyticsPrefab = prefab;
        return helper;
    }

    /// <summary>A social service that never manages to initialise.</summary>
    private sealed class BrokenSocial : ISocialSdk
    {
        public int initializeCalls, activations;
        public bool IsInitialized => false;
        /// <summary>
        /// Reports completion while IsInitialized stays false, so a caller that trusts the callback
        /// alone would go on to activate the app.
        /// </summary>
        public void Initialize(Action onInitComplete, Action<bool> onHide) { initializeCalls++; onInitComplete(); }
        public void ActivateApp() => activations++;
        public void SetGameShown(bool isGameShown) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartEventOfTheFirstRun_IsSentOnce_WhetherReportedBeforeOrAfterStartUp(bool reportedBeforeStartUp)
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        AddHelper();
        // Reported before the step, the event is queued and start-up sends it; reported after, it
        // goes out at once. Both orders must leave the same single record.
        if (reportedBeforeStartUp) SdkHelper.OnGameStarted("1");
        host.Step();
        if (!reportedBeforeStartUp) SdkHelper.OnGameStarted("1");
        // Further frames would reveal a queue that is sent again.
        host.Step(3);

        Assert.Equal(new[] { new ProgressionRecord(ProgressionStatus.Start, "1", null, true) }, platform.Analytics.Events);
        Assert.Equal(1, platform.Analytics.InitializeCount);
        Assert.Empty(SdkHelper.QueuedEvents);
    }

    [Theory]
    [InlineData(true, ProgressionStatus.Complete, 340)]
    [InlineData(false, ProgressionStatus.Fail, 0)]
    public void FinishedRun_SendsItsOutcomeLevelAndScore(bool isComplete, ProgressionStatus status, int score)
    {
        using var world = World.Enter(1);
        using var platform = new PlatformScope();
        SdkHelper.InitAnalytics();

        SdkHelper.OnGameFinished(isComplete, score, "4");
        Assert.Equal(new[] { new ProgressionRecord(status, "4", score, true) }, platform.Analytics.Events);
    }

    [Fact]
    public void EventsReportedBeforeInitialisation_AreSentInReportingOrder_EachOnce_ThenEventsGoAtOnce()
    {
        using var world = World.Enter(1);
        using var platform = new PlatformScope();
        SdkHelper.OnGameStarted("3");
        SdkHelper.OnProgressionEvent(ProgressionStatus.Fail, "3", 7);
        SdkHelper.OnGameStarted("4", 2);
        Assert.Empty(platform.Analytics.Events);
        Assert.Equal(3, SdkHelper.QueuedEvents.Count);

        SdkHelper.InitAnalytics();
        // The second call must neither initialise analytics again nor resend the three queued
        // events; the finish event then becomes the fourth record without passing through the
        // queue.
        SdkHelper.InitAnalytics();
        SdkHelper.OnGameFinished(true, 100, "4");

        Assert.Equal(new[]
        {
            new ProgressionRecord(ProgressionStatus.Start, "3", null, true),
            new ProgressionRecord(ProgressionStatus.Fail, "3", 7, true),
            new ProgressionRecord(ProgressionStatus.Start, "4", 2, true),
            new ProgressionRecord(ProgressionStatus.Complete, "4", 100, true),
        }, platform.Analytics.Events);
        Assert.Equal(1, platform.Analytics.InitializeCount);
    }

    [Fact]
    public void OnIOS_StartUpInitialisesNothing_AndTheFirstOfTwoConsentCallbacksInitialisesAnalyticsOnce()
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        // Has to be set before the first step, where start-up decides whether to initialise, and
        // after PlatformScope, whose constructor resets the platform.
        Platform.IsIOS = true;
        var helper = AddHelper();
        host.Step();
        SdkHelper.OnGameStarted("1");
        Assert.Equal(0, platform.Analytics.InitializeCount);
        Assert.False(Platform.Social.IsInitialized);

        // Denied consent initialises analytics too and sends the queued start event. The
        // authorised callback that follows finds the work done and adds nothing.
        helper.TrackingConsentDenied();
        helper.TrackingConsentAuthorized();
        Assert.Equal(1, platform.Analytics.InitializeCount);
        Assert.Equal(new[] { new ProgressionRecord(ProgressionStatus.Start, "1", null, true) }, platform.Analytics.Events);
    }

    [Fact]
    public void StartUp_InstantiatesThePrefab_StartsTheSocialService_AndSurvivesSceneLoads()
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        using var log = new LogCapture();
        var helper = AddHelper(prefab: SceneObject.CreateDetached("AnalyticsSettings"));
        host.Step();

        // An instantiated prefab carries the suffix " (copy)", which tells it from the detached
        // template.
        Assert.NotNull(host.World.FindObject("AnalyticsSettings (copy)"));
        var social = Assert.IsType<DesktopSocialSdk>(Platform.Social);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        Assert.True(helper.Owner.SurvivesSceneLoad);
        host.World.LoadEmptyScene();
        Assert.True(helper.IsAlive());
    }

    [Fact]
    public void SecondHelper_AfterStartUp_RemovesItsOwnObject_AndInitialisesNothingAgain()
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        var first = AddHelper();
        host.Step();
        // Only the second helper is given a prefab, so a copy found in the world could come from
        // nowhere but its start-up.
        var second = AddHelper("SdkHelper (2)", SceneObject.CreateDetached("AnalyticsSettings"));
        host.Step(2);

        Assert.True(first.IsAlive());
        Assert.False(second.Owner.IsAlive());
        Assert.Null(host.World.FindObject("AnalyticsSettings (copy)"));
        Assert.Equal(1, platform.Analytics.InitializeCount);
        Assert.Equal(1, ((DesktopSocialSdk)Platform.Social).Activations);
    }

    [Fact]
    public void SocialService_AlreadyInitialised_IsOnlyToldOfTheActivation()
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        var social = (DesktopSocialSdk)Platform.Social;
        // Initialised with empty callbacks before the helper exists, so start-up meets a service
        // that is ready.
        social.Initialize(() => { }, _ => { });
        var helper = AddHelper();
        host.Step();
        helper.InitSocialSdk();

        // One activation comes from start-up and one from the direct InitSocialSdk call.
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void SocialServiceThatFailsToInitialise_OnlyLogsALine()
    {
        var broken = new BrokenSocial();
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope(broken);
        using var log = new LogCapture();
        AddHelper();
        host.Step(2);

        Assert.Equal(1, broken.initializeCalls);
        Assert.Equal(0, broken.activations);
        Assert.Single(log.Messages(LogLevel.Info), m => m.Contains("social SDK failed to initialise"));
        // A social failure must not keep analytics from starting.
        Assert.Equal(1, platform.Analytics.InitializeCount);
    }

    [Fact]
    public void HiddenBySocialScreens_GameTimeStandsStill_ThenRunsAtNormalSpeedAgain()
    {
        using var host = new HeadlessHost(1);
        using var platform = new PlatformScope();
        AddHelper();
        host.Step();
        var clock = host.World.Clock;

        // Works only after the step above, in which start-up initialises the social service and
        // hands it the helper's hide callback.
        Platform.Social.SetGameShown(false); // what the window host does on focus loss
        double hiddenAt = clock.TimeSinceStart;
        host.Step(30);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(hiddenAt, clock.TimeSinceStart);

        Platform.Social.SetGameShown(true);
        host.Step(30);
        Assert.Equal(1f, clock.TimeScale);
        // 30 frames at 60 per second add 0.5 s. The 30 hidden frames add nothing, otherwise the
        // sum would be 1.0 s.
        Assert.Equal(hiddenAt + 0.5, clock.TimeSinceStart, 6);
    }

    [Fact]
    public void ANewWorld_StartsWithAnEmptyQueueAndAnalyticsNotInitialised()
    {
        // Declared outside the first world's block because the same recorder is installed in the
        // second world, which lets its event count span both.
        PlatformScope platform;
        using (var first = World.Enter(1))
        {
            platform = new PlatformScope();
            SdkHelper.OnGameStarted("1");
            SdkHelper.InitAnalytics();
            SdkHelper.OnGameStarted("2");
        }
        using var world = World.Enter(2);
        platform.InstallIn(world);
        SdkHelper.OnGameStarted("3");

        // Event "3" is queued although analytics was initialised in the first world, so that state
        // did not carry over. The recorder still holds just "1", sent from the queue, and "2",
        // sent directly.
        Assert.Single(SdkHelper.QueuedEvents);
        Assert.Equal(2, platform.Analytics.Events.Count);
    }
}
