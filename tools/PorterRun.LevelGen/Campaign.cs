using System.Globalization;
using System.Text.RegularExpressions;

namespace PorterRun.LevelGen;

/// <summary>
/// The shipped run of levels: 1 to 5 are made by hand, 6 to 50 by the generator, each from its
/// own seed. A seed listed in <see cref="Reseeded"/> replaced a level judged dull or unfair by
/// looking at its map and its play figures.
/// </summary>
public static partial class Campaign
{
    public const int FirstGenerated = 6;
    public const int LastGenerated = 50;

    // Each picked from a few seeds by the `levels` benchmark: the first seed cost the bot or the
    // watchful player a run, held the bot at the bag cap, left the careless player's completion
    // a cliff away from its neighbours' (24: none of her runs finished, against more than half
    // on the breather after it) or above them (10: a boss she finished more often than any level
    // after the first), or asked for no log, door or sweep at all (7: dull, and her runs all but
    // certain).
    private static readonly Dictionary<int, int> Reseeded = new()
    {
        [7] = 1, [10] = 4, [16] = 2, [17] = 4, [18] = 1, [24] = 2, [28] = 4, [42] = 1, [43] = 2, [44] = 3, [47] = 4, [48] = 2, [50] = 7,
    };

    public static int SeedOf(int level) => Reseeded.TryGetValue(level, out int s) ? s : level * 7919;

    /// <summary>The level numbers whose files are in a Maps folder, in order.</summary>
    public static IEnumerable<int> LevelNumbers(string mapsFolder) =>
        Directory.EnumerateFiles(mapsFolder, "level*.template.jsonc")
            .Select(f => LevelFileName().Match(Path.GetFileName(f)))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .Order();

    [GeneratedRegex(@"^level([1-9][0-9]*)\.template\.jsonc$")]
    private static partial Regex LevelFileName();
}
