/*
 * Lays out a level's bags, hazards, corners and gate row, one method per block. Generate picks
 * most blocks through its Kinds and Collects tables and calls Delivery, TurnBlock and Gates
 * itself. A block copies the cursor into b, opens a section with _b.Begin, adds props at s along
 * and l across the current stretch, then moves the cursor on. A table block's name must equal the
 * kind it passes to Begin, since Generate and TrimToBudget compare the two. _rng is shared with
 * Generate, so an added, dropped or reordered draw changes the rest of the level for the same
 * seed.
 */
using System.Text.Json.Nodes;

namespace PorterRun.LevelGen;

// The building blocks. Each starts at the cursor, keeps its first demand at least 4 units in
// and leaves 3 units of calm at its end, so two blocks never crowd each other's demands.
public sealed partial class Generator
{
    private const float Lead = 4f;

    /// <summary>
    /// The start side lr is 0 or 1. Rounding in double gives the JSON a short decimal such as 1.37
    /// instead of a float's long tail.
    /// </summary>
    private static JsonObject Door(int lr, float time) =>
        new() { [Fields.DoorTarget] = new JsonObject { [Fields.DoorStartSide] = lr, [Fields.DoorSlideTime] = Math.Round(time, 2) } };

    /// <summary>
    /// The end point is in world coordinates, so callers convert it with _b.World first; plain s
    /// and l would be wrong on a turned or later stretch.
    /// </summary>
    private static JsonObject Sweep(Vector3 to, float time) =>
        new() { [Fields.CutterTarget] = new JsonObject { [Fields.CutterSweeps] = true, [Fields.CutterSweepTo] = new JsonArray(Math.Round((double)to.X, 3), Math.Round((double)to.Y, 3), Math.Round((double)to.Z, 3)), [Fields.CutterSweepTime] = Math.Round(time, 2) } };

    private static JsonObject GateLabel(int v) =>
        new() { [Fields.GateLabelTarget] = new JsonObject { [Fields.Material] = $"Materials/gate_label_{v}" } };

    // ---- bags only -------------------------------------------------------------------------

    private void BagArc()
    {
        float b = _b.Cursor, side = Side(), reach = 1.6f + (float)_rng.NextDouble() * 0.5f;
        int count = 4;
        _b.Begin("bag_arc", "Collect: an arc of bags out to one side and back");
        // Half a sine wave over four bags: i = 0 and 3 land on the centre line, i = 1 and 2 at
        // 0.87 of reach. With the largest reach, 2.1, that is about 1.8 out.
        for (int i = 0; i < count; i++)
            _b.Bag(b + 2 + 3.5f * i, side * reach * MathF.Sin(MathF.PI * i / (count - 1)));
        // The last bag stands at 2 + 10.5 = 12.5, so the block is 15.5 long before Advance puts
        // its end on the grid.
        Advance(b, 2 + 3.5f * (count - 1) + 3);
    }

    private void BagZigzag()
    {
        float b = _b.Cursor, side = Side();
        int count = 4;
        _b.Begin("bag_zigzag", "Collect: bags from side to side, one for each hand in turn");
        for (int i = 0; i < count; i++) _b.Bag(b + 2 + 3.5f * i, (i % 2 == 0 ? side : -side) * 1.2f);
        Advance(b, 2 + 3.5f * (count - 1) + 3);
    }

    private void BagLanes()
    {
        float b = _b.Cursor, side = Side();
        _b.Begin("bag_lanes", "Collect: two lanes to choose from, one holding a bag more");
        // Three bags at b + 2, 5.5 and 9 on one side stand against a single one at b + 4 on the
        // other.
        for (int i = 0; i < 3; i++) _b.Bag(b + 2 + 3.5f * i, side * 1.8f);
        _b.Bag(b + 4, -side * 1.8f);
        Advance(b, 2 + 7 + 3);
    }

    // ---- standing hazards ------------------------------------------------------------------

    private void BarrierLine()
    {
        float b = _b.Cursor, side = Side();
        int count = _d >= 0.5f ? 2 : 1;
        _b.Begin("barrier_line", count == 1 ? "Test: a line of bags runs at a barrier; leave it in time" : "Test: a slalom, each line of bags running at a barrier");
        float s = b + 2;
        for (int i = 0; i < count; i++)
        {
            // The room between the last bag and the barrier shrinks with _d: 8 at 0, about 6.1 at
            // 0.5, 4.2 at 1, give or take 0.2.
            float gap = By(8f, 4.2f) + Jitter(0.2f);
            _b.Bag(s + 2, side * 1.8f);
            _b.Bag(s + 7, side * 1.6f);
            float at = s + 7 + gap;
            _b.Put(PropShapes.Barrier, "barrier", at, side * 1.8f);
            Standing(at - b);
            _b.Bag(at + 1.5f, -side * 0.6f);
            // The next line of bags starts 8 past this barrier and, with side flipped, on the side
            // that was open here.
            s = at + 8;
            side = -side;
        }
        // The loop has already stepped s 8 past the last barrier, so that step is taken back
        // before the tail is added.
        Advance(b, s - 8 - b + 5 + 3);
    }

    /// <summary>
    /// Generate also calls this directly when the first turn is due and nothing has yet stood on
    /// the centre line, without the unlock check. It must therefore work at any _d and keep its
    /// barrier at l = 0.
    /// </summary>
    private void CentreBarrier()
    {
        // A bag she takes from its inner side puts her body that much nearer the barrier: gentle
        // levels use a narrower barrier so even that stays clear.
        float b = _b.Cursor, scale = By(0.8f, 1.35f);
        float half = shapes.BarrierWidth * scale / 2;
        // Measured from the barrier's scaled edge, so the bags move out as it widens. The margin
        // on top of 0.5 falls from 0.7 to 0.15 with _d, and the cap keeps the bag within the
        // lateral limit.
        float bagAt = MathF.Min(LevelRules.MaxBagLateral, half + 0.5f + By(0.7f, 0.15f));
        float at = b + 10;
        _b.Begin("centre_barrier", "Test: a barrier in the middle with bags close beside it: take one side");
        // Gentle: a line leads out of the centre first; harder: a bag on the centre line, late.
        float lead = Side();
        // The late centre bag comes 5.2 units before the barrier at _d = 0.45 and 4.2 at 1. In
        // this branch lead only decides which side's bag comes first.
        if (_d >= 0.45f) _b.Bag(at - By(6f, 4.2f), 0);
        else
        {
            _b.Bag(at - 9, lead * 1.2f);
            _b.Bag(at - 6, lead * bagAt);
        }
        _b.Bag(at - 1, lead * bagAt);
        _b.Bag(at + 1, -lead * bagAt);
        _b.Put(PropShapes.Barrier, "barrier", at, 0, new Vector3(MathF.Round(scale, 2), 1, 1));
        Standing(at - b);
        _b.Bag(at + 6, 0);
        Advance(b, at + 6 - b + 3);
    }

    private void Chicane()
    {
        float b = _b.Cursor, side = Side(), apart = By(9f, 5.5f);
        // Barrier a is fixed at b + 8 and only the distance to c tightens, from 9 to 5.5. The
        // barriers lean to opposite sides, and the bags at 1.8 mark the open side of each.
        float a = b + 8, c = a + apart;
        _b.Begin("chicane", "Test: a chicane of two wide barriers");
        _b.Bag(a - 3, side * 1.8f);
        _b.Put(PropShapes.Barrier, "barrier", a, -side * 1.3f, new Vector3(1.4f, 1, 1));
        _b.Bag(a + 1, side * 1.8f);
        _b.Bag(c - 1, -side * 1.8f);
        _b.Put(PropShapes.Barrier, "barrier", c, side * 1.3f, new Vector3(1.4f, 1, 1));
        _b.Bag(c + 2, -side * 1.8f);
        Standing(c - b);
        Advance(b, c + 2 - b + 3);
    }

    /// <summary>
    /// Listed in CentreStoppers, so Generate counts on the last cutter standing at l = 0 to stop a
    /// player who never steers.
    /// </summary>
    private void Cutters()
    {
        float b = _b.Cursor, pair = b + 7, apart = By(12f, 7.5f), centre = pair + apart;
        // Clears the blade's reach by 0.5 plus a margin that falls from 0.45 to 0.15 with _d,
        // capped at the lateral limit.
        float beside = MathF.Min(LevelRules.MaxBagLateral, shapes.CutterReach + 0.5f + By(0.45f, 0.15f));
        _b.Begin("cutters", "Test: two standing cutters with bags between them, then one in the middle with a bag on either side");
        _b.Bag(pair, 0);
        _b.Put(PropShapes.Cutter, "cutter", pair, -2.1f);
        _b.Put(PropShapes.Cutter, "cutter", pair, 2.1f);
        _b.Bag(centre - 1, -beside);
        _b.Bag(centre - 1, beside);
        _b.Put(PropShapes.Cutter, "cutter", centre, 0);
        Standing(centre - b);
        _b.Bag(centre + 4.5f, 0);
        Advance(b, centre + 4.5f - b + 3);
    }

    private void GreedyBar()
    {
        float b = _b.Cursor, side = Side();
        // Gives 3 to 5 bags. At _d = 0.3, 2 * _d rounds to 1, so four bags stand at 2, 4.5, 7 and
        // 9.5 and the bar at 14.5.
        int count = 3 + (int)MathF.Round(2 * _d);
        _b.Begin("greedy_bar", "Test: a line of bags for one hand, then the bar that clips a stack of six");
        for (int i = 0; i < count; i++) _b.Bag(b + 2 + 2.5f * i, side * 0.9f);
        float bar = b + 2 + 2.5f * (count - 1) + 5;
        _b.Put(PropShapes.Bar, "bar", bar, 0);
        _b.Bag(bar + 3, -side * 0.9f);
        Advance(b, bar + 3 - b + 3);
    }

    // ---- ponds ---------------------------------------------------------------------------

    private void HalfPonds()
    {
        float b = _b.Cursor, side = Side();
        int count = _d >= 0.4f ? 2 : 1;
        // Puts the pond's outer edge exactly on the edge of the track, leaving the other side
        // open.
        float lane = PropShapes.TrackHalfWidth - shapes.PondSize.X / 2;
        _b.Begin("half_ponds", count == 1 ? "A half pond with a bag just behind it: go round or pay a bag" : "A chicane of two half ponds, each with a bag just behind it");
        float s = b + 7;
        _b.Bag(b + 3, -side * 1.5f);
        for (int i = 0; i < count; i++)
        {
            _b.Put(PropShapes.Pond, "pond", s, side * lane);
            _b.Bag(s + 4.5f, side * 1.3f);
            s += 7;
            side = -side;
        }
        // s is one step past the last pond. With two ponds it ends at b + 21, so the last bag is
        // at 18.5 and the block is 21.5 long.
        Advance(b, s - 7 + 4.5f - b + 3);
    }

    private void WidePond()
    {
        float b = _b.Cursor, side = Side();
        _b.Begin("wide_pond", "A pond across the whole track: it always takes a bag");
        _b.Bag(b + 4, side * 0.6f);
        // Shares the "pond" name counter with the half ponds but not their template: TrimToBudget
        // counts this as one bag lost, and two PropShapes.Pond props as one.
        _b.Put(PropShapes.WidePond, "pond", b + 9, 0);
        _b.Bag(b + 13, -side * 1.2f);
        Advance(b, 13 + 3);
    }

    // ---- gaps ----------------------------------------------------------------------------

    private void LogGap()
    {
        float b = _b.Cursor;
        // Below 0.3 the style is 0 with no draw; from 0.3 to 0.55 it is 0 or 1; above that 1 or 2.
        int style = _d < 0.3f ? 0 : _d < 0.55f ? _rng.Next(2) : 1 + _rng.Next(2);
        float width = MathF.Round(By(1.5f, 1f), 2);
        float length = LevelBuilder.OnGrid(By(4f, 12f));
        float side = Side();
        // The leading bags use this lane too, so in style 0 it has to match the logs placed at 1.5
        // on either side.
        float lane = style switch { 0 => side * 1.5f, 1 => side * 1.2f, _ => side * 0.8f };
        float from = b + 8.5f;
        _b.Begin("log_gap", style switch
        {
            0 => "Test: a gap with a log on each side; the bags lead onto one",
            1 => "Test: a gap with one log off the centre line; the bags lead onto it",
            _ => "Test: a log run: a log, an island, a log",
        });
        // Counts back from the edge: the bags stand 6.5, 4 and 1.5 before the gap.
        for (int i = 0; i < 3; i++) _b.Bag(from - 1.5f - 2.5f * (2 - i), lane);
        var scale = (float len) => new Vector3(width, 1, len);
        float to;
        if (style < 2)
        {
            to = from + length;
            _b.Gap(from, to);
            if (style == 0)
            {
                _b.Put(PropShapes.Log, "log", (from + to) / 2, -1.5f, scale(length));
                _b.Put(PropShapes.Log, "log", (from + to) / 2, 1.5f, scale(length));
            }
            else _b.Put(PropShapes.Log, "log", (from + to) / 2, lane, scale(length));
        }
        else
        {
            // The log run ignores length: it is 7 + 4 + 7 = 18 units at any _d, and only the log
            // width gets harder.
            const float Piece = 7f, Island = 4f;
            float mid = from + Piece;
            to = mid + Island + Piece;
            _b.Gap(from, mid);
            _b.Gap(mid + Island, to);
            _b.Put(PropShapes.Log, "log", from + Piece / 2, lane, scale(Piece));
            _b.Bag(mid + Island / 2, lane);
            _b.Put(PropShapes.Log, "log", to - Piece / 2, lane, scale(Piece));
        }
        Standing(from - b);
        // Builder.Seconds charges this distance at the slower log speed, which Generate uses to
        // end the level on time. The 14 is two Pieces without the island, so it must change with
        // Piece.
        _b.OnLogs += style < 2 ? length : 14;
        Advance(b, to - b + 5);
    }

    private void PlankBridge()
    {
        float b = _b.Cursor;
        int rows = 1 + (_d >= 0.3f ? 1 : 0) + (_d >= 0.6f ? 1 : 0);
        int pieces = rows + 1;
        float length = pieces * shapes.BridgeLength;
        float from = b + 9, to = from + length;
        _b.Begin("plank_bridge", rows == 1 ? "A plank bridge with a row of gaps: drop a bag to cross" : $"A plank bridge with {rows} rows of gaps, a bag each");
        _b.Bag(b + 4.5f, -0.9f);
        _b.Bag(b + 7, 0.9f);
        // NoRoad only leaves the road out, so the water is placed by hand on the next line.
        _b.NoRoad(from, to);
        _b.Put(PropShapes.Water, "water", (from + to) / 2, 0, new Vector3(14, 1, length));
        for (int i = 0; i < pieces; i++) _b.Put(PropShapes.Bridge, "bridge", from + shapes.BridgeLength * (i + 0.5f), 0);
        // Rows start 2.5 onto the bridge and divide the length less 3 evenly; with two rows the
        // second is at 2.5 + (length - 3) / 2.
        float spacing = (length - 3) / rows;
        // Keep three spots in a row: TrimToBudget divides the number of throw spots by 3 to find
        // how many bags the bridge costs.
        for (int r = 0; r < rows; r++)
            foreach (float l in new[] { -2f, 0f, 2f })
                _b.Put(PropShapes.ThrowSpot, "throw", from + 2.5f + spacing * r, l);
        Advance(b, to - b + 5);
    }

    private void WoodBridge()
    {
        float b = _b.Cursor;
        float deck = b + 8, from = deck + 1, to = from + shapes.WoodGap;
        _b.Begin("wood_bridge", _d >= 0.3f ? "The wooden bridge, two bags on its deck close to the rails" : "The wooden bridge: keep both hands off its rails");
        for (int i = 0; i < 3; i++) _b.Bag(b + 2 + 2.5f * i, 0);
        _b.Gap(from, to);
        _b.Put(PropShapes.WoodBridge, "wood_bridge", (from + to) / 2, 0);
        // The block unlocks at 0.2, so only levels from 0.2 to 0.3 get a bare deck. The two deck
        // bags sit on opposite sides, 2 units in from either end.
        if (_d >= 0.3f)
        {
            float side = Side();
            _b.Bag(from + 2, side * 0.75f);
            _b.Bag(to - 2, -side * 0.75f);
        }
        Standing(from - 1 - b);
        Advance(b, to - b + 5);
    }

    // ---- timed hazards -------------------------------------------------------------------

    private void Doors()
    {
        float b = _b.Cursor;
        int count = 1 + (_d >= 0.65f ? 1 : 0) + (_d >= 0.85f ? 1 : 0);
        float leg = By(2f, 1.3f);
        float apart = By(13f, 11f);
        float first = AfterStanding(6, leg);
        _b.Begin("doors", count == 1 ? "Test: a sliding door" : $"Test: {count} sliding doors, each in another phase");
        int lr = _rng.Next(2);
        float at = b + first;
        for (int i = 0; i < count; i++)
        {
            float time = MathF.Round(leg + Jitter(0.15f), 2);
            _b.Put(PropShapes.Door, "door", at, 0, overrides: Door(lr, time));
            _b.Bag(at + apart / 2, _d >= 0.5f ? Side() * 1.2f : 0);
            // Keeps the start side one time in three and otherwise swaps it.
            lr = _rng.Next(3) == 0 ? lr : 1 - lr;
            at += apart;
        }
        // Ends 3 past the bag that follows the last door. At _d = 0.7 with first = 6, doors stand
        // at 6 and 17.6, the last bag at 23.4, and the length is 26.4.
        Advance(b, at - apart + apart / 2 - b + 3);
    }

    private void HalfSweeps()
    {
        float b = _b.Cursor, side = Side();
        int count = _d >= 0.55f ? 3 : 2;
        float apart = By(12f, 8f), leg = By(0.9f, 0.7f);
        float at = b + AfterStanding(7, leg);
        _b.Begin("half_sweeps", $"Test: a corridor of {count} cutters sweeping one half and then the other; slip through the side each leaves");
        for (int i = 0; i < count; i++)
        {
            _b.Put(PropShapes.Cutter, "cutter", at, side * 2.5f, overrides: Sweep(_b.World(at, side * 1.2f, 0.5f), leg));
            // 1.85 is the midpoint of the blade's travel between 2.5 and 1.2, so the two change
            // together.
            _b.Put(PropShapes.Groove, "groove", at, side * 1.85f, new Vector3(3.6f, 1, 0.5f));
            // A blade sweeping to 1.2 from the centre reaches past it: the bag shows the open side.
            _b.Bag(at - 1.5f, -side * 1.4f);
            side = -side;
            at += apart;
        }
        // Takes back half of the loop's last step, leaving half a spacing plus 3 after the last
        // cutter.
        Advance(b, at - apart / 2 - b + 3);
    }

    private void FullSweep()
    {
        float b = _b.Cursor, side = Side(), leg = By(1.35f, 1.0f);
        float at = b + AfterStanding(8, leg);
        _b.Begin("full_sweep", "Test: a cutter sweeping across the whole track");
        _b.Bag(at - 3.5f, side * 1.2f);
        // The blade starts on the side away from the bag and ends on the bag's side, symmetric
        // about the centre, which is why the groove sits at 0.
        _b.Put(PropShapes.Cutter, "cutter", at, -side * 2.4f, overrides: Sweep(_b.World(at, side * 2.4f, 0.5f), leg));
        _b.Put(PropShapes.Groove, "groove", at, 0, new Vector3(7.2f, 1, 0.5f));
        _b.Bag(at + 4, 0);
        Advance(b, at + 4 - b + 3);
    }

    // ---- delivery, turns and the finale ----------------------------------------------------

    private void Delivery()
    {
        float b = _b.Cursor, side = Side();
        _b.Begin("delivery", "Delivery: each hand hands over a bag");
        _b.Bag(b + 4, side * 0.9f);
        _b.Put(PropShapes.Delivery, "delivery", b + 9, 0);
        _b.Bag(b + 13, 0);
        Advance(b, 13 + 3);
    }

    /// <summary>
    /// Generate chooses right so that a stretch heading 90 turns left and one heading -90 turns
    /// right; the track never doubles back.
    /// </summary>
    private void TurnBlock(bool right)
    {
        float b = _b.Cursor, corner = LevelBuilder.OnGrid(b + 9);
        _b.Begin(right ? "turn_right" : "turn_left", right ? "The corner: turn right; only bags for two seconds after it" : "The corner: turn left; only bags for two seconds after it");
        _b.Bag(b + 4, 0);
        // Must come before _b.Turn, which switches to the new stretch's frame; placed after it,
        // the prop would land along the wrong axis.
        _b.Put(right ? PropShapes.TurnRight : PropShapes.TurnLeft, "turn", corner - TrackShape.TurnLead, 0);
        _b.Turn(corner, right);
        // Turn has reset the cursor to the start of the new stretch's road, so b no longer applies
        // and distances restart from s.
        float s = _b.Cursor, lean = Side();
        _b.Bag(s + 6.5f, lean * 0.9f);
        _b.Cursor = LevelBuilder.OnGrid(s + 11);
    }

    /// <summary>The gate row: bags lead to one side, the best gate waits on the other.
    /// Returns where the finish line stands.</summary>
    private float Gates()
    {
        float b = _b.Cursor, side = Side();
        _b.Begin("gates", "Gates and the finish: the bags lead one way, the best gate waits on the other");
        _b.Bag(b + 2, side * 0.9f);
        _b.Bag(b + 5.5f, side * 1.8f);
        float at = b + 12;
        // A random order of the four values, cut to three distinct ones, so best is 5, or 4 when 5
        // is left out.
        var values = new List<int> { 2, 3, 4, 5 }.OrderBy(_ => _rng.Next()).Take(3).ToList();
        int best = values.Max();
        var others = values.Where(v => v != best).ToList();
        if (_d >= 0.5f) _b.Put(PropShapes.Pond, "pond", at - 4.5f, -side * 1.5f);
        // Relies on exactly two values being left in others, which holds because the values are
        // distinct. The best gate goes opposite the bags.
        foreach (var (v, l) in new[] { (best, -side * 2), (others[0], 0f), (others[1], side * 2) })
        {
            // Named by value rather than by counter; distinct values keep the names unique.
            _b.PutNamed(PropShapes.Gate, $"gate_{v}", at, l, overrides: GateLabel(v));
            _b.PutNamed(PropShapes.GatePlate, $"chamberlain_{v}", at - 1, l);
        }
        float finish = at + 8;
        _b.PutNamed(PropShapes.Finish, "finish_line", finish, 0);
        // Set directly, with no calm stretch or grid rounding: no block follows, and Generate lays
        // the road on to finish + 8.
        _b.Cursor = finish;
        return finish;
    }
}
