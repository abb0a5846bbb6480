/*
 * Plays the game with --record, takes seed, frame count and level from the hint line in the
 * recording, and runs it again with --input in place of --autoplay. The two JSON reports are then
 * compared as whole text, or by their traces where the recording was edited on purpose. Some tests
 * go through Run, others through RunProcess or a window. All files of a test lie in the folder of
 * its GameSession, and each recording and each replay gets its own data directory, so nothing
 * stored by the first run can steer the second.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary><c>--record</c> on the headless host: the recording, replayed headless with the same
/// seed, gives the same report frame for frame, in this process and in another one.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class ReplayTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    /// <summary>Random fingers, lifts, keys and clicks (real buttons and a missing one), so that
    /// every kind of event the recorder writes changes the run.</summary>
    private sealed class Fidget(int seed) : IRunHook
    {
        /// <summary>
        /// The fixed seed makes the same rolls on each test run. The replay does not need them,
        /// because it takes its events from the recording.
        /// </summary>
        private readonly Random _random = new(seed);
        /// <summary>
        /// Only its Click is used here, to press the buttons that are really on screen; steering
        /// comes from the rolls.
        /// </summary>
        private readonly AutoPilot _buttons = new() { RewardButton = "OneButton" };

        public void FrameDone(World world, ScriptedInput input)
        {
            // Events are stamped one frame ahead, since the current frame is already done when
            // this hook is called.
            long next = world.Clock.FrameCount + 1;
            int roll = _random.Next(100);
            // Of 100 rolls, 55 move the finger to a value from -15 up to 15, 5 lift it, 2 press
            // Space, 1 clicks the missing button and 37 do nothing. A roll of 61, for example,
            // fails the first two tests and gives Space. A real button click below may add a
            // second event to the same frame.
            if (roll < 55) input.Injected.Add(new InputEvent(next, InputEventKind.Update, (float)(_random.NextDouble() * 30 - 15)));
            else if (roll < 60) input.Injected.Add(new InputEvent(next, InputEventKind.Up));
            else if (roll < 62) input.Injected.Add(new InputEvent(next, InputEventKind.Key, 0, "Space"));
            else if (roll < 63) input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, "NoSuchButton"));
            if (_buttons.Click(world) is string button) input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, button));
        }
    }

    /// <summary>
    /// Multiline lets ^ and $ match at one line inside the file. The seed may be negative, and \S+
    /// skips the recorded path, so a path with a space in it would not match.
    /// </summary>
    [GeneratedRegex(@"^# replay with: --headless --seed (-?\d+) --frames (\d+) --input \S+ --level (\d+)$", RegexOptions.Multiline)]
    private static partial Regex ReplayHint();

    private static (string seed, string frames) HintOf(string recording)
    {
        var (seed, frames, _) = FullHintOf(recording);
        return (seed, frames);
    }

    private static (string seed, string frames, string level) FullHintOf(string recording)
    {
        // The groups stay strings, because they go straight back onto the command line of the
        // replay.
        var m = ReplayHint().Match(File.ReadAllText(recording));
        Assert.True(m.Success, "the recording does not say how to replay it");
        return (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value);
    }

    [Theory]
    [InlineData("autoplay", 2, null)]
    [InlineData("fidget", 2, null)]
    [InlineData("autoplay", 1, 4)]   // begun at a stored level: the hint names it, a fresh replay starts there
    public void Recording_ReplaysHeadless_ToTheSameReport(string player, int runs, int? level)
    {
        // The hooks must be set before the run starts. Fidget's 17 seeds only its own rolls and is
        // independent of the game's seed 41.
        if (player == "fidget") _session.Hooks = RunHooks.Shipped with { Autoplayer = _ => new Fidget(17) };
        // Fidget stops after a fixed number of frames and autoplay after a number of finished
        // runs. For fidget, the runs argument serves only as the least number of runs that the
        // report must hold.
        string[] length = player == "fidget" ? ["--frames", "3000"] : ["--runs", runs.ToString(CultureInfo.InvariantCulture)];
        string[] start = level is int l ? ["--level", l.ToString(CultureInfo.InvariantCulture)] : [];
        var recording = _session.PathOf("rec.txt");

        var first = _session.Run(["--headless", "--autoplay", .. length, .. start, "--seed", "41", "--data-dir", _session.PathOf("d1"),
            "--report", _session.PathOf("r1.json"), "--record", recording]);
        Assert.True(first.ExitCode == 0, first.Error);
        var (seed, frames, hintLevel) = FullHintOf(recording);
        // Without a start level the hint must still name one, level 1, so that the replay can
        // always pass --level.
        Assert.Equal(("41", (level ?? 1).ToString(CultureInfo.InvariantCulture)), (seed, hintLevel));
        // With no --autoplay, Fidget is not asked to play again even though the hooks are still
        // set; the input comes from the recording alone. The empty folder d2 knows no stored
        // level, which is why --level is passed.
        var replay = _session.Run("--headless", "--seed", seed, "--frames", frames, "--input", recording, "--level", hintLevel,
            "--data-dir", _session.PathOf("d2"), "--report", _session.PathOf("r2.json"));
        Assert.True(replay.ExitCode == 0, replay.Error);

        var recorded = _session.ReadReport("r1.json");
        // Guards the comparison below: two reports with too few runs could be equal and prove
        // little.
        Assert.True(recorded.Runs.Count >= runs, $"only {recorded.Runs.Count} run(s) recorded");
        Assert.Equal(File.ReadAllText(_session.PathOf("r1.json")), File.ReadAllText(_session.PathOf("r2.json")));
        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.Contains(" click ", StringComparison.Ordinal));
        // A kind must end the line or be followed by a space, so that " up" is not found in a line
        // such as "12 update 3".
        if (player == "fidget")
            foreach (var kind in new[] { " up", " key Space", " click NoSuchButton" })
                Assert.Contains(lines, l => l.EndsWith(kind, StringComparison.Ordinal) || l.Contains(kind + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangedRecording_ReplaysToADifferentTrace()
    {
        var recording = _session.PathOf("rec.txt");
        var first = _session.Run("--headless", "--autoplay", "--seed", "4", "--data-dir", _session.PathOf("d1"),
            "--report", _session.PathOf("r1.json"), "--record", recording);
        Assert.True(first.ExitCode == 0, first.Error);
        var (seed, frames) = HintOf(recording);
        // A few steering lines turned the other way (a frame without a physics step ignores its
        // finger, so one line may change nothing): the trace must see it even when the outcome is the same.
        var lines = File.ReadAllLines(recording).ToList();
        // Takes the first steering value whose whole part is not zero: "update -3.2" matches and
        // "update 0.5" does not. Negating a zero would change nothing.
        int steer = lines.FindIndex(l => Regex.IsMatch(l, @"^\d+ update -?[1-9]"));
        // Makes sure that the four lines from steer to steer + 3 exist before the loop touches
        // them.
        Assert.True(steer >= 0 && steer + 4 < lines.Count, "the autoplayer never steered");
        for (int i = steer; i < steer + 4; i++)
        {
            // Only update lines are turned, so "120 update -3.5" becomes "120 update 3.5", while a
            // click or key among the four stays as it was. The invariant culture keeps the decimal
            // point on any machine.
            var parts = lines[i].Split(' ');
            if (parts.Length == 3 && parts[1] == "update")
                lines[i] = FormattableString.Invariant($"{parts[0]} update {-float.Parse(parts[2], CultureInfo.InvariantCulture)}");
        }
        var changed = _session.Write("changed.txt", string.Join('\n', lines));

        var replay = _session.Run("--headless", "--seed", seed, "--frames", frames, "--input", changed,
            "--data-dir", _session.PathOf("d2"), "--report", _session.PathOf("r2.json"));

        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.NotEqual(_session.ReadReport("r1.json").Runs[0].Trace, _session.ReadReport("r2.json").Runs[0].Trace);
    }

    [Fact]
    public void RecordingFromOneProcess_ReplaysInAnother_ToTheSameReport()
    {
        // The file names are relative here and resolve inside the session folder, where PathOf
        // finds them afterwards.
        var record = _session.RunProcess(["--headless", "--autoplay", "--seed", "77", "--data-dir", "d1", "--report", "r1.json", "--record", "rec.txt"]);
        Assert.True(record.ExitCode == 0, record.Error);
        var (seed, frames) = HintOf(_session.PathOf("rec.txt"));

        var replay = _session.RunProcess(["--headless", "--seed", seed, "--frames", frames, "--input", "rec.txt", "--data-dir", "d2", "--report", "r2.json"]);

        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Equal(File.ReadAllText(_session.PathOf("r1.json")), File.ReadAllText(_session.PathOf("r2.json")));
        // As the two texts are equal, this holds for the recorded report too: a recording made
        // without --runs or --frames covered two runs.
        Assert.Equal(2, _session.ReadReport("r2.json").Runs.Count);
    }

    /// <summary>Replays run side by side load the machine differently; the level-2 replay of this
    /// recording passes two gates in one step, and which one counts must not depend on that.</summary>
    [Fact]
    public void Replay_RunEightTimesInParallel_GivesOneReport()
    {
        // Writes no report of its own, because the eight replays are compared with each other
        // only.
        var record = _session.RunProcess(["--headless", "--autoplay", "--runs", "2", "--level", "1", "--seed", "7", "--data-dir", "d0", "--record", "rec.txt"]);
        Assert.True(record.ExitCode == 0, record.Error);
        var (seed, frames) = HintOf(_session.PathOf("rec.txt"));

        // Each replay has its own data folder and report, so they share nothing but the recording
        // they read. The index travels with the result because the parallel query does not keep
        // the order.
        var replays = Enumerable.Range(1, 8).AsParallel().WithDegreeOfParallelism(8).Select(i =>
            (i, run: _session.RunProcess(["--headless", "--seed", seed, "--frames", frames, "--level", "1", "--input", "rec.txt",
                "--data-dir", $"d{i}", "--report", $"r{i}.json"]))).ToList();

        foreach (var (_, run) in replays) Assert.True(run.ExitCode == 0, run.Error);
        // Equal texts collapse into one, so a single entry means that all eight agree.
        var reports = replays.Select(r => File.ReadAllText(_session.PathOf($"r{r.i}.json"))).Distinct().ToList();
        Assert.Single(reports);
        Assert.True(_session.ReadReport("r1.json").Runs.Count >= 2, "the replay did not reach level 2");
    }

    [WindowFact, Trait("Category", "Window")]
    public void WindowRecordingUnderAutoplay_ReplaysHeadless_ToTheSameReport_AndMarksTheFirstFrame()
    {
        var window = _session.RunInWindow("--no-frame-cap", "--autoplay", "--runs", "1", "--seed", "12", "--mark-first-frame", "--data-dir", "d1",
            "--report", "r1.json", "--record", "rec.txt");
        Assert.True(window.ExitCode == 0, window.Error);
        // The time differs from run to run, so only its form is checked. It must stay out of the
        // report, or the comparison below would fail.
        Assert.Matches(@"(?m)^first frame shown after \d+ ms$", window.Output);
        var (seed, frames) = HintOf(_session.PathOf("rec.txt"));

        var replay = _session.Run("--headless", "--seed", seed, "--frames", frames, "--input", _session.PathOf("rec.txt"),
            "--data-dir", _session.PathOf("d2"), "--report", _session.PathOf("r2.json"));

        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Equal(File.ReadAllText(_session.PathOf("r1.json")), File.ReadAllText(_session.PathOf("r2.json")));
        Assert.Equal("complete", _session.ReadReport("r2.json").Runs[0].Outcome);
    }
}
