/*
 * Holds the shipped level files to the level rules one by one, then looks at the campaign as a
 * whole: numbering, share of levels with a turn, and length of boss levels.
 */
namespace PorterRun.LevelGen.Tests;

/// <summary>
/// Every shipped level, hand-made or generated, keeps the level rules, and the content holds
/// at least fifty of them, numbered without a hole (the game plays them in that order).
/// </summary>
public class ShippedLevelRulesTests
{
    [Theory]
    [MemberData(nameof(Shipped.Levels), MemberType = typeof(Shipped))]
    public void Level_KeepsEveryRule(int n)
    {
        // Passing the number brings in the rules that depend on it, such as those that start at
        // level 3.
        var problems = new LevelRules(Shipped.Shapes).Check(Shipped.Level(n), n);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Campaign_HoldsFiftyLevelsAndMore_WithoutAHole()
    {
        var numbers = Campaign.LevelNumbers(Shipped.Maps).ToList();
        Assert.True(numbers.Count >= 50, $"only {numbers.Count} levels");
        // Compared with 1, 2, 3 and so on: the numbers 1, 2, 4 would fail at the third place.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    [Fact]
    public void Campaign_TurnsOnAThirdOfItsLevels_AndItsBossesRunLonger()
    {
        var levels = Campaign.LevelNumbers(Shipped.Maps).Select(n => (N: n, Track: Track(n))).ToList();
        int turning = levels.Count(l => l.Track.Frames.Count > 1);
        // Multiplying avoids rounding: 50 levels need 17 that turn, since 16 * 3 is only 48.
        Assert.True(turning * 3 >= levels.Count, $"only {turning} of {levels.Count} levels turn");
        foreach (var (n, track) in levels.Where(l => l.N >= Campaign.FirstGenerated && Generator.IsBoss(l.N)))
        {
            double boss = Seconds(track);
            // Neighbours are up to four numbers away on either side, without the boss itself.
            var others = levels.Where(l => Math.Abs(l.N - n) is > 0 and <= 4).Select(l => Seconds(l.Track)).ToList();
            Assert.True(boss > others.Max(), $"boss level {n} runs {boss:F1} s, a neighbour {others.Max():F1} s");
        }
    }

    private static TrackShape Track(int n) => new LevelRules(Shipped.Shapes).Shape(Shipped.Level(n));

    private static double Seconds(TrackShape track) => track.Time(track.Of(PropShapes.Finish).Single());
}
