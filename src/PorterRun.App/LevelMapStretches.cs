using System.Globalization;
using System.Numerics;

namespace PorterRun.App;

/// <summary>
/// A level cut into its straights, one map panel each, turned so that her way runs up the page:
/// from the start to the first corner, from each corner to the next, and from the last one to
/// the finish.
/// </summary>
internal static class LevelMapStretches
{
    /// <summary>A corner: where she turns, the way she runs after it, and what it is called.</summary>
    public readonly record struct Turn(Vector2 At, Vector2 Heading, string Label);

    // How far across its line a thing still belongs to a straight, and the water shown beside the track.
    private const float Band = 8f, Beside = 4f;
    // The corner square lies a little past the turn marker.
    private const float PastCorner = 6f;

    public static List<MapPanel> Panels(Vector2 start, Vector2 heading, List<Turn> turns, List<MapShape> shapes, List<Vector2> path, MapStyle road)
    {
        var panels = new List<MapPanel>();
        var left = new List<Turn>(turns);
        var origin = start;
        var up = Direction(heading);
        string title = "start";
        for (int n = 0; n <= turns.Count; n++)
        {
            var frame = new MapPanel(title, origin, up, default, default);
            Turn? next = null;
            float corner = float.MaxValue;
            foreach (var t in left)
            {
                var q = frame.ToPanel(t.At);
                if (q.Y > 0.5f && MathF.Abs(q.X) < Beside && q.Y < corner) (next, corner) = (t, q.Y);
            }

            // What lies on this straight: before its corner (and, past the first, after the last one).
            float lowest = n == 0 ? float.NegativeInfinity : -Beside;
            float highest = next is null ? float.PositiveInfinity : corner + PastCorner;
            bool On(Vector2 q) => MathF.Abs(q.X) < Band && q.Y >= lowest && q.Y <= highest;
            float from = float.MaxValue, to = float.MinValue;
            foreach (var s in shapes)
            {
                if (s.Style.Surrounding) continue;
                var q = frame.ToPanel(s.Center);
                if (!On(q)) continue;
                from = MathF.Min(from, q.Y - s.Half.Y);
                to = MathF.Max(to, q.Y + s.Half.Y);
            }
            foreach (var p in path)
            {
                var q = frame.ToPanel(p);
                if (!On(q)) continue;
                from = MathF.Min(from, q.Y);
                to = MathF.Max(to, q.Y);
            }
            if (from > to) (from, to) = (0, 10);
            from = n == 0 ? from - 3 : -Beside;
            to = next is null ? to + 3 : highest;

            // Centred on the road pieces laid along this straight.
            var (centre, half) = Road(frame, shapes, road, from, to);
            panels.Add(frame with { Min = new Vector2(centre - half - Beside, from), Max = new Vector2(centre + half + Beside, to) });

            if (next is not { } turn) break;
            left.Remove(turn);
            origin = turn.At;
            up = Direction(turn.Heading);
            title = string.Create(CultureInfo.InvariantCulture, $"corner {n + 1}: {turn.Label}");
        }
        return panels;
    }

    /// <summary>The middle and half width, across the panel, of the road pieces that run along it.</summary>
    private static (float Centre, float Half) Road(MapPanel frame, List<MapShape> shapes, MapStyle road, float from, float to)
    {
        float sum = 0, half = 0;
        int count = 0;
        foreach (var s in shapes)
        {
            if (s.Style != road || MathF.Abs(Vector2.Dot(s.Right, frame.Up)) > 0.1f) continue;
            var q = frame.ToPanel(s.Center);
            if (MathF.Abs(q.X) >= Band || q.Y < from || q.Y > to) continue;
            sum += q.X;
            half = MathF.Max(half, s.Half.X);
            count++;
        }
        return count == 0 ? (0, 3) : (sum / count, half);
    }

    private static Vector2 Direction(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.UnitY;
}
