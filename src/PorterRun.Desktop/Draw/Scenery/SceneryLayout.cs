using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Draw.Scenery;

/// <summary>The kinds of scenery piece, each one mesh drawn with instancing.</summary>
public enum SceneryKind { Bank, Pine, RoundTree, Bush, Rock, House }

/// <summary>How one side of a road piece is dressed.</summary>
public enum SceneryStyle { Meadow, Rocky, Village, None }

/// <summary>One placed scenery piece: its kind and its world matrix (engine space, row-vector).</summary>
public readonly record struct SceneryPlacement(SceneryKind Kind, Matrix4x4 World);

/// <summary>A full-width piece of track as the layout sees it: a rectangle on the ground.</summary>
public readonly record struct TrackPiece(string Key, Vector3 Center, Vector3 Right, Vector3 Forward, float HalfWidth, float HalfLength, float Top);

/// <summary>A rectangle on the ground (x, z) that scenery keeps clear of.</summary>
public readonly record struct Footprint(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public bool Overlaps(in Footprint o, float margin) =>
        MinX - margin < o.MaxX && MaxX + margin > o.MinX && MinZ - margin < o.MaxZ && MaxZ + margin > o.MinZ;

    public bool Contains(float x, float z, float margin) =>
        x > MinX - margin && x < MaxX + margin && z > MinZ - margin && z < MaxZ + margin;
}

/// <summary>A designer's choice for one road piece's strip (either side left null keeps the
/// seeded choice).</summary>
public sealed record SceneryOverride(SceneryStyle? Left, SceneryStyle? Right, int? Seed);

/// <summary>
/// Lays the world out beside the track: for each full-width road piece, a low grass bank on
/// each side across a narrow channel of water, dressed with trees, bushes, rocks or a few houses.
/// Everything follows from the pieces themselves (their place and size seed the choice), so a
/// level always looks the same and needs no edits; an override can change one piece's sides.
/// The track stays readable: banks sit below the track top across open water, nothing stands
/// within <see cref="SetBack"/> of any part of the level, and a bank stops short of anything in
/// its way (a turn's crossing piece, a delivery stand, a door post) and goes on beyond it. Pure: no drawing, no scene changes.
/// </summary>
public static class SceneryLayout
{
    /// <summary>Open water between the track edge and a bank.</summary>
    public const float Channel = 1.2f;
    /// <summary>How far every tree, rock or house keeps from anything in the level.</summary>
    public const float SetBack = 3.5f;
    /// <summary>The bank's top, below the track top (0) so the track's edge stays the clearest line.</summary>
    public const float BankTop = -0.55f;
    /// <summary>The water's surface (the same as the level's own water under gaps).</summary>
    public const float SeaLevel = -1.62f;

    private static readonly float[] BankWidths = [11f, 7f, 4f];

    public static List<SceneryPlacement> Build(IReadOnlyList<TrackPiece> pieces, IReadOnlyList<Footprint> level,
        IReadOnlyDictionary<string, SceneryOverride>? overrides = null)
    {
        var placed = new List<SceneryPlacement>();
        var banks = new List<Footprint>();
        var spots = new List<(float X, float Z, float R)>();
        // Only what lies near a piece's side can block a bank or a tree there: the tests below
        // run over these short lists, with the same answers as over the whole level.
        var nearLevel = new List<Footprint>();
        var nearSpots = new List<(float X, float Z, float R)>();
        foreach (var piece in pieces)
        {
            SceneryOverride? o = null;
            overrides?.TryGetValue(piece.Key, out o);
            for (int side = -1; side <= 1; side += 2)
            {
                int seed = o?.Seed is int s ? s * 31 + side : SeedOf(piece, side);
                var rng = new Random(seed);
                var style = (side < 0 ? o?.Left : o?.Right) ?? PickStyle(rng);
                if (style == SceneryStyle.None) continue;
                var reach = Rect(piece, side, piece.HalfWidth, Channel + BankWidths[0], -piece.HalfLength, piece.HalfLength);
                Near(reach, level, NearMargin, nearLevel);
                nearSpots.Clear();
                foreach (var spot in spots)
                    if (reach.Contains(spot.X, spot.Z, NearMargin)) nearSpots.Add(spot);
                if (FitBank(piece, side, nearLevel, banks) is not (float width, List<(float From, float To)> stretches)) continue;
                float inner = piece.HalfWidth + Channel;
                foreach (var (from, to) in stretches)
                {
                    var mid = piece.Center + piece.Right * (side * (inner + width / 2)) + piece.Forward * ((from + to) / 2);
                    mid.Y = (SeaLevel + BankTop) / 2;
                    banks.Add(Rect(piece, side, inner, width, from, to));
                    placed.Add(new SceneryPlacement(SceneryKind.Bank,
                        Basis(piece, new Vector3(width, BankTop - SeaLevel + 0.2f, to - from), mid, 0)));
                }
                int before = placed.Count;
                Scatter(piece, side, inner, width, stretches, style, rng, nearLevel, nearSpots, placed);
                for (int i = before; i < placed.Count; i++)
                {
                    var at = placed[i].World.Translation;
                    spots.Add((at.X, at.Z, RadiusOf(placed[i].Kind)));
                }
            }
        }
        return placed;
    }

    /// <summary>How far beyond a piece's side something can still block a bank or a tree: the
    /// widest keep-clear distance of <see cref="Clear"/> with the largest piece, and some air.</summary>
    private const float NearMargin = SetBack + 0.3f + 2 * 1.6f;

    private static void Near(in Footprint area, IReadOnlyList<Footprint> all, float margin, List<Footprint> into)
    {
        into.Clear();
        for (int i = 0; i < all.Count; i++)
            if (area.Overlaps(all[i], margin)) into.Add(all[i]);
    }

    /// <summary>A seed from the piece's place, size and side: the same level, the same look.</summary>
    private static int SeedOf(in TrackPiece p, int side)
    {
        int h = 17;
        foreach (float f in (ReadOnlySpan<float>)[p.Center.X, p.Center.Y, p.Center.Z, p.HalfWidth, p.HalfLength])
            h = unchecked(h * 486187739 + (int)MathF.Round(f * 10));
        return unchecked(h * 31 + side);
    }

    private static SceneryStyle PickStyle(Random rng)
    {
        double r = rng.NextDouble();
        return r < 0.55 ? SceneryStyle.Meadow : r < 0.8 ? SceneryStyle.Rocky : r < 0.92 ? SceneryStyle.Village : SceneryStyle.None;
    }

    /// <summary>Where along the piece (from its centre, along its forward axis) a bank of some
    /// width can lie without covering any part of the level (with a little air) or another bank:
    /// the width that leaves the longest stretches, widest first on a tie, and the stretches of at
    /// least <see cref="MinStretch"/>. Null when nothing fits.</summary>
    private static (float, List<(float, float)>)? FitBank(in TrackPiece p, int side, IReadOnlyList<Footprint> level, List<Footprint> banks)
    {
        float inner = p.HalfWidth + Channel;
        (float, List<(float, float)>)? best = null;
        float bestLength = 0;
        foreach (float width in BankWidths)
        {
            var whole = Rect(p, side, inner, width, -p.HalfLength, p.HalfLength);
            var blocked = new List<(float, float)>();
            Block(p, whole, level, Channel * 0.5f, blocked);
            Block(p, whole, banks, 0, blocked);
            var free = Free(-p.HalfLength, p.HalfLength, blocked);
            float length = free.Sum(f => f.Item2 - f.Item1);
            if (length > bestLength + 0.01f) { best = (width, free); bestLength = length; }
        }
        return best;
    }

    /// <summary>The most places tried for scenery beside one side of one piece: a shipped piece
    /// takes a few dozen; a road piece stretched a hundred kilometres must not take minutes.</summary>
    public const int MaxTriesPerSide = 400;

    /// <summary>The shortest piece of bank worth laying.</summary>
    public const float MinStretch = 2f;

    /// <summary>The ground rectangle beside the piece from <paramref name="inner"/> out to
    /// <paramref name="inner"/> + <paramref name="width"/>, between two points along it (a hair
    /// smaller, so banks of pieces laid end to end may touch).</summary>
    private static Footprint Rect(in TrackPiece p, int side, float inner, float width, float from, float to)
    {
        var a = p.Center + p.Right * (side * inner) + p.Forward * from;
        var b = p.Center + p.Right * (side * (inner + width)) + p.Forward * to;
        return new Footprint(MathF.Min(a.X, b.X) + 0.01f, MathF.Max(a.X, b.X) - 0.01f, MathF.Min(a.Z, b.Z) + 0.01f, MathF.Max(a.Z, b.Z) - 0.01f);
    }

    /// <summary>Adds the stretch along the piece that each of <paramref name="others"/> overlapping
    /// <paramref name="area"/> takes up (grown by <paramref name="margin"/>).</summary>
    private static void Block(in TrackPiece p, in Footprint area, IReadOnlyList<Footprint> others, float margin, List<(float, float)> into)
    {
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (!area.Overlaps(o, margin)) continue;
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(o.MinX, o.MinZ), (o.MaxX, o.MinZ), (o.MinX, o.MaxZ), (o.MaxX, o.MaxZ)])
            {
                float along = (x - p.Center.X) * p.Forward.X + (z - p.Center.Z) * p.Forward.Z;
                lo = MathF.Min(lo, along);
                hi = MathF.Max(hi, along);
            }
            into.Add((lo - margin, hi + margin));
        }
    }

    private static List<(float, float)> Free(float from, float to, List<(float, float)> blocked)
    {
        blocked.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        var free = new List<(float, float)>();
        float at = from;
        foreach (var (lo, hi) in blocked)
        {
            if (lo > at && MathF.Min(lo, to) - at >= MinStretch) free.Add((at, MathF.Min(lo, to)));
            at = MathF.Max(at, hi);
            if (at >= to) break;
        }
        if (to - at >= MinStretch) free.Add((at, to));
        return free;
    }

    private static void Scatter(in TrackPiece p, int side, float inner, float width, List<(float From, float To)> stretches, SceneryStyle style, Random rng,
        IReadOnlyList<Footprint> level, List<(float X, float Z, float R)> spots, List<SceneryPlacement> placed)
    {
        float near = p.HalfWidth + SetBack, far = inner + width - 0.7f;
        if (far <= near) return;
        float length = p.HalfLength * 2;
        float density = style == SceneryStyle.Rocky ? 0.11f : 0.13f;
        int tries = (int)MathF.Min(length * (far - near) * density, MaxTriesPerSide) + 1;
        for (int i = 0; i < tries; i++)
        {
            var kind = PickKind(style, rng);
            float radius = RadiusOf(kind);
            float across = near + radius + (float)rng.NextDouble() * MathF.Max(0, far - near - 2 * radius);
            // Houses stand at the back, where they frame the horizon rather than the track.
            if (kind == SceneryKind.House) across = MathF.Max(across, far - radius);
            float along = ((float)rng.NextDouble() - 0.5f) * (length - 2 * radius);
            if (!stretches.Any(t => along - radius >= t.From && along + radius <= t.To)) continue;
            var at = p.Center + p.Right * (side * across) + p.Forward * along;
            if (!Clear(at.X, at.Z, radius, level, spots)) continue;
            spots.Add((at.X, at.Z, radius));
            float scale = 0.8f + (float)rng.NextDouble() * 0.45f;
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            if (kind == SceneryKind.House)
            {
                // Houses face the track.
                scale = 1f;
                yaw = 0;
            }
            at.Y = BankTop;
            placed.Add(new SceneryPlacement(kind, Basis(p, new Vector3(scale), at, yaw)));
        }
    }

    private static bool Clear(float x, float z, float r, IReadOnlyList<Footprint> level, List<(float X, float Z, float R)> spots)
    {
        for (int i = 0; i < level.Count; i++)
            if (level[i].Contains(x, z, SetBack - 0.5f + r)) return false;
        foreach (var s in spots)
        {
            float dx = s.X - x, dz = s.Z - z, min = s.R + r + 0.3f;
            if (dx * dx + dz * dz < min * min) return false;
        }
        return true;
    }

    private static SceneryKind PickKind(SceneryStyle style, Random rng)
    {
        double r = rng.NextDouble();
        return style switch
        {
            SceneryStyle.Rocky => r < 0.6 ? SceneryKind.Rock : r < 0.85 ? SceneryKind.Pine : SceneryKind.Bush,
            SceneryStyle.Village => r < 0.3 ? SceneryKind.House : r < 0.6 ? SceneryKind.RoundTree : r < 0.8 ? SceneryKind.Bush : SceneryKind.Pine,
            _ => r < 0.35 ? SceneryKind.RoundTree : r < 0.6 ? SceneryKind.Pine : r < 0.85 ? SceneryKind.Bush : SceneryKind.Rock,
        };
    }

    /// <summary>How much ground a piece of each kind needs (units).</summary>
    public static float RadiusOf(SceneryKind kind) => kind switch
    {
        SceneryKind.House => 1.6f,
        SceneryKind.Pine or SceneryKind.RoundTree => 0.9f,
        SceneryKind.Rock => 0.7f,
        _ => 0.6f,
    };

    /// <summary>A world matrix with the piece's axes (x across, z along), turned by <paramref name="yaw"/>.</summary>
    private static Matrix4x4 Basis(in TrackPiece p, Vector3 scale, Vector3 at, float yaw)
    {
        var right = p.Right;
        var fwd = p.Forward;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        var r = right * c - fwd * s;
        var f = right * s + fwd * c;
        return new Matrix4x4(
            r.X * scale.X, r.Y * scale.X, r.Z * scale.X, 0,
            0, scale.Y, 0, 0,
            f.X * scale.Z, f.Y * scale.Z, f.Z * scale.Z, 0,
            at.X, at.Y, at.Z, 1);
    }

    /// <summary>The road pieces of <paramref name="world"/>: objects tagged "ground" or "finish"
    /// whose box collider is a full track width (bridge decks and logs are narrower or tagged
    /// otherwise, and get open water beside them). Keyed "parent/name", as the overrides name them.</summary>
    public static void FindPieces(World world, List<TrackPiece> into)
    {
        into.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++) AddPiece(objects[i], into);
    }

    /// <summary>The road pieces of <paramref name="root"/> and below (a level template), parent
    /// before children: the order a copy of it has in its world when it has just been made.</summary>
    public static void FindPieces(SceneObject root, List<TrackPiece> into)
    {
        into.Clear();
        Walk(root, into, AddPiece);
    }

    private static void AddPiece(SceneObject o, List<TrackPiece> into)
    {
        if (o.Tag is not ("ground" or "finish") || !o.ActiveInHierarchy) return;
        var box = o.GetComponent<BoxCollider>();
        if (box is null || box.IsTrigger) return;
        var m = o.WorldMatrix;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float halfWidth = rx.Length() * MathF.Abs(box.Size.X) / 2, halfLength = rz.Length() * MathF.Abs(box.Size.Z) / 2;
        if (halfWidth < 2.25f || MathF.Abs(rx.Y) > 0.01f || MathF.Abs(rz.Y) > 0.01f) return;
        var center = Vector3.Transform(box.Center, m);
        float top = center.Y + ry.Length() * MathF.Abs(box.Size.Y) / 2;
        into.Add(new TrackPiece(o.Parent is { } parent ? parent.Name + "/" + o.Name : o.Name,
            center, Vector3.Normalize(rx), Vector3.Normalize(rz), halfWidth, halfLength, top));
    }

    /// <summary>The ground footprint of everything the level draws or collides with, so scenery
    /// keeps clear of it. Loose objects (under a rigid body: the runner, bags in flight) lie on
    /// the track anyway and are left out, so a level's look is its template's alone.</summary>
    public static void FindFootprints(World world, List<Footprint> into)
    {
        into.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++) AddFootprints(objects[i], into);
    }

    /// <summary>The footprints of <paramref name="root"/> and below, parent before children.</summary>
    public static void FindFootprints(SceneObject root, List<Footprint> into)
    {
        into.Clear();
        Walk(root, into, AddFootprints);
    }

    private static void Walk<T>(SceneObject o, List<T> into, Action<SceneObject, List<T>> add)
    {
        add(o, into);
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), into, add);
    }

    private static void AddFootprints(SceneObject o, List<Footprint> into)
    {
        if (!o.ActiveInHierarchy || IsLoose(o)) return;
        var components = o.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var (size, center) = components[c] switch
            {
                BoxCollider b => (b.Size, b.Center),
                MeshRenderer { Mesh: not null } r => (r.Mesh!.Shape switch
                {
                    PrimitiveShape.Plane => new Vector3(1, 0, 1),
                    PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(1, 2, 1),
                    _ => Vector3.One,
                }, Vector3.Zero),
                _ => (Vector3.Zero, Vector3.Zero),
            };
            if (size == Vector3.Zero) continue;
            var m = o.WorldMatrix;
            var h = size / 2;
            float ex = h.X * MathF.Abs(m.M11) + h.Y * MathF.Abs(m.M21) + h.Z * MathF.Abs(m.M31);
            float ez = h.X * MathF.Abs(m.M13) + h.Y * MathF.Abs(m.M23) + h.Z * MathF.Abs(m.M33);
            var p = Vector3.Transform(center, m);
            // Far-off helpers (a camera target, a huge trigger) are not part of the ground plan.
            if (ex > 200 || ez > 400) continue;
            into.Add(new Footprint(p.X - ex, p.X + ex, p.Z - ez, p.Z + ez));
        }
    }

    private static bool IsLoose(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is Rigidbody { Enabled: true }) return true;
        }
        return false;
    }
}
