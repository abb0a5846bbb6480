namespace PorterRun.LevelGen.Tests;

/// <summary>
/// The generator is the only author of levels 6 to 50: each shipped file is what it writes
/// from that level's seed, the same number and seed always give the same file, and another
/// seed another level.
/// </summary>
public class GeneratorTests
{
    [Theory]
    [MemberData(nameof(Shipped.Generated), MemberType = typeof(Shipped))]
    public void ShippedFile_IsWhatTheGeneratorWrites(int n)
    {
        string written = new Generator(Shipped.Shapes).Generate(n, Campaign.SeedOf(n)).Write();
        Assert.True(File.ReadAllText(Shipped.FileOf(n)) == written,
            $"Maps/level{n} differs from the generator's output: run `dotnet run --project tools/PorterRun.LevelGen -- generate`");
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(30, 99)]
    [InlineData(48, 5)]
    public void SameLevelAndSeed_GiveTheSameFile_AnotherSeedAnotherLevel(int n, int seed)
    {
        string once = new Generator(Shipped.Shapes).Generate(n, seed).Write();
        string again = new Generator(Shipped.Shapes).Generate(n, seed).Write();
        string other = new Generator(Shipped.Shapes).Generate(n, seed + 1).Write();
        Assert.Equal(once, again);
        Assert.NotEqual(once, other);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(36)]
    [InlineData(50)]
    public void AnySeed_GivesALevelThatKeepsTheRules(int n)
    {
        // Not only the curated seeds: the blocks and their knobs keep the rules by themselves.
        for (int seed = 1; seed <= 6; seed++)
        {
            var problems = new LevelRules(Shipped.Shapes).Check(new Generator(Shipped.Shapes).Generate(n, seed), n);
            Assert.True(problems.Count == 0, $"seed {seed}:\n" + string.Join("\n", problems));
        }
    }

    [Fact]
    public void Difficulty_RisesOverTheCampaign_WithBreathersAndPeaks()
    {
        float Mean(int from, int to) => Enumerable.Range(from, to - from + 1).Average(Generator.Difficulty);
        Assert.True(Mean(41, 50) > Mean(6, 15) + 0.5f);
        Assert.True(Generator.Difficulty(25) < Generator.Difficulty(24), "no breather at 25");
        Assert.True(Generator.Difficulty(30) > Generator.Difficulty(29), "no peak at the boss level 30");
        Assert.All(Enumerable.Range(6, 45), n => Assert.InRange(Generator.Difficulty(n), 0, 1));
    }
}
