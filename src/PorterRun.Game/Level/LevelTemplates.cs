using System.Globalization;

namespace PorterRun.Game.Level;

/// <summary>
/// The level templates "Maps/level1", "Maps/level2", ...: as many as the content holds, counted
/// from 1 up to the first number without a file. Level numbers past the last play a random
/// other level (never the one just played).
/// </summary>
public static class LevelTemplates
{
    /// <summary>The content path of template <paramref name="n"/> ("Maps/level3").</summary>
    public static string PathOf(int n) => "Maps/level" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template's name inside its bundle ("level3").</summary>
    public static string NameOf(int n) => "level" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many levels the content holds: level1 to levelN all load through <paramref name="load"/>.</summary>
    public static int CountIn(Func<string, object?> load)
    {
        int n = 0;
        while (load(PathOf(n + 1)) is not null) n++;
        return n;
    }

    public static int CountIn(IContentSource? content) => content is null ? 0 : CountIn(content.Load);

    /// <summary>How many levels the current world's content holds.</summary>
    public static int InCurrentContent => CountIn(World.Current?.ContentSource);

    /// <summary>The level numbers among content paths ("Maps/level12" is 12).</summary>
    public static IEnumerable<int> NumbersIn(IEnumerable<string> paths)
    {
        foreach (var path in paths)
            if (path.StartsWith("Maps/level", StringComparison.Ordinal)
                && int.TryParse(path.AsSpan("Maps/level".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                yield return n;
    }

    /// <summary>The paths of every level the content holds, in play order.</summary>
    public static IReadOnlyList<string> AllIn(Func<string, object?> load) =>
        Enumerable.Range(1, CountIn(load)).Select(PathOf).ToArray();
}
