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

    private static readonly Dictionary<int, int> Reseeded = new()
    {
        [17] = 4,  // its first seed was a cliff for a careless player after the gentle level 16
        [28] = 4,  // likewise after level 27
        [43] = 2,  // the watchful player lost one run in nine
        [44] = 3,  // the bot lost one run in nine at a sweep
        [47] = 4,  // the watchful player lost one run in nine
        [48] = 2,  // likewise
        [50] = 2,  // its first seed cost the bot two runs in nine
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
