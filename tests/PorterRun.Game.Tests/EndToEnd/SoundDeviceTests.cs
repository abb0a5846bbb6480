
/*
 * Plays the same seeded game with different sound set-ups and checks that neither the device nor
 * --mute changes the report. RunWithAlsa prepares a HOME folder and starts the game under Xvfb,
 * while the headless runs go through the GameSession. The last two tests read the SettingsStore in
 * the data folder after the run, to see whether mute was stored: the command-line switch must
 * leave no key, and the M key must.
 */
namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>The game with and without a sound device. Each run gets its own HOME whose ALSA
/// configuration decides: a null device (a working card that plays into nothing), or a card that
/// does not exist (the machine without sound). PulseAudio is pointed at nothing, so ALSA decides.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SoundDeviceTests : IDisposable
{
    private const string NoDeviceLine = "audio: no output device, running silent";
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The name keeps the HOME folders apart, so one test can run with several configurations.
    /// Relative paths in args end up in the session folder.
    /// </summary>
    private GameSession.Result RunWithAlsa(string name, string asoundrc, params string[] args)
    {
        var home = Directory.CreateDirectory(_session.PathOf("home-" + name)).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc + "\n");
        var run = Xvfb.RunGame(args, _session.Dir, new Dictionary<string, string?> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:/nonexistent" });
        return new GameSession.Result(run.ExitCode, run.Output, run.Error);
    }

    [WindowFact, Trait("Category", "Window")]
    public void WithoutADevice_OneLineAndNoNoise_AndTheReportIsTheSameAsWithADeviceAndHeadless()
    {
        // A fixed frame count ends all three runs at the same point, which the text comparison of
        // the reports needs.
        string[] play = ["--autoplay", "--frames", "600", "--seed", "21"];
        var silent = RunWithAlsa("none", "pcm.!default \"hw:CARD=nosuch\"", [.. play, "--data-dir", "d1", "--report", "silent.json"]);
        var device = RunWithAlsa("null", "pcm.!default { type null }", [.. play, "--data-dir", "d2", "--report", "device.json"]);
        var headless = _session.Run(["--headless", .. play, "--data-dir", _session.PathOf("d3"), "--report", _session.PathOf("headless.json")]);

        Assert.True(silent.ExitCode == 0, silent.Error);
        Assert.True(device.ExitCode == 0, device.Error);
        Assert.True(headless.ExitCode == 0, headless.Error);
        string Said(GameSession.Result r) => $"\n--- out\n{r.Output}\n--- err\n{r.Error}";
        // Counting the lines that hold "audio" also catches a repeated or second message, which
        // Contains alone would let through.
        Assert.True(silent.Output.Split('\n').Count(l => l.Contains("audio")) == 1 && silent.Output.Contains(NoDeviceLine), "no device:" + Said(silent));
        // libasound's own complaints about the missing card stay out of the terminal.
        Assert.False((silent.Error + silent.Output).Contains("ALSA"), "no device:" + Said(silent));
        Assert.False((device.Output + device.Error).Contains("audio"), "null device:" + Said(device));
        Assert.False((headless.Output + headless.Error).Contains("audio"), "headless:" + Said(headless));

        var report = File.ReadAllText(_session.PathOf("headless.json"));
        Assert.Equal(report, File.ReadAllText(_session.PathOf("silent.json")));
        Assert.Equal(report, File.ReadAllText(_session.PathOf("device.json")));
    }

    [Fact]
    public void Mute_IsForTheSessionOnly_AndChangesNothingElse()
    {
        string[] play = ["--headless", "--autoplay", "--frames", "600", "--seed", "8"];
        var loud = _session.Run([.. play, "--data-dir", _session.PathOf("a"), "--report", _session.PathOf("a.json")]);
        // A separate data folder means that a mute key found in b could only come from this run.
        var muted = _session.Run([.. play, "--mute", "--data-dir", _session.PathOf("b"), "--report", _session.PathOf("b.json")]);

        Assert.True(loud.ExitCode == 0 && muted.ExitCode == 0, loud.Error + muted.Error);
        Assert.Equal(File.ReadAllText(_session.PathOf("a.json")), File.ReadAllText(_session.PathOf("b.json")));
        Assert.False(new Engine.Settings.SettingsStore(_session.PathOf("b")).HasKey(Engine.Audio.AudioVolumes.MuteKey));
    }

    /// <summary>
    /// One press stores 1 and a second one stores 0; both frames, 10 and 20, lie well within the 40
    /// that are played.
    /// </summary>
    [WindowTheory, Trait("Category", "Window")]
    [InlineData("10 key M", 1)]
    [InlineData("10 key M\n20 key M", 0)]
    public void M_TogglesTheStoredMute(string keys, int stored)
    {
        var script = _session.Write("keys.txt", keys + "\n");
        var run = _session.RunInWindow("--frames", "40", "--seed", "2", "--input", script, "--data-dir", "d");

        Assert.True(run.ExitCode == 0, run.Error);
        // The fallback of -1 matches neither case, so a key that was never written fails the test
        // instead of passing as "not muted".
        Assert.Equal(stored, new Engine.Settings.SettingsStore(_session.PathOf("d")).GetInt(Engine.Audio.AudioVolumes.MuteKey, -1));
    }
}
