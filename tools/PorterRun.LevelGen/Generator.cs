using System.Globalization;
using System.Text.Json.Nodes;

namespace PorterRun.LevelGen;

/// <summary>
/// Makes level n from its seed: an opening of bags, then hazard blocks and breathers of bags
/// drawn by the level's difficulty d(n), a delivery near the middle, turns on every third level
/// and two on every tenth (a longer "boss"), and the gate row. Every knob of a block scales
/// with d; the same n and seed always give the same file.
/// </summary>
public sealed partial class Generator(PropShapes shapes)
{
    private const float Run = PropShapes.RunSpeed;
    private LevelBuilder _b = new();
    private Random _rng = new(0);
    private float _d;

    /// <summary>The difficulty of level n, 0 (gentle) to 1: a steady rise from level 6 to 50,
    /// a saw-tooth within each five levels, a breather on every level ending in 5 and a peak
    /// on every tenth. The first generated levels start no gentler than <see cref="FirstFloor"/>.</summary>
    public static float Difficulty(int n)
    {
        float d = 0.1f + 0.8f * Math.Clamp((n - Campaign.FirstGenerated) / (float)(Campaign.LastGenerated - Campaign.FirstGenerated), 0, 1);
        d += ((n - 1) % 5) * 0.025f;
        if (n % 10 == 5) d -= 0.15f;
        if (n % 10 == 0) d += 0.03f;
        if (n < 11) d = MathF.Max(d, FirstFloor);
        return Math.Clamp(d, 0, 1);
    }

    // Level 5 already mixes doors, logs and cutters; below this the levels after it held no
    // harsh block at all and a player who never looks at hazards walked through them. At it,
    // the block choice asks each for one.
    private const float FirstFloor = 0.29f;

    public static bool IsBoss(int n) => n % 10 == 0;

    public static int TurnsOf(int n) => IsBoss(n) ? 2 : n % 3 == 0 ? 1 : 0;

    private sealed record BlockKind(string Name, float From, Action<Generator> Make, bool Hazard = true);

    // Blocks with a body hazard on the centre line: every level has one, so a player who never
    // steers does not finish.
    private static readonly string[] CentreStoppers = ["centre_barrier", "chicane", "cutters", "log_gap"];

    // About the most seconds a block can take (the others take at most 4).
    private static readonly Dictionary<string, float> Longest = new()
    {
        ["log_gap"] = 9, ["half_sweeps"] = 6, ["doors"] = 6, ["plank_bridge"] = 5.5f, ["wood_bridge"] = 5, ["barrier_line"] = 6,
    };

    // Blocks a player who never looks at hazards seldom survives (a log, a door, a full sweep):
    // their number is what mostly sets how hard a level is.
    private static readonly string[] Harsh = ["log_gap", "doors", "full_sweep"];

    private static readonly BlockKind[] Kinds =
    [
        new("barrier_line", 0f, g => g.BarrierLine()),
        new("centre_barrier", 0f, g => g.CentreBarrier()),
        new("chicane", 0.15f, g => g.Chicane()),
        new("doors", 0.35f, g => g.Doors()),
        new("greedy_bar", 0f, g => g.GreedyBar()),
        new("half_ponds", 0f, g => g.HalfPonds()),
        new("wide_pond", 0f, g => g.WidePond()),
        new("log_gap", 0f, g => g.LogGap()),
        new("plank_bridge", 0.1f, g => g.PlankBridge()),
        new("wood_bridge", 0.2f, g => g.WoodBridge()),
        new("cutters", 0.1f, g => g.Cutters()),
        new("half_sweeps", 0.35f, g => g.HalfSweeps()),
        new("full_sweep", 0.5f, g => g.FullSweep()),
    ];

    private static readonly BlockKind[] Collects =
    [
        new("bag_arc", 0, g => g.BagArc(), false),
        new("bag_zigzag", 0, g => g.BagZigzag(), false),
        new("bag_lanes", 0, g => g.BagLanes(), false),
    ];

    // Which mechanic leads each level, in turn, so neighbours feel different.
    private static readonly string[] Themes =
        ["doors", "log_gap", "cutters", "half_ponds", "plank_bridge", "chicane", "wood_bridge", "half_sweeps", "greedy_bar", "full_sweep", "barrier_line", "centre_barrier"];

    public LevelFile Generate(int n, int seed)
    {
        _b = new LevelBuilder();
        _rng = new Random(seed);
        _d = Difficulty(n);
        bool boss = IsBoss(n);
        int turns = TurnsOf(n);
        float seconds = boss ? 43f : 29f + 8f * _d;
        float length = seconds * Run;
        const float FinaleSeconds = 3.2f;

        var unlocked = Kinds.Where(k => k.From <= _d + 1e-4f).ToList();
        string theme = Themes.Select((t, i) => Themes[(n + i) % Themes.Length]).First(t => unlocked.Any(k => k.Name == t));
        var counts = new Dictionary<string, int>();
        var turnAt = Enumerable.Range(1, turns).Select(i => length * (turns == 1 ? 0.62f : i == 1 ? 0.3f : 0.58f)).ToList();
        bool delivered = false, secondDelivery = false, centreStopped = false;
        // Breathers of bags between hazards grow rarer as d rises.
        float breather = 0.75f - 0.5f * _d;

        Collect(first: true);
        bool hazardLast = false;
        while (_b.Seconds + FinaleSeconds < seconds - 3f)
        {
            if ((!delivered && _b.Path > length * 0.45f) || (delivered && !secondDelivery && _b.Path > length * 0.78f))
            {
                secondDelivery = delivered;
                Delivery();
                delivered = true;
                hazardLast = false;
                continue;
            }
            if (turnAt.Count > 0 && _b.Path > turnAt[0])
            {
                if (!centreStopped)
                {
                    centreStopped = true;
                    counts["cutters"] = counts.GetValueOrDefault("cutters") + 1;
                    if (_b.Kinds[^1] == "centre_barrier") Cutters(); else CentreBarrier();
                    hazardLast = true;
                    continue;
                }
                turnAt.RemoveAt(0);
                TurnBlock(_rng.Next(2) == 0 ? Frame.Normalize(_b.Frame.Yaw) != 90 : Frame.Normalize(_b.Frame.Yaw) == -90);
                hazardLast = false;
                continue;
            }
            if (hazardLast && _rng.NextDouble() < breather)
            {
                Collect(first: false);
                hazardLast = false;
                continue;
            }
            string lastKind = _b.Kinds[^1];
            // Near the end only blocks short enough to leave the level within its time.
            float left = seconds - (_b.Seconds + FinaleSeconds);
            var choices = unlocked.Where(k => k.Name != lastKind && counts.GetValueOrDefault(k.Name) < 2 && Longest.GetValueOrDefault(k.Name, 4f) <= left + 1).ToList();
            int harsh = counts.Where(c => Harsh.Contains(c.Key)).Sum(c => c.Value);
            // She starts on the centre line: before the first turn something must stand on it.
            bool turnSoon = turnAt.Count == turns && turns > 0 && _b.Path > turnAt[0] - 45;
            if ((turnSoon || _b.Path > length * 0.4f) && !centreStopped && _b.TurnsMade == 0)
                choices = Narrowed(choices, k => CentreStoppers.Contains(k.Name));
            else if (harsh >= 1 + (int)(_d * 3.2f))
                choices = Narrowed(choices, k => !Harsh.Contains(k.Name));
            else if (harsh < (int)(_d * 3.5f) && _b.Seconds > seconds * (0.3f + 0.2f * harsh))
                choices = Narrowed(choices, k => Harsh.Contains(k.Name));
            var pick = counts.Count == 0 && choices.FirstOrDefault(k => k.Name == theme) is { } lead ? lead : Weighted(choices, theme);
            counts[pick.Name] = counts.GetValueOrDefault(pick.Name) + 1;
            centreStopped |= _b.TurnsMade == 0 && CentreStoppers.Contains(pick.Name);
            pick.Make(this);
            hazardLast = true;
        }
        if (!delivered) Delivery();
        float finish = Gates();
        var header = new List<string>
        {
            $"Level {n}: made by tools/PorterRun.LevelGen from seed {seed.ToString(CultureInfo.InvariantCulture)} (difficulty {_d.ToString("0.00", CultureInfo.InvariantCulture)}{(boss ? ", a boss level" : "")}).",
            "Edit the generator, not this file: `dotnet run --project tools/PorterRun.LevelGen -- generate` writes it again.",
            $"Blocks: {string.Join(", ", _b.Kinds)}.",
        };
        var level = _b.Finish($"level{n}", header, finish + 8, 10);
        TrimToBudget(level, n);
        return level;
    }

    // The bags she can end with if she takes every one: what the tolls and deliveries leave.
    // A level that would fill both hands to the brim rewards nothing, so bags come out of the
    // breathers until the best run ends a little under the cap.
    private void TrimToBudget(LevelFile level, int n)
    {
        int Count(string template) => _b.Sections.Sum(s => s.Items.Count(i => i.Template == template));
        int Best()
        {
            int rows = Count(PropShapes.ThrowSpot) / 3;
            int tolls = 2 * Count(PropShapes.Delivery) + Count(PropShapes.WidePond) + rows + Count(PropShapes.Pond) / 2;
            return Count(PropShapes.Bag) - tolls;
        }
        int budget = 15 + _rng.Next(3) - (int)(4 * _d);
        var rules = new LevelRules(shapes);
        // First the breathers, then blocks whose bags show no lane (the others lead her past a hazard).
        string[] loose = ["greedy_bar", "wide_pond", "delivery", "doors", "half_ponds"];
        foreach (var which in new Func<Section, bool>[] { s => Collects.Any(c => c.Name == s.Block), s => loose.Contains(s.Block) })
            for (int trim = Best() - budget; trim > 0; trim--)
            {
                var undo = _b.TrimBags(which, trim, 1);
                if (rules.Check(level, n).Count == 0) break;
                undo();
            }
        // The bag star asks a little less than a run that takes every bag keeps.
        level.Components = [new JsonObject { ["type"] = Fields.LevelGoal, [Fields.BagTarget] = Math.Clamp(Best() - 3, 5, 17) }];
    }

    // The choices that match, unless none does.
    private static List<BlockKind> Narrowed(List<BlockKind> choices, Func<BlockKind, bool> keep) =>
        choices.Any(keep) ? choices.Where(keep).ToList() : choices;

    private BlockKind Weighted(List<BlockKind> choices, string theme)
    {
        double total = choices.Sum(k => k.Name == theme ? 2.5 : 1);
        double r = _rng.NextDouble() * total;
        foreach (var k in choices)
        {
            r -= k.Name == theme ? 2.5 : 1;
            if (r <= 0) return k;
        }
        return choices[^1];
    }

    private void Collect(bool first)
    {
        var options = Collects.Where(c => c.Name != _b.Kinds.LastOrDefault()).ToList();
        var pick = first ? Collects[_rng.Next(2)] : options[_rng.Next(options.Count)];
        pick.Make(this);
        if (first && _b.Path < 3.2f * Run) _b.Cursor = LevelBuilder.OnGrid(3.2f * Run + 0.5f);
    }

    // Knob helpers: a value that moves from easy to hard with d, and a random side.
    private float By(float easy, float hard) => easy + (hard - easy) * _d;
    private float Side() => _rng.Next(2) == 0 ? -1 : 1;
    private float Jitter(float amount) => (float)(_rng.NextDouble() * 2 - 1) * amount;

    /// <summary>Ends a block <paramref name="length"/> past its start (on the grid).</summary>
    private void Advance(float start, float length) => _b.Cursor = LevelBuilder.OnGrid(start + length + 0.25f);

    private void Standing(float s) => _b.LastStanding = MathF.Max(_b.LastStanding, _b.Path - _b.Cursor + s);

    // Where a timed hazard with legs of <paramref name="leg"/> s may stand at the earliest: a
    // leg of time past the last demand that held her to a lane.
    private float AfterStanding(float earliest, float leg)
    {
        float basePath = _b.Path - _b.Cursor;
        float need = _b.LastStanding + MathF.Max(0.6f, leg) * Run + 1f - basePath;
        return MathF.Max(earliest, need);
    }
}
