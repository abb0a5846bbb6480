using System.Text.Json;
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>
/// A temporary folder for one end-to-end test, and the two ways to run the game in it: in this
/// process through <see cref="GameRunner.Run"/> (whose world holds everything it sets up), or as a child process. Reports and stored progress are read back from the folder.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class GameSession : IDisposable
{
    public GameSession()
    {
        Dir = Directory.CreateTempSubdirectory("porterrun-e2e-").FullName;
        // Readable by others, so a child run under another user can reach what a test puts here.
        File.SetUnixFileMode(Dir, (UnixFileMode)0b111_101_101);
    }

    public string Dir { get; }
    public string DataDir => Path.Combine(Dir, "data");

    /// <summary>The report writer and autoplayer of in-process runs.</summary>
    public RunHooks Hooks { get; set; } = RunHooks.Shipped;

    public sealed record Result(int ExitCode, string Output, string Error);

    public void Dispose()
    {
        MakeWritable(Dir);
        Directory.Delete(Dir, recursive: true);
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public string Write(string name, string text)
    {
        var path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The game in this process, as the command line would run it.</summary>
    public Result Run(params string[] args)
    {
        var parsed = CommandLine.Parse(args, TextWriter.Null);
        if (parsed.Options is null) return new Result(CommandLine.UsageError, "", string.Join('\n', parsed.Errors));
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameRunner.Run(parsed.Options, output, error, Hooks);
        return new Result(code, output.ToString(), error.ToString());
    }

    /// <summary>The built game in a window on a virtual display, as a child process.</summary>
    public Result RunInWindow(params string[] args)
    {
        var run = Xvfb.RunGame(args, Dir);
        return new Result(run.ExitCode, run.Output, run.Error);
    }

    /// <summary>The built game as a child process; <paramref name="runAs"/> wraps the command
    /// (for example to run it as another user).</summary>
    public Result RunProcess(string[] args, string[]? runAs = null)
    {
        var app = runAs is null ? AppProcess.AppDll : Path.Combine(ReachableBinaries.Value, Path.GetFileName(AppProcess.AppDll));
        var command = (runAs ?? []).Concat([AppProcess.DotnetHost, app]).Concat(args).ToArray();
        var run = AppProcess.Run(command[0], command.Skip(1), Dir);
        return new Result(run.ExitCode, run.Output, run.Error);
    }

    /// <summary>What a run wrote to stderr, line by line, without the usage hint.</summary>
    public static string[] ErrorLines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l != "Try --help for the options.").ToArray();

    /// <summary>Asserts the run ended with <paramref name="exitCode"/> and one clear line holding
    /// <paramref name="contains"/>, no stack trace; returns that line.</summary>
    public static string AssertOneLine(Result run, int exitCode, string contains)
    {
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}, expected {exitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("   at ", run.Error);
        var lines = ErrorLines(run.Error);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + run.Error);
        Assert.Contains(contains, lines[0]);
        return lines[0];
    }

    /// <summary>The <see cref="RunProcess"/> wrapper that runs the game as an unprivileged user
    /// when the tests run as root (permissions do not stop root); null otherwise.</summary>
    public static string[]? UnprivilegedIfRoot() =>
        File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t')[1] == "0")
            ? [AppProcess.FindOnPath("setpriv") ?? throw new InvalidOperationException("setpriv (util-linux) is needed to run the game unprivileged"),
                "--reuid=65534", "--regid=65534", "--clear-groups"]
            : null;

    /// <summary>The game's binaries (and the content beside them) where another user can reach
    /// them: the tests' own folder when every folder above it lets others through, else one copy
    /// under the temporary folder for the whole test run (a clone in a private home, mode 0700).</summary>
    private static readonly Lazy<string> ReachableBinaries = new(() =>
    {
        var own = Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/');
        if (OthersCanReach(own)) return own;
        var copy = Path.Combine(Path.GetTempPath(), $"porterrun-binaries-{Environment.ProcessId}");
        CopyTree(own, copy);
        Assert.True(OthersCanReach(copy), $"the game's binaries are in a private folder ({own}) and the copy in {copy} is not reachable either");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(copy, recursive: true); } catch (IOException) { } };
        return copy;
    });

    private static bool OthersCanReach(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, dir));
            Directory.CreateDirectory(target);
            File.SetUnixFileMode(target, (UnixFileMode)0b111_101_101);
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target, overwrite: true);
            File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
    }

    public ReportWriter.Report ReadReport(string name) =>
        JsonSerializer.Deserialize<ReportWriter.Report>(File.ReadAllText(PathOf(name)))
        ?? throw new InvalidDataException($"{name} holds no report");

    /// <summary>The progress stored in <see cref="DataDir"/>, read as a new session would.</summary>
    public (int gold, int level, int lastLevel) StoredProgress()
    {
        var store = new SettingsStore(DataDir);
        return (store.GetInt("GOLD", 0), store.GetInt("LEVELID_NEW", 1), store.GetInt("LASTLEVELID_NEW", 1));
    }

    /// <summary>Stores progress in <see cref="DataDir"/> as an earlier session would have.</summary>
    public void StoreProgress(int gold, int level)
    {
        var store = new SettingsStore(DataDir);
        store.SetInt("GOLD", gold);
        store.SetInt("LEVELID_NEW", level);
    }

    /// <summary>A copy of the shipped content folder, to break on purpose.</summary>
    public string CopyContent() => ShippedRun.CopyContentTo(PathOf("content"));

    private static void MakeWritable(string dir)
    {
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            File.SetUnixFileMode(d, (UnixFileMode)0b111_111_101);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, (UnixFileMode)0b110_110_100);
    }
}
