namespace PorterRun.Game.Tests.App;

/// <summary>Runs the game in a window on a virtual X display (Xvfb).</summary>
internal static class Xvfb
{
    public const string Missing = "xvfb-run is missing: install the Debian packages xvfb and xauth (.ci/run does) to run the window tests";

    public static string? RunPath { get; } = AppProcess.FindOnPath("xvfb-run");
    public static string? ServerPath { get; } = AppProcess.FindOnPath("Xvfb");

    // Display numbers for servers the tests start themselves, distinct within this process.
    private static int _nextDisplay = 100 + Environment.ProcessId % 300;

    public static int NextDisplayNumber() => Interlocked.Increment(ref _nextDisplay);

    /// <summary>The game under <c>xvfb-run -a</c> in <paramref name="workingDirectory"/>.</summary>
    public static AppProcess.Result RunGame(string[] gameArgs, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var xvfbRun = RunPath ?? throw new InvalidOperationException(Missing);
        string[] args = ["-a", "-s", "-screen 0 1280x1024x24", AppProcess.DotnetHost, AppProcess.AppDll, .. gameArgs];
        var run = AppProcess.Run(xvfbRun, args, workingDirectory, environment);
        // xvfb-run -a takes the first free display number; two started at the same moment can
        // take the same one, and the loser's server or game cannot use it. Such a run is retried.
        for (int attempt = 0; attempt < 3 && LostTheDisplay(run); attempt++)
        {
            Thread.Sleep(200 + Random.Shared.Next(400));
            run = AppProcess.Run(xvfbRun, args, workingDirectory, environment);
        }
        return run;
    }

    private static bool LostTheDisplay(AppProcess.Result run) =>
        run.ExitCode != 0 && (run.Error.Contains("Xvfb failed to start")
            || run.Error.Contains("Failed to open display") || run.Output.Contains("Failed to open display")
            || run.Error.Contains("no display: cannot connect") || run.Error.Contains("the window could not be opened"));
}

/// <summary>A test that opens a real window: skipped, with the reason, where Xvfb is missing.
/// Tag the class or method <c>[Trait("Category", "Window")]</c> so a quick run can leave it out
/// (<c>dotnet test --filter "Category!=Window"</c>).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb.RunPath is null || Xvfb.ServerPath is null) Skip = Xvfb.Missing;
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Xvfb.RunPath is null || Xvfb.ServerPath is null) Skip = Xvfb.Missing;
    }
}
