namespace PorterRun.Game.Tests.Desktop;

/// <summary>Runs the game in a window on a virtual X display (Xvfb).</summary>
internal static class Xvfb
{
    public const string Missing = "xvfb-run is missing: install the Debian packages xvfb and xauth (.ci/run does) to run the window tests";

    public static string? RunPath { get; } = AppProcess.FindOnPath("xvfb-run");
    public static string? ServerPath { get; } = AppProcess.FindOnPath("Xvfb");

    // Display numbers for servers the tests start themselves, distinct within this process.
    private static int _nextDisplay = 100 + Environment.ProcessId % 300;

    private static int NextDisplayNumber() => Interlocked.Increment(ref _nextDisplay);

    /// <summary>A display number no server of this machine holds now, distinct within this process.</summary>
    public static int FreeDisplayNumber()
    {
        while (true)
        {
            int n = NextDisplayNumber();
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
    }

    /// <summary>The game under <c>xvfb-run</c> in <paramref name="workingDirectory"/>.</summary>
    public static AppProcess.Result RunGame(string[] gameArgs, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var xvfbRun = RunPath ?? throw new InvalidOperationException(Missing);
        // Each run takes its own display number rather than xvfb-run -a's first free one: runs
        // started at the same moment would pick the same number, and the loser's game could not
        // open its display. Another process may still take a number first: such a run is retried.
        // The authority file is ours too: xvfb-run's own temporary folder sometimes fails to be
        // removed under load, and xvfb-run then exits with 5 instead of the game's code.
        var auth = Path.Combine(Path.GetTempPath(), "porterrun-xauth-" + Guid.NewGuid().ToString("N"));
        string[] Args() => ["-n", FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", auth,
            "-s", "-screen 0 1280x1024x24", AppProcess.DotnetHost, AppProcess.AppDll, .. gameArgs];
        try
        {
            var run = AppProcess.Run(xvfbRun, Args(), workingDirectory, environment);
            // A loaded machine can also make a server miss its start-up: a few more tries, further apart.
            for (int attempt = 1; attempt <= 5 && LostTheDisplay(run); attempt++)
            {
                Thread.Sleep(attempt * 300 + Random.Shared.Next(400));
                run = AppProcess.Run(xvfbRun, Args(), workingDirectory, environment);
            }
            return run;
        }
        finally
        {
            foreach (var f in new[] { auth, auth + "-c", auth + "-l", auth + "-n" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }

    private static bool LostTheDisplay(AppProcess.Result run) =>
        run.ExitCode != 0 && (run.Error.Contains("Xvfb failed to start")
            || run.Error.Contains("Failed to open display") || run.Output.Contains("Failed to open display")
            || run.Error.Contains("no display: cannot connect") || run.Error.Contains("the window could not be opened")
            || run.Output.Contains("Failed to initialize GLFW") || run.Error.Contains("Failed to initialize GLFW"));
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
