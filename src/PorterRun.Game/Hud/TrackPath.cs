namespace PorterRun.Game.Hud;

/// <summary>
/// The way a level runs, from her start point through its turn markers to the finish line, as a
/// flat polyline (heights ignored). The progress bar shows how far along it she is: distance is
/// measured along the track's own path, so a turn counts as the way she has to run round it.
/// </summary>
public sealed class TrackPath
{
    private readonly Vector2[] _points;
    private readonly float[] _lengthTo;

    /// <summary>From <paramref name="start"/> through <paramref name="turns"/> (in any order: each
    /// next point is the nearest remaining one, as a track leads from turn to turn) to
    /// <paramref name="finish"/>.</summary>
    public TrackPath(Vector3 start, IEnumerable<Vector3> turns, Vector3 finish)
    {
        var left = turns.Select(Flat).ToList();
        var points = new List<Vector2> { Flat(start) };
        while (left.Count > 0)
        {
            var here = points[^1];
            int next = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector2.DistanceSquared(here, left[i]) < Vector2.DistanceSquared(here, left[next])) next = i;
            // A marker beyond the finish is not on her way.
            if (Vector2.Distance(here, left[next]) < Vector2.Distance(here, Flat(finish))) points.Add(left[next]);
            left.RemoveAt(next);
        }
        points.Add(Flat(finish));
        _points = points.ToArray();
        _lengthTo = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _lengthTo[i] = _lengthTo[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
    }

    /// <summary>Length of the whole way, start to finish.</summary>
    public float Length => _lengthTo[^1];

    /// <summary>How far along the way a point is, 0 at the start to 1 at the finish: measured
    /// at the nearest point of the nearest stretch.</summary>
    public float Progress(Vector3 position)
    {
        if (Length <= 0) return 1;
        var p = Flat(position);
        float best = float.MaxValue, along = 0;
        for (int i = 1; i < _points.Length; i++)
        {
            var a = _points[i - 1];
            var ab = _points[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                along = _lengthTo[i - 1] + MathF.Sqrt(len2) * t;
            }
        }
        return Math.Clamp(along / Length, 0f, 1f);
    }

    /// <summary>The way through a level scene: "BornPos/P_0", the turn markers, and the finish
    /// line nearest the last of them (a finish platform beyond it is tagged as well). Null when
    /// the level has no start or no finish.</summary>
    public static TrackPath? Of(SceneObject? level, SceneObject? StartNode)
    {
        var start = StartNode?.GetChildByName(NodeNames.FirstBornPoint) ?? StartNode;
        if (level is null || start is null) return null;
        var turns = new List<Vector3>();
        var finishes = new List<Vector3>();
        Collect(level, turns, finishes);
        if (finishes.Count == 0) return null;
        var path = new TrackPath(start.Position, turns, finishes[0]);
        // The finish line is the first finish she reaches: the nearest to where the way leads.
        var last = path._points.Length > 1 ? path._points[^2] : Flat(start.Position);
        var finish = finishes.MinBy(f => Vector2.Distance(last, Flat(f)));
        return new TrackPath(start.Position, turns, finish);
    }

    private static void Collect(SceneObject node, List<Vector3> turns, List<Vector3> finishes)
    {
        if (node.GetComponent<TurnMarker>() is not null) turns.Add(node.Position);
        else if (node.Tag == Tags.Finish) finishes.Add(node.Position);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), turns, finishes);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
