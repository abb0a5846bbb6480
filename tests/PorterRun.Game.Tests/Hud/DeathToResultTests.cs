using System.Numerics;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Hud;

/// <summary>
/// Each way a shipped level can end her run, played for real: she is steered into the first
/// hazard of its kind (or off the track, between logs, into a pond or onto a bridge spot with
/// empty hands), and the result screen names that end and its tip.
/// </summary>
public sealed class DeathToResultTests
{
    /// <summary>How she meets her end: where she is steered (nowhere: straight off the left
    /// edge), from when it is <c>Aim</c> ahead, with her hands kept empty or not; on a log she
    /// may be dragged hard to one side until she tips over.</summary>
    public sealed record Ending(string Name, int Level, Func<SceneObject, IEnumerable<Vector3>> Targets, bool EmptyHands, DeathCause Cause, float Aim = 14f, bool TipOver = false)
    {
        public override string ToString() => Name;
    }

    private static IEnumerable<Vector3> Of<T>(SceneObject level) where T : Component =>
        level.GetComponentsInChildren<T>().Select(c => c.Owner.Position);

    private static IEnumerable<Vector3> Named(SceneObject level, params string[] names) =>
        names.Select(n => level.GetChildByName(n)!.Position).Aggregate(Vector3.Zero, (a, b) => a + b / names.Length) is var mid ? [mid] : [];

    public static TheoryData<Ending> Endings => new()
    {
        new Ending("barrier", 1, l => Of<Barrier>(l), false, Barrier.Death),
        new Ending("cutter", 4, l => Of<Cutter>(l), false, Cutter.Death),
        new Ending("door", 5, l => Of<Door>(l), false, Door.Death, Aim: 12f),
        new Ending("edge", 1, _ => [], false, DeathCause.FellOff),
        new Ending("between logs", 3, l => Named(l, "log_1", "log_2"), false, DeathCause.MissedLog),
        new Ending("pond", 3, l => Of<Pond>(l), true, DeathCause.Drowned),
        new Ending("bridge spot", 4, l => Of<ThrowTrigger>(l), true, DeathCause.NoBagsForBridge),
        new Ending("balance", 3, l => Named(l, "log_3"), false, DeathCause.LostBalance, TipOver: true),
    };

    /// <summary>Her speed over the ground, units per second.</summary>
    private const float GroundSpeed = 6.4f;

    private static float Bounce(float x, float end)
    {
        float span = 4 * end, t = ((x + end) % span + span) % span;
        return t <= 2 * end ? t - end : 3 * end - t;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void EachEnd_IsNamedOnTheResultScreen_WithItsOwnTip(Ending end)
    {
        using var run = new ShippedRun(end.Level);
        var level = run.Level;
        var path = TrackPath.Of(level, run.Run.StartNode)!;
        // The first of its kind along the track.
        var targets = end.Targets(level).OrderBy(path.Progress).ToList();
        if (end.EmptyHands)
            foreach (var bag in level.GetComponentsInChildren<Bag>().ToList()) bag.Owner.Destroy();
        var player = new WatchfulPlayer();
        float lastX = 0;
        var world = run.Host.World;
        var her = run.RunnerObject;
        run.Host.Finger(0);
        for (int frame = 0; frame < 60 * 60 && run.Runner.State != RunnerState.Dead && !run.Runner.HasReachedEnd; frame++)
        {
            // Steered as a player would until the target is near, then at it.
            // Each target lies on the straight start of its level, along z about x 0: a sliding
            // door is followed no further than she can go without falling off.
            int next = targets.FindIndex(t => Vector3.Dot(t - her.Position, her.Forward) > -1f);
            var target = next < 0 ? Vector3.Zero : end.Targets(level).OrderBy(path.Progress).ElementAt(next);
            float ahead = Vector3.Dot(target - her.Position, her.Forward);
            // A moving target is met where it will be when she gets there, bouncing between the
            // ends of its travel as a door does.
            float moving = (target.X - lastX) * 60f;
            lastX = target.X;
            target.X = Bounce(target.X + moving * MathF.Max(0, ahead) / GroundSpeed, 2.2f);
            float? dx = targets.Count == 0 ? -14f
                : ahead > end.Aim ? player.Steer(world)
                : end.TipOver && ahead < 3f ? 14f
                : Math.Clamp(Vector3.Dot(target - her.Position, her.Right) * 60f, -14f, 14f);
            if (dx is float d) run.Host.Finger(d);
            run.Host.Step();
        }
        Assert.Equal(RunnerState.Dead, run.Runner.State);
        Assert.True(end.Cause.Name == run.Runner.deathCause?.Name, $"{run.Runner.deathCause?.Name} at {her.Position}, aiming at {string.Join(" ", targets.Take(2))}");

        Assert.True(run.Host.RunUntil(() => run.Run.Phase == RunPhase.Result, 300));
        run.Host.RunSeconds(0.6);
        var why = run.Hud.ResultPanel!.GetChildByName("Why")!;
        Assert.True(why.ActiveInHierarchy);
        Assert.Equal(end.Cause.Reason, why.GetChildByName("Reason")!.GetComponent<Text>()!.Value);
        Assert.Equal(end.Cause.Tip, why.GetChildByName("Tip")!.GetComponent<Text>()!.Value);
    }
}
