using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>
/// Connects the game to the analytics and social services (see <see cref="Platform"/>). Progress
/// events may be reported at any time: until analytics is initialised they wait in
/// <see cref="QueuedEvents"/> and are sent in order by <see cref="InitAnalytics"/>. A scene
/// component, not a service singleton; a second one removes itself at start-up.
/// </summary>
public sealed partial class SdkHelper : Component, ITrackingConsentListener
{
    /// <summary>Carries the analytics service's settings; set by the boot scene's data.</summary>
    public SceneObject? analyticsPrefab;

    private sealed class State
    {
        public readonly Queue<AnalyticsEvent> Queued = new();
        public bool IsInit;
    }

    // Each world starts as a new process would.
    private static readonly WorldLocal<State> _state = new(static () => new State());

    /// <summary>Events waiting for analytics in the current world, oldest first.</summary>
    public static Queue<AnalyticsEvent> QueuedEvents => _state.Current.Queued;

    /// <summary>Analytics is initialised and the queue flushed in the current world; never goes
    /// back to false.</summary>
    internal static bool _isInitAnalytics
    {
        get => _state.Current.IsInit;
        set => _state.Current.IsInit = value;
    }

    /// <summary>A level run starts; the game passes the level number and no score.</summary>
    public static void OnGameStarted(string level, int? score = null) =>
        OnProgressionEvent(ProgressionStatus.Start, level, score);

    /// <summary>A level run ends: complete or fail, with its base reward.</summary>
    public static void OnGameFinished(bool isComplete, int score, string level) =>
        OnProgressionEvent(isComplete ? ProgressionStatus.Complete : ProgressionStatus.Fail, level, score);

    public static void OnProgressionEvent(ProgressionStatus status, string progression01, int? score = null)
    {
        var e = new ProgressEvent(status, progression01, score);
        if (_isInitAnalytics) e.Track();
        else QueuedEvents.Enqueue(e);
    }

    /// <summary>Initialises analytics once and sends the queued events, oldest first.</summary>
    public static void InitAnalytics()
    {
        if (_isInitAnalytics) return;
        Platform.Analytics.Initialize();
        while (QueuedEvents.Count > 0) QueuedEvents.Dequeue().Track();
        _isInitAnalytics = true;
    }

    protected override void OnStart()
    {
        if (_isInitAnalytics)
        {
            Owner.Destroy();
            return;
        }
        if (analyticsPrefab is not null) SceneObject.Instantiate(analyticsPrefab);
        // On iOS analytics waits for a consent answer and the social service is not used.
        if (!Platform.IsIOS)
        {
            InitAnalytics();
            InitSocialSdk();
        }
        Owner.SurvivesSceneLoad = true;
    }

    public void InitSocialSdk()
    {
        var social = Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        var social = Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Log.Info("social SDK failed to initialise");
    }

    /// <summary>Game time stands still while the social service's screens hide the game.</summary>
    public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void TrackingConsentNotDetermined() => InitAnalytics();
    public void TrackingConsentRestricted() => InitAnalytics();
    public void TrackingConsentDenied() => InitAnalytics();
    public void TrackingConsentAuthorized() => InitAnalytics();
}
