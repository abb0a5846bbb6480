using System.Globalization;
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// Spots that break the spacing rule: two demands (a standing hazard her body must leave, a log
/// she must be lined up with) less than 0.6 s apart whose open lanes do not meet, so she must
/// change lanes faster than a player can react. Time runs at her speed on the ground and on logs.
/// </summary>
internal static class LevelMapSpacing
{
    public const double MinSeconds = 0.6;
    // Her body's half width with a little room, and how far her centre may go toward the edge.
    private const float Body = 0.26f + 0.15f, Edge = 3f - 0.26f;
    // Things this close along the track are one demand.
    private const float Together = 0.5f;
    private static readonly float GroundSpeed = Tuning.RunSpeed * 0.02f, LogSpeed = Tuning.LogSpeed * 0.02f;

    private readonly record struct Demand(float Along, List<(float Low, float High)> Open);

    public static List<MapFlag> Flags(SceneObject level, IReadOnlyList<MapPanel> panels)
    {
        var flags = new List<MapFlag>();
        var blocks = new List<MapArea>();
        foreach (var o in level.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            // Standing hazards her body must keep out of; the bar overhead and moving ones are timed, not lanes.
            if (o.GetComponent<Hazard>() is { } h && h is not Door && h is not Cutter { Sweeps: true } && h.MapLook != Barrier.Bar
                && h.MapAreaOf(LevelMap.FromBox(o, o.GetComponent<BoxCollider>())) is { } area)
                blocks.Add(area);
        }
        var logs = level.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.Tag == Tags.Footlog)
            .Select(o => LevelMap.FromBox(o, o.GetComponent<BoxCollider>())).OfType<MapArea>().ToList();

        foreach (var panel in panels)
        {
            float middle = (panel.Min.X + panel.Max.X) / 2;
            bool Here(MapArea a) => panel.ToPanel(a.Center) is var q && q.Y >= panel.Min.Y && q.Y <= panel.Max.Y && q.X >= panel.Min.X && q.X <= panel.Max.X;
            var demands = new List<(float Along, List<(float, float)> Shut, List<(float, float)>? Only)>();
            foreach (var b in blocks.Where(Here))
            {
                var (along, low, high) = Span(panel, b);
                demands.Add((along.Low, [(low - Body, high + Body)], null));
            }
            var logSpans = new List<(float Low, float High)>();
            foreach (var l in logs.Where(Here))
            {
                var (along, low, high) = Span(panel, l);
                logSpans.Add(along);
                demands.Add((along.Low, [], [(low, high)]));
            }

            // Merge what stands together, then compare each demand with the next.
            var merged = new List<Demand>();
            foreach (var d in demands.OrderBy(d => d.Along))
            {
                var open = d.Only ?? Subtract([(middle - Edge, middle + Edge)], d.Shut);
                if (merged.Count > 0 && d.Along - merged[^1].Along < Together)
                    merged[^1] = merged[^1] with { Open = Intersect(merged[^1].Open, open) };
                else merged.Add(new Demand(d.Along, open));
            }
            for (int i = 1; i < merged.Count; i++)
            {
                var (a, b) = (merged[i - 1], merged[i]);
                double seconds = Seconds(a.Along, b.Along, logSpans);
                if (seconds >= MinSeconds || Intersect(a.Open, b.Open).Count > 0) continue;
                var at = panel.Origin + panel.Up * b.Along + panel.Right * middle;
                flags.Add(new MapFlag(at, string.Create(CultureInfo.InvariantCulture, $"{seconds:0.00} s to change lanes")));
            }
        }
        return flags;
    }

    private static double Seconds(float from, float to, List<(float Low, float High)> logs)
    {
        float onLogs = 0;
        foreach (var (low, high) in logs) onLogs += MathF.Max(0, MathF.Min(to, high) - MathF.Max(from, low));
        onLogs = MathF.Min(onLogs, to - from);
        return (to - from - onLogs) / GroundSpeed + onLogs / LogSpeed;
    }

    /// <summary>Where an area lies in a panel: its along span and its across span.</summary>
    private static ((float Low, float High) Along, float Low, float High) Span(MapPanel panel, MapArea a)
    {
        var r = a.Right * a.Half.X;
        var f = new Vector2(-a.Right.Y, a.Right.X) * a.Half.Y;
        float alongLow = float.MaxValue, alongHigh = float.MinValue, low = float.MaxValue, high = float.MinValue;
        foreach (var c in (ReadOnlySpan<Vector2>)[a.Center - r - f, a.Center + r - f, a.Center + r + f, a.Center - r + f])
        {
            var q = panel.ToPanel(c);
            (alongLow, alongHigh) = (MathF.Min(alongLow, q.Y), MathF.Max(alongHigh, q.Y));
            (low, high) = (MathF.Min(low, q.X), MathF.Max(high, q.X));
        }
        return ((alongLow, alongHigh), low, high);
    }

    // Lanes at least as wide as a body's centre needs to be somewhere (a tenth of a unit).
    private const float Narrowest = 0.1f;

    private static List<(float, float)> Subtract(List<(float Low, float High)> open, List<(float Low, float High)> shut)
    {
        foreach (var (sl, sh) in shut)
        {
            var next = new List<(float, float)>();
            foreach (var (l, h) in open)
            {
                if (sh <= l || sl >= h) { next.Add((l, h)); continue; }
                if (sl - l >= Narrowest) next.Add((l, sl));
                if (h - sh >= Narrowest) next.Add((sh, h));
            }
            open = next;
        }
        return open;
    }

    private static List<(float, float)> Intersect(List<(float Low, float High)> a, List<(float Low, float High)> b)
    {
        var both = new List<(float, float)>();
        foreach (var (al, ah) in a)
            foreach (var (bl, bh) in b)
                if (MathF.Min(ah, bh) - MathF.Max(al, bl) >= Narrowest) both.Add((MathF.Max(al, bl), MathF.Min(ah, bh)));
        return both;
    }
}
