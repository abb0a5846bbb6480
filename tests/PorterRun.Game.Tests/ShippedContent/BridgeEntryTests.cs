using System.Globalization;
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// Every wooden bridge of every shipped level, entered by a player who never steers at every
/// lateral offset she can run at: each run ends or goes on past the bridge. A hand or her body
/// that meets the near end of a rail must not hold her there.
/// </summary>
public class BridgeEntryTests
{
    // Her centre keeps within the track's width (|x| < 3); the bags lie within 2.1.
    private static readonly float[] Offsets = Enumerable.Range(0, 29).Select(i => MathF.Round(-2.1f + 0.15f * i, 2)).ToArray();

    /// <summary>Each wooden bridge (the node holding the rails) of each shipped level.</summary>
    public static TheoryData<int, string> Bridges()
    {
        var data = new TheoryData<int, string>();
        for (int n = 1, count = LevelTemplates.CountIn(ShippedRun.Library); n <= count; n++)
        {
            var level = ShippedRun.Library.Load<SceneObject>(LevelTemplates.PathOf(n))!;
            foreach (var bridge in level.SelfAndDescendants().Where(o => o.Children.Any(c => c.GetComponent<WoodBridge>() is not null)))
                data.Add(n, bridge.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bridges))]
    public void AStillPlayer_EnteringAtAnyOffset_DiesOrCrosses(int n, string bridgeName)
    {
        var stuck = new List<string>();
        foreach (float offset in Offsets)
        {
            using var run = new ShippedRun(n);
            var bridge = run.Level.SelfAndDescendants().Single(o => o.Name == bridgeName);
            var rails = bridge.Children.Select(c => c.GetComponent<WoodBridge>()).OfType<WoodBridge>().Select(w => w.Owner.GetComponent<BoxCollider>()!).ToList();
            float half = rails.Max(r => r.Size.Z * r.Owner.LossyScale.Z) / 2;
            var fwd = bridge.Forward;
            var right = bridge.Right;

            run.Host.Finger(0);
            run.Host.Step();
            var me = run.RunnerObject;
            // Three units before the rails, on the road that leads onto the deck.
            me.Position = bridge.Position - fwd * (half + 3f) + right * offset;
            me.Rotation = bridge.Rotation;

            bool ended = false;
            for (int frame = 0; frame < 4 * 60 && !ended; frame++)
            {
                run.Host.Finger(0);
                run.Host.Step();
                float past = Vector3.Dot(me.Position - bridge.Position, fwd);
                ended = run.Runner.State == RunnerState.Dead || run.Runner.HasReachedEnd || past > half + 0.5f;
            }
            if (!ended)
                stuck.Add(string.Create(CultureInfo.InvariantCulture, $"offset {offset:0.00}: held at {Vector3.Dot(me.Position - bridge.Position, fwd):0.00} along, {Vector3.Dot(me.Position - bridge.Position, right):0.00} across"));
        }
        Assert.True(stuck.Count == 0, $"level {n}, {bridgeName}:\n" + string.Join("\n", stuck));
    }
}
