using System.Text.Json;
using PorterRun.Engine;
using PorterRun.Engine.Tests.Settings;
using Platforms = PorterRun.Engine.Platform.Platform;

namespace PorterRun.Engine.Tests.Platform;

public class PlatformStandInTests
{
    /// <summary>
    /// A fixed clock for the log, so the time written to each line can be compared as exact text.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void JsonlAnalytics_AppendsOneJsonLinePerEvent_ScoreOnlyWhenGiven()
    {
        using var temp = new TempFolder();
        var folder = temp.Combine("data");
        var analytics = new JsonlAnalytics(folder, () => Noon);
        analytics.Initialize();
        analytics.TrackProgression(ProgressionStatus.Start, "4", null);
        analytics.TrackProgression(ProgressionStatus.Complete, "4", 340);
        // The quotes check that text is escaped and still leaves one event per line. The score of
        // 0 must be written, unlike null, which leaves the property out.
        analytics.TrackProgression(ProgressionStatus.Fail, "say \"hi\"", 0);

        var lines = File.ReadAllLines(Path.Combine(folder, JsonlAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(parsed, e => Assert.Equal("2025-05-01T12:00:00.000Z", e.GetProperty("time").GetString()));
        Assert.Equal(new[] { "start", "complete", "fail" }, parsed.Select(e => e.GetProperty("status").GetString()));
        Assert.Equal(new[] { "4", "4", "say \"hi\"" }, parsed.Select(e => e.GetProperty("progression").GetString()));
        Assert.False(parsed[0].TryGetProperty("score", out _));
        Assert.Equal(340, parsed[1].GetProperty("score").GetInt32());
        Assert.Equal(0, parsed[2].GetProperty("score").GetInt32());

        // A second run of the game appends to the same log.
        var again = new JsonlAnalytics(folder, () => Noon);
        again.Initialize();
        again.TrackProgression(ProgressionStatus.Start, "5", null);
        Assert.Equal(4, File.ReadAllLines(Path.Combine(folder, JsonlAnalytics.FileName)).Length);
    }

    [Fact]
    public void JsonlAnalytics_BeforeInitialize_DropsTheEventWithAWarning()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var analytics = new JsonlAnalytics(temp.Path);
        analytics.TrackProgression(ProgressionStatus.Start, "1", null);

        // The event is neither written nor kept for later; the warning is its only trace.
        Assert.False(File.Exists(Path.Combine(temp.Path, JsonlAnalytics.FileName)));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("not initialised"));
    }

    [Fact]
    public void JsonlAnalytics_WhenTheFileCannotBeWritten_WarnsOnceAndNeverThrows()
    {
        using var temp = new TempFolder();
        var blocked = temp.Combine("blocked");
        // A file already holds the path that should be the data folder, so the folder cannot be
        // created and writing fails.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var log = new LogCapture();
        var analytics = new JsonlAnalytics(blocked);
        analytics.Initialize();
        analytics.TrackProgression(ProgressionStatus.Start, "1", null);
        analytics.TrackProgression(ProgressionStatus.Fail, "1", 0);

        // Initialising and tracking two events give one warning between them, so a broken disk
        // does not flood the log.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("cannot write"));
    }

    [Fact]
    public void DesktopSocial_InitialisesAtOnce_AndPassesOnlyFocusChangesToTheHideCallback()
    {
        var social = new DesktopSocialSdk();
        var events = new List<string>();
        // This pair ends with the game shown again, so neither call leaves a trace and the state
        // at initialisation is shown.
        social.SetGameShown(false); // before initialisation there is no callback to call
        social.SetGameShown(true);

        social.Initialize(() => events.Add($"init {social.IsInitialized}"), shown => events.Add($"shown {shown}"));
        social.ActivateApp();
        social.SetGameShown(true);  // already shown: no change
        social.SetGameShown(false);
        social.SetGameShown(false);
        social.SetGameShown(true);

        // "init True" means IsInitialized is already set when the callback runs. Five calls to
        // SetGameShown leave two events: two came before initialisation and one repeated the state
        // on either side of the first change.
        Assert.Equal(new[] { "init True", "shown False", "shown True" }, events);
        Assert.Equal(1, social.Activations);
        Assert.True(social.IsGameShown);
    }

    [Fact]
    public void DesktopBridge_HandsOutDistinctInertHandles_AndLogsNothing()
    {
        using var log = new LogCapture();
        var bridge = new DesktopAndroidBridge();
        var a = bridge.NewObject("com.example.Tool");
        // The same class is asked for twice, since handles are told apart by Id and not by class
        // name.
        var b = bridge.NewObject("com.example.Tool");
        var activity = bridge.GetStaticObject(AndroidPlayer.ClassName, AndroidPlayer.CurrentActivityField);
        for (int i = 0; i < 100; i++) bridge.Call(a, "anything", activity, 10L);

        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal("com.example.Tool", a.ClassName);
        Assert.NotNull(activity);
        Assert.Empty(log.Entries);
        Assert.True(bridge.IsInert);
        // The recording bridge used by other tests must not report itself inert, as its calls do
        // have an effect.
        Assert.False(((IAndroidBridge)new RecordingAndroidBridge()).IsInert);
    }

    [Fact]
    public void InstallDesktop_WritesAnalyticsIntoTheGivenFolder_AndResetRestoresTheQuietDefaults()
    {
        using var temp = new TempFolder();
        using var world = World.Enter(1);
        var social = Platforms.InstallDesktop(temp.Path);
        Assert.Same(social, Platforms.Social);
        Assert.False(Platforms.IsIOS);
        Platforms.Analytics.Initialize();
        Platforms.Analytics.TrackProgression(ProgressionStatus.Start, "1", null);
        Assert.Single(File.ReadAllLines(Path.Combine(temp.Path, JsonlAnalytics.FileName)));
        // Platforms is shared static state, so the file-writing analytics must not stay installed
        // after a reset.
        Platforms.Reset();
        Assert.IsNotType<JsonlAnalytics>(Platforms.Analytics);
    }
}
