using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// The files a run writes when it ends (<c>--report</c>, <c>--record</c>, <c>--screenshot</c>),
/// checked before it starts: finding out at the end that a report cannot be written loses the
/// whole run. Nothing is created by the check; a probe file, if made, is removed at once.
/// </summary>
public static class OutputTargets
{
    /// <summary>One line per target that cannot be written, naming the option.</summary>
    public static List<string> Check(AppOptions options)
    {
        var problems = new List<string>();
        var targets = new[] { ("--report", options.ReportFile), ("--record", options.RecordFile), ("--screenshot", options.ScreenshotFile) }
            .Where(t => t.Item2 is not null).Select(t => (Option: t.Item1, Path: Path.GetFullPath(t.Item2!))).ToList();
        // An output written over the save, the input being replayed or another output would lose it.
        var kept = new List<(string What, string Path)>();
        if (options.InputFile is { } input) kept.Add(("--input", Path.GetFullPath(input)));
        var data = PlatformSetup.DataFolderOf(options);
        foreach (var name in new[] { SettingsStore.FileName, JsonlAnalytics.FileName, DataFolderLock.FileName })
            kept.Add(($"the data folder's {name}", Path.Combine(data, name)));
        foreach (var (option, path) in targets)
        {
            if (kept.FirstOrDefault(k => k.Path == path) is { What: not null } clash)
                problems.Add($"{option}: cannot write {path}: it is {clash.What}");
            else if (targets.FirstOrDefault(t => t.Path == path && t.Option != option) is { Option: not null } other)
                problems.Add($"{option}: cannot write {path}: {other.Option} writes it too");
            else if (Problem(path) is { } problem) problems.Add($"{option}: cannot write {path}: {problem}");
        }
        return problems;
    }

    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can.</summary>
    internal static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
            // The writer creates missing folders: the nearest one that exists must take a new entry.
            var dir = Path.GetDirectoryName(full);
            while (dir is not null && !Directory.Exists(dir))
            {
                if (File.Exists(dir)) return $"{dir} is a file, not a folder";
                dir = Path.GetDirectoryName(dir);
            }
            if (dir is null) return "no folder above it exists";
            var probe = Path.Combine(dir, $".porterrun-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The probe's own name would only confuse: say which folder refused.
                return ex is UnauthorizedAccessException ? $"{dir} does not let this user create files" : $"{dir} does not accept new files";
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
