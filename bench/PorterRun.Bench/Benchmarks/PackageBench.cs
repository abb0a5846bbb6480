using System.Diagnostics;
using System.Globalization;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// The packages against today's build, A/B in one run: the first shown frame and the peak
/// resident memory of the native AOT Linux package and of the single-file ReadyToRun build (the
/// Windows package's kind, built for Linux to be run here), each against the framework-dependent
/// build that <c>dotnet run</c> starts, taken in turns on one Xvfb display; and every package's
/// size. Builds what it measures with tools/package.sh first.
/// Options: <c>--rounds N</c> (default 5), <c>--no-build</c> (measure dist/ as it is).
/// </summary>
public sealed class PackageBench : IBenchmark
{
    public string Name => "package";

    public void Run(string[] args, Reporter report)
    {
        int rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(int.Parse).FirstOrDefault(5);
        var root = RepoRoot();
        var version = File.ReadAllText(Path.Combine(root, "VERSION")).Trim();
        var dist = Path.Combine(root, "dist");
        if (!args.Contains("--no-build"))
        {
            Exec(Path.Combine(root, "tools", "package.sh"), root, "linux-x64", "linux-x64-single", "win-x64", "osx-arm64", "osx-x64");
            Exec("dotnet", root, "build", "src/PorterRun.App", "-v", "quiet", "-nologo");
        }

        foreach (var file in Directory.GetFiles(dist, $"porter-run-{version}-*").Order(StringComparer.Ordinal))
        {
            var rid = Path.GetFileName(file)[$"porter-run-{version}-".Length..].Split('.')[0];
            report.Figure($"size_{rid}", new FileInfo(file).Length / 1048576.0, "MiB");
        }

        var unpacked = Directory.CreateTempSubdirectory("porterrun-package-").FullName;
        using var display = Xvfb.Start();
        try
        {
            Exec("tar", root, "-xzf", Path.Combine(dist, $"porter-run-{version}-linux-x64.tar.gz"), "-C", unpacked);
            var variants = new (string name, string program)[]
            {
                ("today", Path.Combine(root, "src", "PorterRun.App", "bin", "Debug", "net10.0", "PorterRun")),
                ("aot", Path.Combine(unpacked, $"porter-run-{version}-linux-x64", "PorterRun")),
                ("single_r2r", Path.Combine(dist, ".work", "linux-x64-single-out", "PorterRun")),
            };
            var first = variants.ToDictionary(v => v.name, _ => new List<double>());
            var rss = variants.ToDictionary(v => v.name, _ => new List<double>());
            for (int round = 0; round <= rounds; round++)
            {
                foreach (var (name, program) in variants)
                {
                    var (ms, peak) = Start(program, display.Name);
                    if (round == 0) continue; // the first round warms the disk cache
                    first[name].Add(ms);
                    rss[name].Add(peak);
                }
            }
            double Median(List<double> xs) => Measure.Percentile(xs.Order().ToArray(), 50);
            foreach (var (name, _) in variants)
            {
                report.Figure($"first_frame_{name}", Median(first[name]), "ms");
                report.Figure($"peak_rss_{name}", Median(rss[name]), "MiB");
            }
            // Ratios within each round, then their median: steadier than a ratio of medians on a
            // loaded machine.
            foreach (var name in new[] { "aot", "single_r2r" })
            {
                var ratios = first[name].Zip(first["today"], (a, b) => a / b).ToList();
                report.Figure($"first_frame_ratio_{name}", Median(ratios), "x");
            }
        }
        finally { Directory.Delete(unpacked, recursive: true); }
    }

    /// <summary>One start in the window: milliseconds to the first shown frame, and the peak
    /// resident memory over a short autoplayed stretch after it.</summary>
    private static (double firstMs, double peakMiB) Start(string program, string display)
    {
        var data = Directory.CreateTempSubdirectory("porterrun-package-data-").FullName;
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "--mark-first-frame", "--autoplay", "--frames", "240", "--no-frame-cap", "--mute", "--seed", "1", "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            double peakKiB = 0;
            var status = $"/proc/{p.Id}/status";
            var watch = Task.Run(() =>
            {
                while (!p.HasExited)
                {
                    try
                    {
                        foreach (var line in File.ReadLines(status))
                            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                                peakKiB = Math.Max(peakKiB, double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
                    }
                    catch (IOException) { }
                    Thread.Sleep(10);
                }
            });
            double? ms = null;
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("first frame shown after ", StringComparison.Ordinal))
                    ms = double.Parse(line.Split(' ')[4], CultureInfo.InvariantCulture);
            p.WaitForExit();
            watch.Wait();
            if (ms is null || p.ExitCode != 0)
                throw new InvalidOperationException($"package: {program} showed no first frame (exit {p.ExitCode}): {stderr.Result.Trim()}");
            return (ms.Value, peakKiB / 1024);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static void Exec(string file, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"package: {file} {string.Join(' ', args)} failed (exit {p.ExitCode})");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION")) && File.Exists(Path.Combine(dir.FullName, "tools", "package.sh")))
                return dir.FullName;
        throw new InvalidOperationException("package: run from the repository (no VERSION and tools/package.sh above the benchmark)");
    }

    /// <summary>One Xvfb server for the whole benchmark, so each game is our own child process.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _server;
        public string Name { get; }

        private Xvfb(Process server, string name) => (_server, Name) = (server, name);

        public static Xvfb Start()
        {
            // -displayfd: the server picks a free display and prints its number once it is ready.
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi) ?? throw new InvalidOperationException("package: Xvfb did not start (Debian package xvfb)");
            _ = server.StandardError.ReadToEndAsync();
            var number = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("package: Xvfb gave no display");
            return new Xvfb(server, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!_server.HasExited) _server.Kill();
            _server.Dispose();
        }
    }
}
