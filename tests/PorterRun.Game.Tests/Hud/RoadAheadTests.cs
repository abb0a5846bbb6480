/*
 * Plays each shipped level with a steering player and checks that no hazard or gate ahead is drawn
 * beneath a live HUD widget. Ahead gathers the world points to watch once, before play. During the
 * run each point in range is projected to the screen and compared with the widgets' rectangles at
 * that moment. A final count makes sure that enough points were really in view.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Players;

namespace PorterRun.Game.Tests.Hud;

/// <summary>The HUD leaves the road ahead visible: no hazard or gate she runs towards is drawn
/// under a live widget, from the first frame to the finish.</summary>
public sealed class RoadAheadTests
{
    /// <summary>The widgets shown over the running level.</summary>
    private static readonly string[] LiveWidgets = ["Progress", "Counts", "LevelText", "user"];

    /// <summary>What a player must see coming: each hazard, and each gate with its number above it.</summary>
    private static IEnumerable<(string Name, Vector3 At)> Ahead(ShippedRun run)
    {
        // A hazard is watched at its own position, while a gate gives two points, 1.5 and 2.5
        // above its origin, the upper one for its number.
        foreach (var hazard in run.Level.GetComponentsInChildren<Hazard>())
            yield return (hazard.Owner.Name, hazard.Owner.Position);
        foreach (var gate in run.Level.GetComponentsInChildren<MultiplierGate>())
        {
            yield return (gate.Owner.Name, gate.Owner.Position + new Vector3(0, 1.5f, 0));
            yield return (gate.Owner.Name + " number", gate.Owner.Position + new Vector3(0, 2.5f, 0));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void HazardsAndGatesAhead_AreNeverDrawnUnderTheHud(int level)
    {
        using var run = new ShippedRun(level);
        var player = new WatchfulPlayer();
        var world = run.Host.World;
        var camera = run.Run.mainCamera!.GetComponent<Camera>()!;
        var things = Ahead(run).ToList();
        Assert.NotEmpty(things);
        int checkedPoints = 0;
        // Play is followed for at most 50 s (3000 frames), and stops sooner when the run leaves
        // its waiting and playing phases.
        for (int frame = 0; frame < 60 * 50 && run.Run.Phase is RunPhase.Waiting or RunPhase.Playing; frame++)
        {
            // Every sixth frame is sampled, ten times a second, starting with the very first.
            if (frame % 6 == 0)
            {
                // The rectangles are read anew for each sample, so a widget that moves, appears or
                // is hidden counts as it stands then.
                var widgets = LiveWidgets.Select(n => run.Hud.Owner.GetChildByName(n)!).Where(w => w.ActiveInHierarchy)
                    .Select(w => (w.Name, Rect: w.GetComponent<RectTransform>()!.ScreenRect())).ToList();
                var her = run.RunnerObject;
                foreach (var (name, at) in things)
                {
                    // Only what lies ahead of her, within sight.
                    float ahead = Vector3.Dot(at - her.Position, her.Forward);
                    // The distance is measured along her heading only: a prop 10 forward and 3 to
                    // the side counts as 10 ahead. Closer than 2 or farther than 60 is skipped.
                    if (ahead < 2 || ahead > 60) continue;
                    if (!CanvasProjection.TryProject(camera, at, out var p)) continue;
                    // Projection puts the origin at the canvas centre with Y upwards, while the
                    // rectangles count from the top left with Y downwards. A point at (0, 0)
                    // therefore becomes half the width and half the height.
                    var screen = new Vector2(p.X + CanvasProjection.CanvasWidth / 2, CanvasProjection.CanvasHeight / 2 - p.Y);
                    if (screen.X < 0 || screen.X > CanvasProjection.CanvasWidth || screen.Y < 0 || screen.Y > CanvasProjection.CanvasHeight) continue;
                    checkedPoints++;
                    foreach (var (widget, r) in widgets)
                        Assert.False(screen.X >= r.X && screen.X <= r.X + r.Z && screen.Y >= r.Y && screen.Y <= r.Y + r.W,
                            $"level {level}, frame {frame}: {name}, {ahead:F1} ahead, is drawn at {screen} under \"{widget}\" {r}");
                }
            }
            if (player.Steer(world) is float dx) run.Host.Finger(dx);
            else if (frame == 30) run.Host.Finger(0);
            run.Host.Step();
        }
        // Without this floor the test would pass on a level where nothing ever came into view.
        Assert.True(checkedPoints > 20, $"only {checkedPoints} points of the road ahead were in view");
    }
}
