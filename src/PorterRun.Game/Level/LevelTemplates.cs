using System.Globalization;

namespace PorterRun.Game.Level;

/// <summary>The level templates "Maps/level1" to "Maps/level" + <see cref="Count"/>.</summary>
public static class LevelTemplates
{
    public const int Count = 5;

    private static readonly string[] Paths = Enumerable.Range(1, Count).Select(n => "Maps/level" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The content path of template <paramref name="n"/> (1 to <see cref="Count"/>).</summary>
    public static string PathOf(int n) => n is >= 1 and <= Count ? Paths[n - 1] : "Maps/level" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template's name inside its bundle ("level3").</summary>
    public static string NameOf(int n) => "level" + n.ToString(CultureInfo.InvariantCulture);

    public static IReadOnlyList<string> All => Paths;
}
