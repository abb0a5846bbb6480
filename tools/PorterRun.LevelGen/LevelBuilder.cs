using System.Text.Json.Nodes;

namespace PorterRun.LevelGen;

/// <summary>
/// Lays a level out block by block along its path: a cursor on the current stretch, the gaps
/// left in the road, and the sections written so far. The road itself is laid last, in pieces
/// of at most 12 whose ends all fall on the grid, around the gaps.
/// </summary>
internal sealed class LevelBuilder
{
    public const float RoadPiece = 12f;
    private readonly List<Frame> _frames = new() { new Frame(Vector3.Zero, 0) };
    private readonly List<float> _groundTo = new();
    private readonly List<List<Span>> _gaps = new() { new() };
    private readonly Dictionary<string, int> _counts = new();
    private readonly List<Section> _sections = new();
    private List<Placement>? _open;
    // Path distance (from the start, along the centre line) of each stretch's origin.
    private readonly List<float> _base = new() { 0 };

    public float Cursor { get; set; }
    public int TurnsMade => _frames.Count - 1;
    public Frame Frame => _frames[^1];
    public float Path => _base[^1] + Cursor;
    /// <summary>Units of the path run on logs, at the slower log speed.</summary>
    public float OnLogs { get; set; }
    /// <summary>Seconds from the start to the cursor.</summary>
    public float Seconds => (Path + OnLogs * (PropShapes.RunSpeed / PropShapes.LogSpeed - 1)) / PropShapes.RunSpeed;
    /// <summary>Path distance of the last demand that holds her to a lane.</summary>
    public float LastStanding { get; set; } = float.NegativeInfinity;
    public List<string> Kinds { get; } = new();

    public void Begin(string kind, string comment)
    {
        _open = new List<Placement>();
        _sections.Add(new Section(kind, comment, _open));
        Kinds.Add(kind);
    }

    /// <summary>Places a prop named <paramref name="prefix"/>_N, N counting that prefix's props.</summary>
    public Placement Put(string template, string prefix, float s, float l, Vector3? scale = null, JsonObject? overrides = null)
    {
        int n = _counts[prefix] = _counts.GetValueOrDefault(prefix) + 1;
        return PutNamed(template, $"{prefix}_{n}", s, l, scale, overrides);
    }

    public Placement PutNamed(string template, string name, float s, float l, Vector3? scale = null, JsonObject? overrides = null)
    {
        var p = new Placement(template, name, Round(Frame.World(s, l)), Frame.Yaw, scale, overrides);
        _open!.Add(p);
        return p;
    }

    public void Bag(float s, float l) => Put(PropShapes.Bag, "bag", s, l);

    /// <summary>A world point of the current stretch, for fields written in world coordinates.</summary>
    public Vector3 World(float s, float l, float y = 0) => Round(Frame.World(s, l, y));

    /// <summary>Leaves the road out from <paramref name="from"/> to <paramref name="to"/>, for
    /// something else she runs on (a plank bridge).</summary>
    public void NoRoad(float from, float to) => _gaps[^1].Add(new Span(OnGrid(from), OnGrid(to)));

    /// <summary>Leaves the road out from <paramref name="from"/> to <paramref name="to"/> and
    /// shows the water below.</summary>
    public void Gap(float from, float to)
    {
        _gaps[^1].Add(new Span(OnGrid(from), OnGrid(to)));
        Put(PropShapes.Water, "water", (from + to) / 2, 0, new Vector3(14, 1, to - from));
    }

    /// <summary>Turns at corner <paramref name="corner"/> of the current stretch; the cursor
    /// moves to where the next stretch's road begins.</summary>
    public void Turn(float corner, bool right)
    {
        corner = OnGrid(corner);
        _groundTo.Add(corner + TrackShape.CornerHalf);
        _base.Add(_base[^1] + corner);
        _frames.Add(Frame.Turned(corner, right));
        _gaps.Add(new List<Span>());
        Cursor = TrackShape.CornerHalf;
    }

    public IReadOnlyList<Section> Sections => _sections;

    /// <summary>Takes bags out of the given blocks, the last bag of each in turn, until
    /// <paramref name="count"/> are gone or each such block keeps only <paramref name="keep"/>.
    /// Returns a way to put them back.</summary>
    public Action TrimBags(Func<Section, bool> which, int count, int keep)
    {
        var removed = new List<(Section Section, int Index, Placement Bag)>();
        bool any = true;
        while (removed.Count < count && any)
        {
            any = false;
            foreach (var section in _sections.Where(which).Reverse())
            {
                var bags = section.Items.Where(i => i.Template == PropShapes.Bag).ToList();
                if (bags.Count <= keep || removed.Count >= count) continue;
                int index = section.Items.IndexOf(bags[^1]);
                section.Items.RemoveAt(index);
                removed.Add((section, index, bags[^1]));
                any = true;
            }
        }
        return () =>
        {
            for (int i = removed.Count - 1; i >= 0; i--) removed[i].Section.Items.Insert(removed[i].Index, removed[i].Bag);
        };
    }

    public static float OnGrid(float s) => MathF.Round(s / LevelRules.Grid) * LevelRules.Grid;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>Lays the road up to <paramref name="end"/> of the last stretch and the finish
    /// platform after it, and returns the level.</summary>
    public LevelFile Finish(string name, List<string> header, float end, float platform)
    {
        _groundTo.Add(OnGrid(end));
        var road = new List<Placement>();
        int plain = 0, alt = 0;
        for (int k = 0; k < _frames.Count; k++)
        {
            float from = k == 0 ? -RoadPiece / 2 : TrackShape.CornerHalf;
            var frame = _frames[k];
            foreach (var gap in _gaps[k].OrderBy(g => g.From).Append(new Span(_groundTo[k], _groundTo[k])))
            {
                float length = gap.From - from;
                while (length > 1e-3f)
                {
                    float piece = length <= RoadPiece + 4 ? length : RoadPiece;
                    bool isAlt = (plain + alt) % 2 == 1;
                    string prefix = isAlt ? "road_alt" : "road";
                    int i = isAlt ? ++alt : ++plain;
                    road.Add(new Placement(isAlt ? PropShapes.RoadAlt : PropShapes.Road, $"{prefix}_{i}", Round(frame.World(from + piece / 2, 0)), frame.Yaw, new Vector3(6, 1, piece)));
                    from += piece;
                    length -= piece;
                }
                from = gap.To;
            }
        }
        var last = _frames[^1];
        float groundEnd = _groundTo[^1];
        var finish = new List<Placement>
        {
            new(PropShapes.FinishGround, "finish_ground", Round(last.World(groundEnd + platform / 2, 0)), last.Yaw, new Vector3(6, 1, platform)),
        };
        _sections.Insert(0, new Section("", "The track", road));
        _sections.Add(new Section("", "The finish platform", finish));
        return new LevelFile { Name = name, Header = header, Sections = _sections, EndCamera = Round(last.World(groundEnd + platform + 4, 0, 4)) };
    }
}
