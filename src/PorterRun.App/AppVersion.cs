using System.Reflection;

namespace PorterRun.App;

/// <summary>The game's version, from the repository's VERSION file (built into the assembly).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
