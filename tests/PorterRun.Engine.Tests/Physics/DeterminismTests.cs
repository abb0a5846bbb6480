/*
 * Checks that equal seeds and step counts give the same pose digest, first within one process and
 * then across freshly started ones. Each child process gets this assembly as its startup hook and
 * the run's settings in an environment variable. Its trimmed standard output is the digest to
 * compare.
 */
using System.Diagnostics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// At 0.02 s a step this is 60 s of simulated time.
    /// </summary>
    private const int Steps = 3000;

    [Fact]
    public void SameSceneSeedAndInput_GiveBitIdenticalPoses_InOneProcess()
    {
        var first = DeterminismScene.Run(Steps, seed: 7);
        var second = DeterminismScene.Run(Steps, seed: 7);
        Assert.Equal(first, second);
        Assert.NotEqual(first, DeterminismScene.Run(Steps, seed: 8)); // the digest does see the scene
    }

    [Fact]
    public void SameSceneSeedAndInput_GiveBitIdenticalPoses_AcrossProcesses()
    {
        var a = RunInFreshProcess();
        var b = RunInFreshProcess();
        Assert.Equal(a, b);
        Assert.Equal(DeterminismScene.Run(Steps, seed: 7), a);
    }

    /// <summary>Runs the scene in a new process of this test assembly, entered through
    /// <see cref="StartupHook"/>.</summary>
    private static string RunInFreshProcess()
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        // .NET runs a startup hook before the entry point of the executed assembly, so the probe
        // gets its turn first.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        // Passes "3000,7", matching the in-process run compared below.
        start.Environment[StartupHook.ProbeVariable] = $"{Steps},7";
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "probe process hung");
        Assert.True(process.ExitCode == 0, $"probe failed ({process.ExitCode}): {errors}");
        return output.Trim();
    }
}
