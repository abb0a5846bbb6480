using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>Whole sessions on the headless host from a fresh save: the autoplayer plays the shipped
/// levels and presses the x3 reward button; the report and the stored progress must show what the
/// result screen pays and which level each run plays.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CampaignTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    private static int Payment(ReportWriter.RunEntry run) => 3 * (100 * run.Bags + 20 * run.Mult);

    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void FreshSave_AutoplayPlaysLevelsOneToSixInOrder_PayingEachResult(int seed)
    {
        var result = _session.Run("--headless", "--autoplay", "--runs", "6", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", _session.DataDir, "--report", _session.PathOf("report.json"));

        Assert.True(result.ExitCode == 0, result.Error);
        var runs = _session.ReadReport("report.json").Runs;
        Assert.Equal(7, runs.Count); // six played, the seventh entered
        var failed = runs.Take(6).Where(r => r.Outcome != "complete").Select(r => $"level {r.Level} (template {r.Template}): {r.Outcome}").ToList();
        Assert.True(failed.Count == 0, "autoplay did not win: " + string.Join("; ", failed));

        // Every level the content holds is played as itself, in order (past the last one a random
        // other level is drawn: see LevelRunTests).
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], runs.Select(r => r.Level));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], runs.Select(r => r.Template));

        Assert.Equal(0, runs[0].GoldBefore);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(runs[i].GoldBefore + Payment(runs[i]), runs[i].GoldAfter);
            Assert.Equal(runs[i].GoldAfter, runs[i + 1].GoldBefore);
        }
        Assert.True(runs[6].GoldBefore > 0, "six completed runs paid nothing: no bag reached a finish");
        var (gold, level, _) = _session.StoredProgress();
        Assert.Equal((runs[6].GoldBefore, 7), (gold, level));
    }

    [Fact]
    public void TheGuidesSampleLevel_IsACompleteLevelTheBotFinishes()
    {
        // content/README.md shows it as the level contract's example: played as the only level.
        var content = _session.CopyContent();
        var maps = Path.Combine(content, "Resources", "Maps");
        foreach (var level in Directory.EnumerateFiles(maps, "level*.template.jsonc")) File.Delete(level);
        var sample = File.ReadAllText(Path.Combine(content, "Examples", "Resources", "Maps", "sample.template.jsonc"));
        File.WriteAllText(Path.Combine(maps, "level1.template.jsonc"), sample.Replace("\"name\": \"sample\"", "\"name\": \"level1\"", StringComparison.Ordinal));

        var result = _session.Run("--headless", "--autoplay", "--runs", "1", "--seed", "4", "--content", content,
            "--data-dir", _session.DataDir, "--report", _session.PathOf("report.json"));

        Assert.True(result.ExitCode == 0, result.Error);
        var run = _session.ReadReport("report.json").Runs[0];
        Assert.Equal("complete", run.Outcome);
        Assert.True(run.Bags > 0, "she finished with empty hands");
    }

    /// <summary>The first touch starts the run; nothing steers after it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void NoInputAfterTheFirstTouch_TheRunEnds_AndTheResultScreenOpens(int level)
    {
        var input = _session.Write("touch.txt", "1 update 0\n2 up\n");

        var result = _session.Run("--headless", "--frames", "7200", "--seed", "3", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--data-dir", _session.DataDir, "--report", _session.PathOf("report.json"));

        Assert.True(result.ExitCode == 0, result.Error);
        var run = Assert.Single(_session.ReadReport("report.json").Runs);
        Assert.Equal(["WAITIING", "GAMING", "READY_SETTLE", "SETTLE"], run.Phases.Select(s => s.Status));
        Assert.Contains(run.Outcome, new[] { "complete", "fail" });
        Assert.Contains(run.RunnerStatus[^1].Status, new[] { "DIE", "DANCE" });
        // The result screen reports its outcome to analytics and advances the level on a win.
        var finished = File.ReadAllLines(Path.Combine(_session.DataDir, "analytics.jsonl")).Where(l => !l.Contains("\"start\"")).ToList();
        var expected = run.Outcome == "complete" ? "\"complete\"" : "\"fail\"";
        Assert.Contains(expected, Assert.Single(finished));
        Assert.Equal(run.Outcome == "complete" ? level + 1 : level, _session.StoredProgress().level);
    }

    /// <summary>Steers hard right until she is dead, then presses what the result screen offers.</summary>
    private sealed class OffTheTrack : IRunHook
    {
        private readonly AutoPilot _buttons = new();

        public void FrameDone(World world, ScriptedInput input)
        {
            var game = LevelRun.Instance;
            if (game is null) return;
            long next = world.Clock.FrameCount + 1;
            if (game.Phase is RunPhase.Waiting or RunPhase.Playing) input.Injected.Add(new InputEvent(next, InputEventKind.Update, 40));
            if (_buttons.Click(world) is string button) input.Injected.Add(new InputEvent(next, InputEventKind.Click, 0, button));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(500)]
    public void FailedRun_Retry_PlaysTheSameLevelNumberAgain_AndPaysNothing(int level)
    {
        _session.Hooks = RunHooks.Shipped with { Autoplayer = _ => new OffTheTrack() };
        _session.StoreProgress(gold: 500, level: level);

        var result = _session.Run("--headless", "--autoplay", "--frames", "2400", "--seed", "8",
            "--data-dir", _session.DataDir, "--report", _session.PathOf("report.json"));

        Assert.True(result.ExitCode == 0, result.Error);
        var runs = _session.ReadReport("report.json").Runs;
        Assert.True(runs.Count >= 2, $"the retry never started: {runs.Count} run(s)");
        Assert.Equal("fail", runs[0].Outcome);
        Assert.Equal(level, runs[1].Level);
        Assert.Equal(500, runs[0].GoldAfter);
        if (level <= LevelTemplates.CountIn(ShippedContent.ShippedRun.Library)) Assert.Equal(level, runs[1].Template);
        else Assert.NotEqual(runs[0].Template, runs[1].Template); // a retry draws again, not the same one
        Assert.Equal(level, _session.StoredProgress().level);
        Assert.Equal(500, _session.StoredProgress().gold);
    }
}
