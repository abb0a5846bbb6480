using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Hud;

/// <summary>Level runs played to their result screen.</summary>
internal static class ResultRun
{
    /// <summary>She carries <paramref name="bags"/> bags, passes the gate of multiplier
    /// <paramref name="gate"/> (none for 0) and wins on finish ground; returns once the result
    /// screen has opened. <paramref name="setUp"/> runs on the booted run before the props are placed.</summary>
    public static GameRun Completed(int bags, int gate, int? storedGold = null, int? storedLevel = null, Action<GameRun>? setUp = null)
    {
        var run = CargoRun.Boot(storedLevel: storedLevel, storedGold: storedGold);
        setUp?.Invoke(run);
        run.Carry("l", (bags + 1) / 2);
        run.Carry("r", bags / 2);
        if (gate > 0)
        {
            run.Content.Single["Materials/x_" + gate] = new Material { Name = "x_" + gate };
            var g = Props.Box("gate_" + gate, run.Ahead(2), new Vector3(4, 3, 0.3f));
            g.With(new MultiplierGate());
            TestScenes.Node("shang", g, new Vector3(0, 2.5f, 0)).With(new MeshRenderer());
            run.Place(g);
            run.Place(TestScenes.Node("chamberlain_" + gate, null, run.Ahead(2, x: 3, y: 1)));
        }
        // Finish ground a little above the track, so her ground probe meets it first.
        run.Place(Props.Box("finish_ground", run.Ahead(7, y: -0.49f), new Vector3(6, 0.5f, 4), trigger: false, tag: "finish", layer: "ground"));
        PlayToResult(run);
        Assert.True(run.Runner.HasReachedEnd);
        return run;
    }

    /// <summary>She runs into a barrier with her body; returns once the result screen has opened.</summary>
    public static GameRun Failed(int? storedLevel = null, int? storedGold = null, Action<GameRun>? setUp = null)
    {
        var run = CargoRun.Boot(storedLevel: storedLevel, storedGold: storedGold);
        setUp?.Invoke(run);
        run.Place(HazardProps.AtBody(HazardKind.Barrier, run.Ahead(2)));
        PlayToResult(run);
        Assert.Equal(RunnerState.Dead, run.Runner.State);
        return run;
    }

    private static void PlayToResult(GameRun run)
    {
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Result, 600));
    }

    public static SceneObject Widget(this GameRun run, string name) => run.Run.Screen!.GetChildByName(name)!;

    /// <summary>The "GoldText" label below a widget of the HUD.</summary>
    public static string Label(this GameRun run, string widget) =>
        run.Widget(widget).GetChildByName("GoldText")!.GetComponent<Text>()!.Value;

    /// <summary>Coins in flight: the "gold" objects below the HUD root.</summary>
    public static List<SceneObject> Coins(this GameRun run) =>
        run.Run.Screen!.Children.Where(c => c.Name == "gold").ToList();

    public static int Starts(this GameRun run) =>
        run.Platform.Analytics.Events.Count(e => e.Status == ProgressionStatus.Start);
}
