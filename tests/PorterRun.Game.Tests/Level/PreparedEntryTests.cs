using System.Text;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Level;

/// <summary>The next level, HUD and runner are copied while the result screen shows; entering
/// then only brings them to life, and plays exactly as copying them at the entry would.</summary>
public sealed class PreparedEntryTests
{
    private static void StepUntil(ShippedRun run, AutoPilot pilot, Func<bool> done, int limit = 20_000)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            pilot.Feed(run.Host.World, run.Host.Input, run.Host.World.Clock.FrameCount + 1);
            run.Host.Step();
        }
        Assert.True(done(), "the game never got there");
    }

    /// <summary>The bot wins level 1 and waits on the result screen until the copies are made.</summary>
    private static (ShippedRun Run, AutoPilot Pilot) AtResult(int seed = 1)
    {
        var run = new ShippedRun(1, seed);
        var pilot = new AutoPilot();
        StepUntil(run, pilot, () => LevelRun.Instance!.Phase == RunPhase.Result);
        run.Host.Step(5);
        return (run, pilot);
    }

    private static void PlayOn(ShippedRun run, AutoPilot pilot)
    {
        var level = LevelRun.Instance!.level;
        StepUntil(run, pilot, () => LevelRun.Instance!.level != level);
    }

    [Fact]
    public void WonLevel_TheCopiesMadeOnTheResultScreen_AreTheOnesThatPlay()
    {
        var (run, pilot) = AtResult();
        using var _ = run;
        var (hud, level, runner) = LevelRun.Instance!.Prepared;
        Assert.NotNull(hud);
        Assert.NotNull(runner);
        Assert.NotNull(level);
        Assert.Same(ShippedRun.Library.Load<SceneObject>(LevelTemplates.PathOf(2)), level!.Original);
        Assert.Null(level.Root.World); // not in the world before the entry

        PlayOn(run, pilot);

        var game = LevelRun.Instance!;
        Assert.Same(level.Root, game.level);
        Assert.Same(hud!.Root, game.Screen);
        Assert.Same(runner!.Root, game.players[0]);
        Assert.True(level.Taken && hud.Taken && runner.Taken);
        Assert.Equal(game.Owner.World, level.Root.World);
    }

    /// <summary>Names, activity, transforms and components of the level, the runner and the HUD.</summary>
    private static string Dump(World world)
    {
        var game = LevelRun.Instance!;
        var text = new StringBuilder();
        void Walk(SceneObject o, int depth)
        {
            text.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ")
                .Append(o.LocalPosition).Append(o.LocalRotation).Append(o.LocalScale);
            foreach (var c in o.Components) text.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? '+' : '-');
            text.AppendLine();
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), depth + 1);
        }
        Walk(game.level!, 0);
        Walk(game.players[0], 0);
        Walk(game.Screen!, 0);
        text.Append("objects ").Append(world.ObjectCount).Append(" frame ").Append(world.Clock.FrameCount);
        return text.ToString();
    }

    [Fact]
    public void MovedOnLevel_PlaysAsOneCopiedAtItsEntry()
    {
        string Play(bool dropCopies)
        {
            var (run, pilot) = AtResult(seed: 4);
            using var _ = run;
            if (dropCopies) LevelRun.Instance!.DropPrepared();
            PlayOn(run, pilot);
            string atEntry = Dump(run.Host.World);
            // Well into the next run, with the bot steering.
            for (int i = 0; i < 600; i++)
            {
                pilot.Feed(run.Host.World, run.Host.Input, run.Host.World.Clock.FrameCount + 1);
                run.Host.Step();
            }
            return atEntry + "\n" + Dump(run.Host.World) + "\n" + run.Host.World.Random.NextUInt();
        }

        Assert.Equal(Play(dropCopies: true), Play(dropCopies: false));
    }

    [Fact]
    public void AnotherLevelChosen_TheUnusedCopyNeverEntersTheWorld_AndNothingOfTheOldLevelSurvives()
    {
        var (run, pilot) = AtResult();
        using var _ = run;
        var game = LevelRun.Instance!;
        var old = game.level!;
        // Effects shown on the level go back to their pool for the next one, by design.
        var pooled = new List<SceneObject>();
        foreach (var e in game.effects) Collect(e, pooled);
        var oldObjects = new List<SceneObject>();
        Collect(old, oldObjects);
        oldObjects.RemoveAll(pooled.Contains);
        Assert.NotEmpty(oldObjects);
        var unused = game.Prepared.Level!;
        // The level list picks another level before the next one is entered.
        DataManager.Instance!.LevelId = 3;

        PlayOn(run, pilot);

        Assert.Equal("level3", game.level!.Name);
        Assert.False(unused.Taken);
        Assert.Null(unused.Root.World);
        var world = run.Host.World;
        Assert.All(oldObjects, o => Assert.False(o.IsAlive(), $"{o.Path} of the old level is still alive"));
        Assert.DoesNotContain(world.Objects, o => oldObjects.Contains(o) || o.Root == unused.Root);
        Assert.Single(world.Objects, o => o.Name is "level2" or "level3" && o.Parent is null);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }
}
