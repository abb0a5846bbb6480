namespace PorterRun.LevelGen;

/// <summary>A placement seen in track coordinates: on which stretch, how far along it, how far across.</summary>
public sealed record Placed(Placement Item, int Stretch, float S, float L)
{
    public string Template => Item.Template;
    public string Name => Item.Name;
}

/// <summary>An interval along a stretch.</summary>
public readonly record struct Span(float From, float To)
{
    public float Length => To - From;
    public bool Contains(float s) => s >= From && s <= To;
}

/// <summary>
/// A level laid out along its path: the stretches between turns (a turn marker stands
/// <see cref="TurnLead"/> before the corner, the corner square belongs to the stretch before
/// it and the next stretch's road starts <see cref="CornerHalf"/> past the corner), every
/// placement in track coordinates, and the time at which she reaches any point of the path.
/// </summary>
public sealed class TrackShape
{
    public const float TurnLead = 2f;
    public const float CornerHalf = 3f;
    private const float Eps = 1e-3f;

    public List<Frame> Frames { get; } = new();
    /// <summary>Where stretch k+1 turns off stretch k, along stretch k.</summary>
    public List<float> Corners { get; } = new();
    public List<Placed> Items { get; } = new();
    public List<string> Problems { get; } = new();
    /// <summary>Per stretch, the spans she crosses on a log (slower).</summary>
    public List<List<Span>> LogSpans { get; } = new();
    private readonly List<double> _baseTime = new();

    public TrackShape(LevelFile level)
    {
        var all = level.Placements.ToList();
        Frames.Add(new Frame(level.Start, 0));
        var markers = all.Where(p => p.Template is PropShapes.TurnRight or PropShapes.TurnLeft).ToList();
        var used = new HashSet<Placement>();
        while (true)
        {
            var frame = Frames[^1];
            float from = Frames.Count == 1 ? float.NegativeInfinity : 0;
            Placement? next = null;
            float best = float.PositiveInfinity;
            foreach (var m in markers)
            {
                if (used.Contains(m) || Frame.Normalize(m.Yaw) != frame.Yaw) continue;
                var (s, l) = frame.Local(m.Position);
                if (s > from && MathF.Abs(l) < 0.5f && s < best) { best = s; next = m; }
            }
            if (next is null) break;
            used.Add(next);
            Corners.Add(best + TurnLead);
            Frames.Add(frame.Turned(best + TurnLead, next.Template == PropShapes.TurnRight));
        }
        foreach (var m in markers.Where(m => !used.Contains(m)))
            Problems.Add($"turn marker {m.Name} does not stand across the track on her way");

        foreach (var p in all)
        {
            Placed? at = null;
            for (int k = Frames.Count - 1; k >= 0 && at is null; k--)
            {
                var (s, l) = Frames[k].Local(p.Position);
                if (k > 0 && s < CornerHalf - Eps) continue;
                if (k < Frames.Count - 1 && s > Corners[k] + CornerHalf + Eps) continue;
                if (MathF.Abs(l) > 8f) continue;
                at = new Placed(p, k, s, l);
            }
            if (at is null) Problems.Add($"{p.Name} at ({p.Position.X}, {p.Position.Z}) lies on no stretch of the track");
            else Items.Add(at);
        }
        for (int k = 0; k < Frames.Count; k++) LogSpans.Add(new List<Span>());
    }

    public IEnumerable<Placed> Of(params string[] templates) => Items.Where(i => templates.Contains(i.Template));

    /// <summary>Called once the log spans are known: fixes the time at each corner.</summary>
    public void TimeCorners()
    {
        _baseTime.Clear();
        _baseTime.Add(0);
        for (int k = 1; k < Frames.Count; k++) _baseTime.Add(_baseTime[k - 1] + Along(k - 1, 0, Corners[k - 1]));
    }

    /// <summary>Seconds from the start to point <paramref name="s"/> of stretch <paramref name="k"/>.</summary>
    public double Time(int k, float s) => _baseTime[k] + Along(k, 0, s);

    public double Time(Placed p) => Time(p.Stretch, p.S);

    private double Along(int k, float from, float to)
    {
        double t = (to - from) / PropShapes.RunSpeed;
        foreach (var span in LogSpans[k])
        {
            float a = MathF.Max(from, span.From), b = MathF.Min(to, span.To);
            if (b > a) t += (b - a) * (1.0 / PropShapes.LogSpeed - 1.0 / PropShapes.RunSpeed);
        }
        return t;
    }
}
