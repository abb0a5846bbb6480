using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Services;

/// <summary>The effect pool as the shipped game uses it: filled by the bot's runs (effects played
/// out and given back, then given back again when the next level is entered), taken from by the
/// runner and the bags of the next level.</summary>
public sealed class EffectPoolInPlayTests
{
    /// <summary>Lets the bot play the level on screen and press its result button; returns once
    /// the next level has been entered. Every copy shown goes into <paramref name="shown"/>.</summary>
    private static void PlayOneRun(ShippedRun run, AutoPilot pilot, HashSet<SceneObject>? shown = null)
    {
        var level = run.Run.level;
        for (int frame = 0; frame < 20_000 && run.Run.level == level; frame++)
        {
            pilot.Feed(run.Host.World, run.Host.Input, run.Host.NextFrame);
            run.Host.Step();
            if (shown is not null) shown.UnionWith(run.Run.effects);
        }
        Assert.True(run.Run.level != level, "the bot's run did not end in the next level");
    }

    private static IEnumerable<(string Name, SceneObject Template)> RunnerEffects()
    {
        var effects = EffectManager.Instance!;
        foreach (var e in effects.Emojis) yield return (e.Name, e);
        foreach (var e in (SceneObject?[])[effects.PickUpEffect, effects.LossEffect, effects.DeliveryEffect])
            if (e is not null) yield return (e.Name, e);
    }

    [Fact]
    public void AfterPlayedRuns_NoCopyIsHandedToTwoShowsAtOnce()
    {
        using var run = new ShippedRun(level: 1, seed: 4);
        var pilot = new AutoPilot();
        PlayOneRun(run, pilot);
        PlayOneRun(run, pilot);

        // Every bag of the new level has a ground glow of its own, under it.
        var bags = run.Level.GetComponentsInChildren<Bag>(includeInactive: true);
        Assert.NotEmpty(bags);
        var glows = bags.Select(b => b.GroundEffect).ToList();
        Assert.All(bags, b => Assert.Same(b.Owner, b.GroundEffect?.Parent));
        Assert.Equal(glows.Count, glows.Distinct().Count());

        // A burst of shows in one frame (several bags at once) gets as many copies.
        run.Host.Step();
        foreach (var (name, template) in RunnerEffects())
        {
            int before = run.Run.effects.Count;
            for (int i = 0; i < 6; i++) run.Runner.ShowEffect(template);
            var shown = run.Run.effects.Skip(before).ToList();
            Assert.True(shown.Distinct().Count() == shown.Count, $"{name}: {shown.Count} shows got {shown.Distinct().Count()} copies");
            Assert.DoesNotContain(shown, e => glows.Contains(e));
            Assert.All(shown, e => Assert.Same(run.RunnerObject, e.Parent));
        }
    }

    [Fact]
    public void LevelsPlayedAgain_MakeNoNewCopies_ButForTheGlowsOfBagsThatFellOut()
    {
        using var run = new ShippedRun(level: 1, seed: 4);
        var pilot = new AutoPilot();
        var pool = EffectManager.Instance!.Pool;
        for (int i = 0; i < 3; i++) PlayOneRun(run, pilot);
        int made = pool.Made;
        int objects = run.Host.World.Objects.Count;

        // The same three levels again, from the first.
        DataManager.Instance!.LevelId = 1;
        run.Run.EnterLevel();
        var shown = new HashSet<SceneObject>();
        for (int i = 0; i < 3; i++) PlayOneRun(run, pilot, shown);

        // A bag that falls out of the level is destroyed with its glow; the next level makes one
        // glow more. Nothing else is made again.
        int lost = shown.Count(e => !e.IsAlive());
        Assert.InRange(pool.Made - made, 0, lost);
        Assert.All(shown.Where(e => !e.IsAlive()), e => Assert.Equal("ground_glow (copy)", e.Name));
        Assert.InRange(run.Host.World.Objects.Count, 0, objects + objects / 10);
    }
}
