using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// The shapes of each shipped level as built in the world: gate rows that ask for a choice,
/// logs that meet the road instead of lying on it, door panels that stay in their frames, and
/// throw spots that stand out from the planks around them.
/// </summary>
public class LevelShapeTests
{

    private const float Tolerance = 1e-3f;

    private static string Where(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // The world-space corners of a box collider.
    private static IEnumerable<Vector3> Corners(BoxCollider box)
    {
        var m = box.Owner.WorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var c = box.Center + box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            yield return Vector3.Transform(c, m);
        }
    }

    // The span of a set of points along a world direction.
    private static (float Low, float High) Along(IEnumerable<Vector3> points, Vector3 axis)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (var p in points)
        {
            float d = Vector3.Dot(p, axis);
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }
        return (low, high);
    }

    private static (float Low, float High) Along(BoxCollider box, Vector3 axis) => Along(Corners(box), axis);

    // The corners of a unit box mesh drawn by a node (its scale gives the size).
    private static (float Low, float High) MeshAlong(SceneObject node, Vector3 axis)
    {
        var m = node.WorldMatrix;
        var corners = Enumerable.Range(0, 8).Select(i => Vector3.Transform(
            new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m));
        return Along(corners, axis);
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void GateRow_MeetsWithoutGaps_OffTheCentreLine_BestNotInTheMiddle(int n)
    {
        using var run = new ShippedRun(n);
        var gates = run.Level.GetComponentsInChildren<MultiplierGate>().ToList();
        Assert.InRange(gates.Count, 3, 4);
        // The row lies across her heading there: along the gates' own right axis.
        var across = gates[0].Owner.Right;
        var row = gates
            .Select(g => (Value: int.Parse(g.Owner.Name.Split('_')[1], System.Globalization.CultureInfo.InvariantCulture),
                          Span: Along(g.Owner.GetComponent<BoxCollider>()!, across), Name: Where(g.Owner)))
            .OrderBy(g => g.Span.Low)
            .ToList();
        Assert.Equal(row.Count, row.Select(g => g.Value).Distinct().Count());
        for (int i = 1; i < row.Count; i++)
            Assert.True(MathF.Abs(row[i].Span.Low - row[i - 1].Span.High) < Tolerance,
                $"level {n}: {row[i - 1].Name} ends at {row[i - 1].Span.High:F3}, {row[i].Name} starts at {row[i].Span.Low:F3}");

        // The row spans the 6-wide track; she starts on its centre line, so no seam may lie
        // within her reach of it and the gate there is not the best one.
        float low = row[0].Span.Low, high = row[^1].Span.High, centre = (low + high) / 2;
        Assert.True(high - low >= 6 - Tolerance, $"level {n}: the gates cover only {high - low:F2} of the track");
        for (int i = 1; i < row.Count; i++)
            Assert.True(MathF.Abs(row[i].Span.Low - centre) > 0.6f, $"level {n}: a seam {row[i].Span.Low - centre:F2} from the centre line");
        var middle = row.Single(g => g.Span.Low < centre && g.Span.High > centre);
        Assert.True(middle.Value < row.Max(g => g.Value), $"level {n}: the best gate stands on the centre line");
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Logs_MeetTheRoadWithoutLyingOnIt(int n)
    {
        // Where a log and a road piece overlap at the same height, her ground probe flips between
        // them and she steers, then balances, then steers again.
        using var run = new ShippedRun(n);
        int ground = Layers.NameToLayer("ground");
        var surfaces = run.Level.GetComponentsInChildren<BoxCollider>()
            .Where(b => b.Owner.Layer == ground && !b.IsTrigger).ToList();
        var logs = surfaces.Where(b => b.Owner.Tag == "footlog").ToList();
        if (n is 3 or 5) Assert.NotEmpty(logs);
        foreach (var log in logs)
        {
            var (lx, ly, lz) = (Along(log, Vector3.UnitX), Along(log, Vector3.UnitY), Along(log, Vector3.UnitZ));
            foreach (var other in surfaces.Where(s => s.Owner.Tag != "footlog"))
            {
                var (ox, oy, oz) = (Along(other, Vector3.UnitX), Along(other, Vector3.UnitY), Along(other, Vector3.UnitZ));
                float overlapX = MathF.Min(lx.High, ox.High) - MathF.Max(lx.Low, ox.Low);
                float overlapZ = MathF.Min(lz.High, oz.High) - MathF.Max(lz.Low, oz.Low);
                bool sameHeight = MathF.Abs(ly.High - oy.High) < 0.05f;
                Assert.False(overlapX > Tolerance && overlapZ > Tolerance && sameHeight,
                    $"{Where(log.Owner)} lies on {Where(other.Owner)} over {overlapZ:F2} along z");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void DoorPanels_StayBetweenTheirPosts_AndReachTheTrackEdges(int n)
    {
        using var run = new ShippedRun(n);
        foreach (var door in run.Level.GetComponentsInChildren<Door>())
        {
            var panelNode = door.Owner.GetChildByName("panel")!;
            var frame = door.Owner.Parent!.Parent!.GetChildByName("frame")!;
            var across = frame.Right;
            float inner = Along(Corners(frame.GetComponent<BoxCollider>()!), across).Low;  // the frame spans the track
            float postL = MeshAlong(frame.GetChildByName("post_l")!, across).High;
            float postR = MeshAlong(frame.GetChildByName("post_r")!, across).Low;
            float centre = Vector3.Dot(frame.Position, across);
            var home = door.Owner.LocalPosition;
            foreach (float end in new[] { Door.LeftEnd, Door.RightEnd })
            {
                door.Owner.LocalPosition = home with { X = end };
                var panel = MeshAlong(panelNode, across);
                Assert.True(panel.Low >= postL - Tolerance && panel.High <= postR + Tolerance,
                    $"{Where(door.Owner)} at {end}: panel {panel.Low - centre:F2}..{panel.High - centre:F2}, posts at {postL - centre:F2} and {postR - centre:F2}");
                // At each end it still closes its side of the track.
                float edge = end < 0 ? centre - 3f : centre + 3f;
                Assert.True(panel.Low <= edge && panel.High >= edge, $"{Where(door.Owner)} at {end} leaves the track edge open");
            }
            door.Owner.LocalPosition = home;
            Assert.True(inner <= centre - 3f + Tolerance, $"{Where(frame)}: the frame's trigger does not span the track");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void ThrowSpots_StandOutFromThePlanks(int n)
    {
        using var run = new ShippedRun(n);
        var spots = run.Level.GetComponentsInChildren<ThrowTrigger>().ToList();
        Assert.NotEmpty(spots);
        var plank = run.Level.GetComponentsInChildren<MeshRenderer>().First(r => r.Owner.Name.StartsWith("plank_", StringComparison.Ordinal)).Material!;
        float plankLight = Lightness(plank).Average();
        foreach (var spot in spots)
        {
            var look = spot.Owner.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!).ToList();
            Assert.NotEmpty(look);
            // A good share of what the spot shows is far lighter or darker than the planks.
            var shades = look.SelectMany(Lightness).ToList();
            double contrasting = shades.Count(l => MathF.Abs(l - plankLight) >= 0.4f) / (double)shades.Count;
            Assert.True(contrasting >= 0.1, $"{Where(spot.Owner)}: only {contrasting:P0} of it stands out from planks of lightness {plankLight:F2}");
        }
    }

    // The lightness (0..1) of each texel a material shows: its texture tinted by its colour.
    private static IEnumerable<float> Lightness(Material m)
    {
        static float L(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;
        if (m.Texture?.FilePath is not string file) { yield return L(m.Color.R, m.Color.G, m.Color.B); yield break; }
        var png = PngPixels.Read(file);
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                yield return L(r / 255f * m.Color.R, g / 255f * m.Color.G, b / 255f * m.Color.B);
            }
    }
}
