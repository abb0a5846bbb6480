using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.Hazards;
using PorterRun.Game.Tests.Player;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Players;

/// <summary>The built-in bot, playing small levels that each hold the one thing it must read.</summary>
public class AutoPilotTests
{
    /// <summary>A booted flat level with <paramref name="props"/> placed, the run started, the bot's
    /// first answer not yet given (so it sees the props).</summary>
    private static GameRun Start(int left, int right, params SceneObject[] props)
    {
        var run = CargoRun.Boot();
        foreach (var p in props) run.Place(p);
        run.GiveBags(left, right);
        run.Start();
        return run;
    }

    /// <summary>Lets the bot steer until she is past <paramref name="z"/> or has died.</summary>
    private static void PlayTo(GameRun run, float z, AutoPilot bot)
    {
        Assert.True(run.Host.RunUntil(() =>
        {
            if (bot.Steer(run.World) is float dx) run.Host.Finger(dx);
            return run.Runner.State == RunnerState.Dead || run.RunnerObject.Position.Z > z;
        }, 60 * 30), "she never got there");
    }

    private static SceneObject HalfPond(float x, float z)
    {
        var pond = TestScenes.Node("pond", null, new Vector3(x, 0, z), layer: "pond");
        pond.With(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.05f, 0), Size = new Vector3(3, 0.3f, 2.4f) });
        pond.With(new Pond());
        TestScenes.Node("mud", pond);
        return pond;
    }

    [Theory]
    [InlineData(2, 2)]   // it would cost a bag
    [InlineData(0, 0)]   // with empty hands it would swallow her
    public void AHalfPondInHerLane_SheGoesRoundIt(int left, int right)
    {
        // Bags lead her into the right lane, straight at a pond over the right half.
        using var run = Start(left, right, TestScenes.Bag(new Vector3(1.5f, 0, 6)), TestScenes.Bag(new Vector3(1.5f, 0, 10)), HalfPond(1.5f, 20));
        var bot = new AutoPilot();

        PlayTo(run, 26, bot);

        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
        Assert.False(run.Run.level!.GetComponentInChildren<Pond>()!.IsSteppedOn, "she walked through the pond");
        Assert.Equal(left + right + 2, run.Runner.LeftStack.Count + run.Runner.RightStack.Count);
    }

    [Fact]
    public void ACutterSweepingTheWholeTrack_SheMeetsItWhereItIsNot_WhateverItsPhase()
    {
        var hit = new List<string>();
        // The touch comes 0 to 2 s after the level is built: the blade is met anywhere on its way.
        for (int frames = 0; frames < 120; frames += 4)
        {
            // The shipped blade: 1.6 square, spinning, its hub at 0.5, sweeping x -2.4 to 2.4 in 1 s.
            var cutter = HazardProps.Make(HazardKind.Cutter, new Vector3(-2.4f, 0.5f, 24), new Vector3(1.6f, 1.6f, 0.16f));
            var blade = cutter.GetComponent<Cutter>()!;
            blade.Sweeps = true;
            blade.SweepTo = new Vector3(2.4f, 0.5f, 24);
            blade.SweepTime = 1f;
            using var run = CargoRun.Boot();
            run.Place(cutter);
            run.GiveBags(3, 3);
            run.Host.Step(frames);
            run.Start();

            PlayTo(run, 27, new AutoPilot());

            int held = run.Runner.LeftStack.Count + run.Runner.RightStack.Count;
            if (run.Runner.State == RunnerState.Dead || held < 6) hit.Add($"touch after {frames} frames: {run.Runner.State}, {held} bags");
        }
        Assert.True(hit.Count == 0, string.Join("\n", hit));
    }

    public static TheoryData<float> Starts => new(Enumerable.Range(0, 9).Select(i => 0.1f * i));

    [Theory]
    [MemberData(nameof(Starts))]
    public void ABagEitherSideOfACentreCutter_SheSettlesOnOneSide(float x)
    {
        // Two goals that score alike: she must not swing between them into the blade.
        var cutter = HazardProps.Make(HazardKind.Cutter, new Vector3(0, 0.5f, 16.7f), new Vector3(1.6f, 1.6f, 0.16f));
        using var run = Start(1, 1, cutter, TestScenes.Bag(new Vector3(-1.862f, 0, 15.7f)), TestScenes.Bag(new Vector3(1.862f, 0, 15.7f)));
        run.RunnerObject.Position = new Vector3(x, 0, 8);

        PlayTo(run, 18, new AutoPilot());

        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
    }
}
