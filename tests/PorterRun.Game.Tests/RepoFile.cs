namespace PorterRun.Game.Tests;

/// <summary>Files of the repository the tests read as they stand (the art beside its scripts).</summary>
internal static class RepoFile
{
    /// <summary>The file at <paramref name="relative"/> in the nearest folder above the test
    /// binaries that has it.</summary>
    public static string Find(string relative)
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} not found above {start}");
    }
}
