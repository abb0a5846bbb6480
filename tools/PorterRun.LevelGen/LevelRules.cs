/*
 * Checks a level against the rules it must keep and collects each breach as a line of text. Check
 * lays the level out as a TrackShape, then runs one pass per topic, all adding to one shared
 * problem list. The seam pass must run first, because it records the log spans that the corner
 * times, and so later calls to Time, depend on. It also returns the supports over the gaps, which
 * the lead-in pass and the demand list use. The demands, sorted by time, then feed the spacing
 * test and the centre-line test. Shape repeats only the layout and timing steps for callers who
 * need no verdict.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace PorterRun.LevelGen;

/// <summary>
/// The rules every shipped level keeps, hand-made or generated: a track without cracks, gaps
/// she is led across, bags within reach and clear of the hazards beside them, a fair gate row,
/// no toll that empties both hands, time to react between demands, quiet starts and corners,
/// timed hazards with a window, no block twice in a row, and a run of 25 to 45 seconds. <see cref="Check"/> lists every breach, each
/// as one line naming the level and the node.
/// </summary>
public sealed class LevelRules(PropShapes shapes)
{
    public const float Grid = 0.5f;
    public const float MaxBagLateral = 2.1f;
    public const double ReactSeconds = 0.6;
    /// <summary>
    /// Both are in seconds of her running time, not distance; CheckQuiet compares them with times
    /// from TrackShape.
    /// </summary>
    public const double QuietStart = 3, QuietAfterTurn = 2;
    public const double MinWindow = 0.5;
    public const double MinSeconds = 25, MaxSeconds = 45;
    public const float GateLead = 6f;
    public const float BodyClearance = 0.15f;
    // How far along the track a bag is "beside" a hazard: her pick-up reach and the depths of
    // her body and of a barrier.
    private const float BesideSpan = 1.5f;
    /// <summary>
    /// Slack for float coordinates. It is applied in the level's favour, so a value that sits on
    /// its limit passes.
    /// </summary>
    private const float Eps = 1e-3f;
    /// <summary>
    /// The furthest her centre can be from the centre line with her body still on the track. Lanes
    /// are intervals of her centre between -Edge and Edge.
    /// </summary>
    private static readonly float Edge = PropShapes.TrackHalfWidth - PropShapes.BodyRadius;

    /// <summary>
    /// What counts as road in CheckSeams. Logs and wooden bridges are left out on purpose: counted
    /// as road, they would close the very gaps they must be matched against.
    /// </summary>
    private static readonly string[] Surfaces = [PropShapes.Road, PropShapes.RoadAlt, PropShapes.FinishGround, PropShapes.Bridge];
    /// <summary>
    /// What may not come during the quiet times. Adding a template here affects CheckQuiet only; a
    /// hazard that also limits her lane needs its own case in Demands.
    /// </summary>
    private static readonly string[] HazardTemplates =
        [PropShapes.Barrier, PropShapes.Cutter, PropShapes.Door, PropShapes.Pond, PropShapes.WidePond, PropShapes.Bar, PropShapes.ThrowSpot, PropShapes.WoodBridge, PropShapes.Log];

    /// <summary>Where she must be (her centre, across the track) as she passes something.</summary>
    private sealed record Demand(double Time, List<Span> Allowed, string What, float Leg);

    /// <summary>
    /// Returns an empty list when the level keeps the rules. The passes do not stop at a breach, so
    /// one misplaced road piece can show up in several lines.
    /// </summary>
    public List<string> Check(LevelFile level, int? number = null)
    {
        var track = new TrackShape(level);
        // The list starts as a copy of what the layout itself found wrong, so the passes below do
        // not add to the track's own list.
        var problems = new List<string>(track.Problems);
        // Without a given number, it is read from what follows the first five characters of the
        // name: "level12" gives 12. Anything that is not plain digits gives 0, which switches off
        // the rule for levels 3 and up below.
        int n = number ?? (int.TryParse(level.Name.AsSpan("level".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0);

        CheckNames(level, problems);
        var supports = CheckSeams(track, problems);
        // Has to stay between CheckSeams, which fills the log spans, and the first pass that asks
        // for a time.
        track.TimeCorners();
        CheckBags(track, problems);
        CheckClearance(track, problems);
        CheckLeadIns(track, supports, problems);
        CheckGates(track, problems);
        var demands = Demands(track, supports, problems);
        CheckSpacing(demands, problems);
        CheckQuiet(track, problems);
        CheckEconomy(track, problems);
        CheckBlocks(level, problems);
        // She starts on the centre line and keeps to it until her first turn (after a corner
        // she may come out anywhere across the track).
        double firstTurn = track.Frames.Count > 1 ? track.Time(0, track.Corners[0]) : double.PositiveInfinity;
        // Only standing demands count (leg 0), since a timed hazard may happen to be open when she
        // arrives. One of them must exclude lateral 0: a barrier blocking -1 to 1 does, one
        // blocking 0.5 to 2 does not. With no turn, the whole level is searched.
        if (n >= 3 && !demands.Any(d => d.Leg == 0 && d.Time < firstTurn && !d.Allowed.Any(a => a.Contains(0))))
            problems.Add("nothing on the centre line before the first turn stops a player who never steers");
        if (track.Of(PropShapes.Finish).FirstOrDefault() is { } finish)
        {
            // Both limits are allowed values: exactly 25 s or 45 s passes.
            double t = track.Time(finish);
            if (t < MinSeconds || t > MaxSeconds) problems.Add($"the finish line is {t:F1} s from the start (want {MinSeconds} to {MaxSeconds})");
        }
        return problems.Select(p => $"{level.Name}: {p}").ToList();
    }

    /// <summary>The level laid out along its path, with the log spans known, so that
    /// <see cref="TrackShape.Time(int, float)"/> counts her slower crossing of logs.</summary>
    public TrackShape Shape(LevelFile level)
    {
        // CheckSeams is called here for its side effect of filling the log spans; its problems go
        // into a list that is dropped.
        var track = new TrackShape(level);
        CheckSeams(track, new List<string>());
        track.TimeCorners();
        return track;
    }

    private static void CheckNames(LevelFile level, List<string> problems)
    {
        // Problem lines identify a node by its name alone, so a shared name would make them
        // ambiguous. A name used three times gives one line, not three.
        foreach (var twin in level.Placements.GroupBy(p => p.Name).Where(g => g.Count() > 1))
            problems.Add($"{twin.Count()} nodes are named \"{twin.Key}\"");
    }

    // Road pieces abut on the grid; each gap between them is crossed by a log or a wooden
    // bridge laid exactly over it. Returns, per stretch, the supports and the gap each spans.
    private List<(Placed Support, Span Gap)> CheckSeams(TrackShape track, List<string> problems)
    {
        // Holds one entry per support, so a gap with two logs side by side appears twice with the
        // same span. Callers group by stretch and gap to get it back as one crossing.
        var result = new List<(Placed, Span)>();
        for (int k = 0; k < track.Frames.Count; k++)
        {
            var pieces = new List<Span>();
            foreach (var p in track.Items.Where(i => i.Stretch == k && Surfaces.Contains(i.Template)))
            {
                // A bridge has its own fixed size; the other surfaces are unit pieces, sized by
                // their scale.
                var (width, length) = p.Template == PropShapes.Bridge ? (6f, shapes.BridgeLength) : Size(p.Item);
                // A piece that is turned, off centre or too narrow is reported and then left out
                // of the road, so the place it should cover may be reported as a gap as well.
                if (p.Item.Yaw != track.Frames[k].Yaw || MathF.Abs(p.L) > Eps || width < 2 * PropShapes.TrackHalfWidth - Eps)
                {
                    problems.Add($"{p.Name} does not cover the track's width along its stretch");
                    continue;
                }
                // Positions are piece centres: one at 10 with length 8 covers 6 to 14.
                var span = new Span(p.S - length / 2, p.S + length / 2);
                // The distance to the nearest grid line, turned back into units: 6.3 / 0.5 is
                // 12.6, which is 0.4 from 13, so the edge is 0.2 off. Such a piece still counts as
                // road.
                foreach (float edge in new[] { span.From, span.To })
                    if (MathF.Abs(edge / Grid - MathF.Round(edge / Grid)) * Grid > Eps)
                        problems.Add($"{p.Name} ends at {edge:F3}, off the {Grid} grid");
                pieces.Add(span);
            }
            if (pieces.Count == 0) { problems.Add($"stretch {k + 1} has no road"); continue; }
            pieces.Sort((a, b) => a.From.CompareTo(b.From));
            var merged = new List<Span> { pieces[0] };
            foreach (var p in pieces.Skip(1))
            {
                // Works only on pieces sorted by their start. The tolerance is far tighter than
                // Eps, so a crack of 0.0005 stays a gap and is reported. Max keeps the far end
                // when a short piece lies wholly inside an earlier one.
                if (p.From <= merged[^1].To + 1e-5f) merged[^1] = merged[^1] with { To = MathF.Max(merged[^1].To, p.To) };
                else merged.Add(p);
            }
            // Distances in a later stretch count from its corner. The corner square belongs to the
            // stretch before, so this road begins where that square ends, and the next check makes
            // the earlier road reach that far.
            if (k > 0 && MathF.Abs(merged[0].From - TrackShape.CornerHalf) > Eps)
                problems.Add($"stretch {k + 1}'s road starts {merged[0].From:F3} past its corner, not {TrackShape.CornerHalf}");
            if (k < track.Frames.Count - 1 && merged[^1].To < track.Corners[k] + TrackShape.CornerHalf - Eps)
                problems.Add($"stretch {k + 1}'s road ends at {merged[^1].To:F3}, before its corner square ends at {track.Corners[k] + TrackShape.CornerHalf}");
            if (k == 0 && !merged.Any(m => m.Contains(0))) problems.Add("there is no road under the start");

            var logs = track.Items.Where(i => i.Stretch == k && i.Template is PropShapes.Log or PropShapes.WoodBridge).ToList();
            // Only logs are tested for lying on road; a wooden bridge is meant to rest on it at
            // both ends.
            foreach (var log in logs.Where(l => l.Template == PropShapes.Log))
            {
                var span = LogSpan(log);
                foreach (var m in merged)
                    if (MathF.Min(m.To, span.To) - MathF.Max(m.From, span.From) > Eps)
                        problems.Add($"{log.Name} lies on the road over {MathF.Min(m.To, span.To) - MathF.Max(m.From, span.From):F2}");
            }
            for (int i = 1; i < merged.Count; i++)
            {
                var gap = new Span(merged[i - 1].To, merged[i].From);
                // A log's ends must meet the gap's ends. A bridge deck reaches 1 unit onto the
                // road each side: a deck of 12 centred at 50 runs from 44 to 56 and fits a gap
                // from 45 to 55.
                var over = logs.Where(l => l.Template == PropShapes.Log
                        ? MathF.Abs(LogSpan(l).From - gap.From) < Eps && MathF.Abs(LogSpan(l).To - gap.To) < Eps
                        : MathF.Abs(l.S - shapes.WoodDeck.Y / 2 + 1 - gap.From) < Eps && MathF.Abs(l.S + shapes.WoodDeck.Y / 2 - 1 - gap.To) < Eps)
                    .ToList();
                if (over.Count == 0)
                    problems.Add($"a gap from {gap.From:F3} to {gap.To:F3} along stretch {k + 1} is crossed by no log or bridge laid over it exactly");
                // The gap is timed at log speed only if there is no wooden bridge over it. This
                // adds to the track, so running CheckSeams twice on one track would record the
                // span twice.
                if (over.Count > 0 && over.All(o => o.Template == PropShapes.Log)) track.LogSpans[k].Add(gap);
                result.AddRange(over.Select(o => (o, gap)));
            }
        }
        return result;
    }

    /// <summary>
    /// Scale X is the width and Z the length; a placement without a scale is 1 by 1.
    /// </summary>
    private static (float Width, float Length) Size(Placement p) => p.Scale is Vector3 s ? (s.X, s.Z) : (1, 1);

    private static Span LogSpan(Placed log) => new(log.S - Size(log.Item).Length / 2, log.S + Size(log.Item).Length / 2);

    /// <summary>
    /// The X scale stretches the log model's own width, whereas its length is the Z scale itself.
    /// </summary>
    private float LogWidth(Placed log) => shapes.LogWidth * Size(log.Item).Width;

    private static void CheckBags(TrackShape track, List<string> problems)
    {
        foreach (var bag in track.Of(PropShapes.Bag))
            if (MathF.Abs(bag.L) > MaxBagLateral + Eps)
                problems.Add($"{bag.Name} lies {bag.L:F2} across the track, beyond {MaxBagLateral}");
    }

    // A bag beside a standing barrier or cutter holds her body at its lateral as she passes the
    // hazard: taken from its inner side it must still leave her body clear, with room to drift.
    private void CheckClearance(TrackShape track, List<string> problems)
    {
        // A cutter with no sweep setting counts as standing, because null is not true. Sweeping
        // cutters are judged by time in Demands instead.
        var standing = track.Items.Where(i => i.Template == PropShapes.Barrier
            || (i.Template == PropShapes.Cutter && i.Item.Override(Fields.CutterTarget, Fields.CutterSweeps)?.GetValue<bool>() != true)).ToList();
        foreach (var bag in track.Of(PropShapes.Bag))
            foreach (var h in standing.Where(h => h.Stretch == bag.Stretch && MathF.Abs(h.S - bag.S) <= BesideSpan))
            {
                float half = h.Template == PropShapes.Barrier ? shapes.BarrierWidth * Size(h.Item).Width / 2 : shapes.CutterReach;
                // The space between her body, centred on the bag, and the hazard's near side. With
                // a half width of 1, a body radius of 0.3 and a bag 1.4 from the hazard's centre,
                // 0.1 is left, under the 0.15 wanted. It is negative when they overlap.
                float clear = MathF.Abs(bag.L - h.L) - half - PropShapes.BodyRadius;
                if (clear < BodyClearance - Eps)
                    problems.Add($"{bag.Name} lies beside {h.Name}: taken, it leaves her body {clear:F2} clear of it (want {BodyClearance})");
            }
    }

    // She cannot steer on a log: at least one log of a gap has a line of bags in its lane that
    // ends before it; a wooden bridge has bags on its centre line before it.
    private void CheckLeadIns(TrackShape track, List<(Placed Support, Span Gap)> supports, List<string> problems)
    {
        var bags = track.Of(PropShapes.Bag).ToList();
        // Judged per gap, not per support: one log with a proper lead-in is enough, and its
        // neighbours may have none.
        foreach (var gap in supports.GroupBy(s => (s.Support.Stretch, s.Gap)))
        {
            int k = gap.Key.Stretch;
            bool fed = gap.Any(g =>
            {
                var s = g.Support;
                bool isLog = s.Template == PropShapes.Log;
                // Off a log onto a short island and onto the next log in the same lane.
                if (isLog && supports.Any(o => o.Support.Stretch == k && o.Support.Template == PropShapes.Log && MathF.Abs(o.Support.L - s.L) <= 0.35f
                        && o.Gap.To < g.Gap.From && o.Gap.To >= g.Gap.From - 5))
                    return true;
                // Where she steps on: a log starts at the gap, a bridge deck 1 unit before it.
                float entry = isLog ? g.Gap.From : g.Gap.From - 1;
                // Bags count if within 0.35 of the support's lane and between 12 and 1 units
                // before the entry. For a log entered at 40, bags at 33, 36 and 39 pass (three,
                // spread over 6); 35, 37 and 39 fail (spread over 4).
                var line = bags.Where(b => b.Stretch == k && MathF.Abs(b.L - s.L) <= 0.35f && b.S >= entry - 12 && b.S <= entry - 1 + Eps).Select(b => b.S).ToList();
                return isLog ? line.Count >= 3 && line.Max() - line.Min() >= 5 - Eps : line.Count >= 2;
            });
            if (!fed)
                problems.Add($"no line of bags leads into {string.Join(" or ", gap.Select(g => g.Support.Name))} (a log needs 3 over 5 units in its lane ending 1 before it, or a log in its lane just before; a wooden bridge 2 on its centre line)");
        }
    }

    private void CheckGates(TrackShape track, List<string> problems)
    {
        var gates = track.Of(PropShapes.Gate).ToList();
        // The row checks below assume three gates, so any other count ends the pass here.
        if (gates.Count != 3) { problems.Add($"{gates.Count} gates; a gate row has 3"); return; }
        var values = new List<(int Value, float L)>();
        foreach (var g in gates)
        {
            // The value comes from the name: "gate_3" is 3. Signs and spaces are refused. A
            // misnamed gate adds no value, which is why the best-gate check below asks for three
            // values.
            if (!(g.Name.StartsWith("gate_", StringComparison.Ordinal) && int.TryParse(g.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= 2 and <= 5))
            {
                problems.Add($"{g.Name}: a gate is named gate_N with N from 2 to 5");
                continue;
            }
            values.Add((v, g.L));
            // The label must show the number the name carries, or the player would see another
            // value than the one checked here.
            string? material = g.Item.Override(Fields.GateLabelTarget, Fields.Material)?.GetValue<string>();
            if (material != $"Materials/gate_label_{v}") problems.Add($"{g.Name} shows \"{material}\", not Materials/gate_label_{v}");
            if (!track.Of(PropShapes.GatePlate).Any(p => p.Name == $"chamberlain_{v}" && MathF.Abs(p.L - g.L) < Eps))
                problems.Add($"{g.Name} has no plate chamberlain_{v} in front of it");
        }
        if (values.Select(v => v.Value).Distinct().Count() != values.Count) problems.Add("two gates of the row show the same value");
        // Rounding absorbs float noise before the exact comparison; sorting lets the gates be
        // listed in any order in the file.
        var lanes = gates.Select(g => MathF.Round(g.L, 3)).Order().ToList();
        if (!lanes.SequenceEqual([-2f, 0f, 2f]) || gates.Select(g => (g.Stretch, MathF.Round(g.S, 3))).Distinct().Count() != 1)
            problems.Add("the gates do not stand side by side at -2, 0 and 2");
        if (values.Count == 3 && values.MaxBy(v => v.Value).L == 0) problems.Add("the best gate stands on the centre line");
        if (track.Of(PropShapes.Finish).FirstOrDefault() is not { } finish) { problems.Add("there is no finish line"); return; }
        // Distances can be compared only within one stretch, so the stretch is tested first.
        if (finish.Stretch != gates[0].Stretch || finish.S - gates[0].S < GateLead - Eps)
            problems.Add($"the gates stand {finish.S - gates[0].S:F1} before the finish line (want at least {GateLead})");
        if (!track.Of(PropShapes.FinishGround).Any(f => f.S > finish.S)) problems.Add("there is no finish platform past the finish line");
    }

    /// <summary>
    /// Turns each obstacle into the moment she meets it and the lanes her centre may then be in.
    /// Leg is 0 for what stands still, and the time of one sweep for what moves. Sorted by time, as
    /// CheckSpacing requires.
    /// </summary>
    private List<Demand> Demands(TrackShape track, List<(Placed Support, Span Gap)> supports, List<string> problems)
    {
        var demands = new List<Demand>();
        var whole = new Span(-Edge, Edge);
        foreach (var h in track.Items)
        {
            switch (h.Template)
            {
                case PropShapes.Barrier:
                {
                    // The barrier is widened by her body radius so that she can be treated as a
                    // point from here on.
                    float half = shapes.BarrierWidth * Size(h.Item).Width / 2 + PropShapes.BodyRadius;
                    demands.Add(new Demand(track.Time(h), Minus(whole, new Span(h.L - half, h.L + half)), h.Name, 0));
                    break;
                }
                case PropShapes.Cutter:
                {
                    float reach = shapes.CutterReach + PropShapes.BodyRadius;
                    var moving = h.Item.Override(Fields.CutterTarget, Fields.CutterSweeps)?.GetValue<bool>() == true;
                    if (!moving) { demands.Add(new Demand(track.Time(h), Minus(whole, new Span(h.L - reach, h.L + reach)), h.Name, 0)); break; }
                    float leg = h.Item.OverrideFloat(Fields.CutterTarget, Fields.CutterSweepTime, 0.25f);
                    float other = h.L;
                    // The sweep's target is a position, of which only the lateral part in this
                    // stretch matters. Without one, the cutter is taken to stay at its own
                    // lateral.
                    if (h.Item.Override(Fields.CutterTarget, Fields.CutterSweepTo) is JsonArray a)
                        other = track.Frames[h.Stretch].Local(new Vector3((float)a[0]!.GetValue<double>(), 0, (float)a[2]!.GetValue<double>())).L;
                    float lo = MathF.Min(h.L, other), hi = MathF.Max(h.L, other);
                    // Cuts out only what is blocked at both ends of the sweep, and so throughout
                    // it. With reach 1, a sweep from -0.5 to 0.5 always blocks -0.5 to 0.5; one
                    // from -2 to 2 blocks no lane all the time, so the whole width stays allowed.
                    var always = hi - reach < lo + reach ? Minus(whole, new Span(hi - reach, lo + reach)) : new List<Span> { whole };
                    demands.Add(new Demand(track.Time(h), always, h.Name, leg));
                    // A sweep that does not cross the centre line skips the window test.
                    if (lo < 0 && hi > 0) CheckWindow(h.Name, h.L, other, leg, shapes.CutterReach, problems);
                    break;
                }
                case PropShapes.Door:
                {
                    float leg = h.Item.OverrideFloat(Fields.DoorTarget, Fields.DoorSlideTime, 1.5f);
                    var (low, high) = shapes.DoorTravel;
                    bool startsRight = h.Item.OverrideFloat(Fields.DoorTarget, Fields.DoorStartSide, 0) == 1;
                    // A door rules out no lane for good, so its demand allows the whole width and
                    // matters only through its leg; CheckWindow judges the opening.
                    demands.Add(new Demand(track.Time(h), new List<Span> { whole }, h.Name, leg));
                    CheckWindow(h.Name, startsRight ? high : low, startsRight ? low : high, leg, shapes.DoorPanelWidth / 2, problems);
                    break;
                }
            }
        }
        foreach (var gap in supports.GroupBy(s => (s.Support.Stretch, s.Gap)))
        {
            // A log allows her centre anywhere on its width. On a bridge she must keep far enough
            // from the rails for her hands to pass, with 0.12 to spare.
            var lanes = gap.Select(g => g.Support.Template == PropShapes.Log
                    ? new Span(g.Support.L - LogWidth(g.Support) / 2, g.Support.L + LogWidth(g.Support) / 2)
                    : new Span(-(shapes.WoodRail - PropShapes.HandReach - 0.12f), shapes.WoodRail - PropShapes.HandReach - 0.12f))
                .ToList();
            float entry = gap.First().Support.Template == PropShapes.Log ? gap.Key.Gap.From : gap.Key.Gap.From - 1;
            demands.Add(new Demand(track.Time(gap.Key.Stretch, entry), lanes, string.Join("/", gap.Select(g => g.Support.Name)), 0));
        }
        // At least one single lane must be 0.3 wide; several narrower ones do not add up. An empty
        // list fails too.
        foreach (var d in demands)
            if (!d.Allowed.Any(a => a.Length >= 0.3f)) problems.Add($"{d.What} leaves no lane for her body");
        return demands.OrderBy(d => d.Time).ToList();
    }

    /// <summary>
    /// Leaves two, one or no lanes. The clamps handle a cut reaching past the track: -2 to 2 less
    /// 0.5 to 3 leaves -2 to 0.5, and a cut wholly outside leaves everything.
    /// </summary>
    private static List<Span> Minus(Span whole, Span cut)
    {
        var left = new List<Span>();
        if (cut.From > whole.From) left.Add(new Span(whole.From, MathF.Min(cut.From, whole.To)));
        if (cut.To < whole.To) left.Add(new Span(MathF.Max(cut.To, whole.From), whole.To));
        return left.Where(s => s.Length > 0).ToList();
    }

    // A hazard moving from a to b in one leg and back: some lane must stay open for 0.5 s.
    private static void CheckWindow(string name, float a, float b, float leg, float half, List<string> problems)
    {
        const int Steps = 400;
        double best = 0;
        // Tries lanes 0.05 apart; Eps keeps the last one at the far edge despite rounding in the
        // sum.
        for (float x = -Edge; x <= Edge + Eps; x += 0.05f)
        {
            int run = 0, longest = 0, first = -1;
            for (int i = 0; i < 2 * Steps; i++)
            {
                // Out and back: u climbs from 0 to 1 over the first 400 samples and falls again,
                // so sample 600 is halfway back at 0.5.
                float u = i < Steps ? i / (float)Steps : 2 - i / (float)Steps;
                float c = a + (b - a) * u;
                bool open = MathF.Abs(c - x) >= half + PropShapes.BodyRadius;
                if (open) { run++; longest = Math.Max(longest, run); }
                else { if (first < 0) first = run; run = 0; }
            }
            // The run still open at the end continues into the one that opened the cycle, so they
            // are added. A lane that was not blocked once counts as open for the full cycle.
            if (first >= 0) longest = Math.Max(longest, run + first); // the window wraps round the cycle
            else longest = 2 * Steps;
            // Samples to seconds: with a leg of 1 s, 200 open samples are 0.5 s. At a leg of 0.25
            // s a full cycle is just 0.5 s, which is why the comparison below allows a tiny
            // rounding error.
            best = Math.Max(best, longest * leg / Steps);
        }
        if (best < MinWindow - 1e-6) problems.Add($"{name} leaves no lane open for {MinWindow} s (at best {best:F2} s)");
    }

    // Two demands less than 0.6 s apart must share a lane; a timed hazard needs its own leg
    // of time after the last standing demand, to be read.
    private static void CheckSpacing(List<Demand> demands, List<string> problems)
    {
        // Relies on the demands being in time order: the time differences are then not negative,
        // and the inner loop can stop by distance in time.
        for (int i = 0; i < demands.Count; i++)
            for (int j = i + 1; j < demands.Count && demands[j].Time - demands[i].Time < Math.Max(ReactSeconds, demands[j].Leg); j++)
            {
                var (a, b) = (demands[i], demands[j]);
                // A timed hazard after a standing one is held to its leg. The pair is then done,
                // so it is not reported a second time for its lanes.
                if (b.Leg > 0 && a.Leg == 0 && b.Time - a.Time < Math.Max(ReactSeconds, b.Leg))
                {
                    problems.Add($"{b.What} comes {b.Time - a.Time:F2} s after {a.What}, less than its leg of {b.Leg:F2} s");
                    continue;
                }
                if (b.Time - a.Time >= ReactSeconds) continue;
                // Lanes must overlap by at least 0.1 to count as shared: -1.5 to -0.2 and -0.25 to
                // 1.5 overlap by 0.05 and do not.
                bool shared = a.Allowed.Any(x => b.Allowed.Any(y => MathF.Min(x.To, y.To) - MathF.Max(x.From, y.From) >= 0.1f));
                if (!shared) problems.Add($"{a.What} and {b.What} need different lanes {b.Time - a.Time:F2} s apart (want {ReactSeconds} s)");
            }
    }

    private static void CheckQuiet(TrackShape track, List<string> problems)
    {
        var turns = track.Of(PropShapes.TurnRight, PropShapes.TurnLeft).Select(track.Time).ToList();
        foreach (var h in track.Of(HazardTemplates))
        {
            // Time gives the moment at the centre, so half the log's length at log speed is taken
            // off to get when she steps on. A wooden bridge is counted from 6 units before its
            // centre, at running speed.
            double t = track.Time(h) - (h.Template == PropShapes.Log ? Size(h.Item).Length / 2 / PropShapes.LogSpeed : 0);
            if (h.Template == PropShapes.WoodBridge) t -= 6 / PropShapes.RunSpeed;
            if (t < QuietStart) problems.Add($"{h.Name} comes {t:F2} s after the start (want {QuietStart} s of bags only)");
            // The 0.05 s catches a hazard right at the corner: for a turn at 10 s, anything after
            // 9.95 s and before 12 s is reported.
            foreach (double turn in turns)
                if (t > turn - 0.05 && t < turn + QuietAfterTurn) problems.Add($"{h.Name} comes {t - turn:F2} s after a turn (want {QuietAfterTurn} s)");
        }
    }

    // Walk her path taking every bag (at most 10 a hand): each toll she cannot avoid (a wide
    // pond, a row of throw spots) must leave her a bag, and a delivery takes one from each hand.
    private static void CheckEconomy(TrackShape track, List<string> problems)
    {
        var events = new List<(double Time, string What, string Name)>();
        foreach (var b in track.Of(PropShapes.Bag)) events.Add((track.Time(b), "bag", b.Name));
        foreach (var d in track.Of(PropShapes.Delivery)) events.Add((track.Time(d), "delivery", d.Name));
        foreach (var p in track.Of(PropShapes.WidePond)) events.Add((track.Time(p), "toll", p.Name));
        // Spots at the same distance form a row, which is one toll however many it has. It counts
        // as unavoidable when its laterals, rounded to whole units, take three or more values,
        // such as -2, 0 and 2.
        foreach (var row in track.Of(PropShapes.ThrowSpot).GroupBy(t => (t.Stretch, MathF.Round(t.S, 2))))
            if (row.Select(t => MathF.Round(t.L)).Distinct().Count() >= 3) events.Add((track.Time(row.First()), "toll", row.First().Name));
        // Both hands together, hence the cap of 20. As she is assumed to take every bag, this is
        // the most she can hold; a player who misses some has less.
        int held = 0;
        foreach (var e in events.OrderBy(e => e.Time))
        {
            switch (e.What)
            {
                case "bag": held = Math.Min(held + 1, 20); break;
                case "delivery": held -= Math.Min(held, 2); break;
                default:
                    // A toll costs one bag, so two are needed to keep one. Three bags, then a
                    // delivery, leave 1, and a toll after that is reported. The count goes on from
                    // 0, so later tolls are judged too.
                    if (held < 2) problems.Add($"{e.Name} is a toll she cannot avoid, met with at most {held} bag(s)");
                    held = Math.Max(held - 1, 0);
                    break;
            }
        }
    }

    private static void CheckBlocks(LevelFile level, List<string> problems)
    {
        // Blocks passes over sections without a kind, so plain placements between two blocks of
        // the same kind do not keep them from counting as neighbours.
        var blocks = level.Blocks.ToList();
        if (blocks.Count == 0) { problems.Add("the level names none of its blocks (\"// block: kind\" comments)"); return; }
        for (int i = 1; i < blocks.Count; i++)
            if (blocks[i] == blocks[i - 1]) problems.Add($"block \"{blocks[i]}\" twice in a row");
    }
}
