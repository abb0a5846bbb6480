using System.Diagnostics;

namespace PorterRun.Game.Tests.App;

/// <summary>Starts the built game (PorterRun.dll next to the tests) as a child process.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Sends <paramref name="signal"/> to process <paramref name="pid"/> (libc kill); 0 when sent.</summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    public static extern int Signal(int pid, int signal);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "PorterRun.dll");

    /// <summary>Runs <paramref name="program"/> with <paramref name="args"/> in
    /// <paramref name="workingDirectory"/>; environment variables set to null are removed.</summary>
    public static Result Run(string program, IEnumerable<string> args, string workingDirectory,
        IReadOnlyDictionary<string, string?>? environment = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {timeoutMs / 1000} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game itself: <c>dotnet PorterRun.dll ARGS</c>.</summary>
    public static Result RunGame(IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null) =>
        Run(DotnetHost, new[] { AppDll }.Concat(args), workingDirectory, environment);

    /// <summary>The dotnet executable running these tests.</summary>
    public static string DotnetHost => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>The first directory of PATH holding <paramref name="tool"/>, or null.</summary>
    public static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
