namespace PorterRun.Rendering;

/// <summary>Finds the shipped content/ folder: next to the binaries, else upward from them or from
/// the working directory (running from a source checkout).</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
            }
        }
        return null;
    }
}
