using PorterRun.Game.Tests.EndToEnd;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>A window run driven by an --input script: its keys do what the same live presses do,
/// and it ends when the script (and its screenshot) are done, never waiting for ever.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
[Trait("Category", "Window")]
public sealed class ScriptedWindowTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    // Up from Resume wraps round to Quit, then Reset, the pages, and Restart level.
    private const string MenuToRestart = "60 key Escape\n60 key Up\n60 key Up\n60 key Up\n60 key Up\n60 key Enter\n";

    public static TheoryData<string, string, string[], string?, int[]> Cases => new()
    {
        // what, the script, more options, a line stderr must hold (else none), the first frame of each run
        { "the pause menu's Restart by keys only", "1 update 1\n" + MenuToRestart, ["--frames", "120"], null, [0, 62] },
        { "a script and a screenshot, no --frames", "1 update 1\n40 update 2\n", ["--screenshot", "shot.png", "--at-frame", "70"], null, [0] },
        { "a pause never closed", "1 update 1\n30 key Escape\n", ["--frames", "600"], "--input leaves the pause menu open at frame 30", [0] },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void ScriptedWindowRun_DoesWhatLiveKeysDo_AndEndsWhenItsScriptIsDone(string what, string script, string[] more, string? line, int[] runsFrom)
    {
        _ = what;
        _session.Write("in.txt", script);

        var run = _session.RunInWindow(["--input", "in.txt", "--no-frame-cap", "--data-dir", "data", "--report", "r.json", .. more]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var errors = GameSession.ErrorLines(run.Error).Where(l => !l.StartsWith("audio:", StringComparison.Ordinal)).ToArray();
        if (line is null) Assert.Empty(errors);
        else Assert.Contains(line, Assert.Single(errors));
        var report = _session.ReadReport("r.json");
        Assert.Equal(runsFrom, report.Runs.Select(r => (int)r.FirstFrame));
        if (more.Contains("--screenshot"))
        {
            Assert.True(File.Exists(_session.PathOf("shot.png")), "no screenshot");
            Assert.Equal(71, report.Runs.Sum(r => r.Frames));
        }
    }
}
