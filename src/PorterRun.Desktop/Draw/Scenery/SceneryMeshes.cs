using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Draw.Scenery;

/// <summary>
/// The scenery's low-poly shapes, built from a few numbers: flat-shaded triangles (each face its
/// own normal, so the light picks out the facets) with the colour in the vertices, in the art
/// direction's palette: fresh greens against the sand track and turquoise water, warm wood and
/// terracotta, soft greys. Raylib's space, counter-clockwise front faces; each piece stands on
/// its origin. Few triangles: the software renderer pays for every vertex.
/// </summary>
internal static class SceneryMeshes
{
    public readonly record struct Geometry(Vector3[] Positions, Vector3[] Normals, Color[] Colors);

    public static readonly Color Grass = Color.FromHex("#9BD66E");
    public static readonly Color BankSide = Color.FromHex("#D9C48F");
    public static readonly Color Trunk = Color.FromHex("#8A5A34");
    public static readonly Color PineDark = Color.FromHex("#3F9A5A");
    public static readonly Color PineLight = Color.FromHex("#55B36A");
    public static readonly Color Leaf = Color.FromHex("#72C451");
    public static readonly Color BushGreen = Color.FromHex("#63B84E");
    public static readonly Color RockGrey = Color.FromHex("#B4B2AE");
    public static readonly Color Wall = Color.FromHex("#F6EEDF");
    public static readonly Color Roof = Color.FromHex("#E07452");
    public static readonly Color Door = Color.FromHex("#9A6640");
    /// <summary>The sea: the level's own water colour, so gaps and sea are one surface.</summary>
    public static readonly Color Sea = Color.FromHex("#6CCBE6");

    public static Geometry Build(SceneryKind kind) => kind switch
    {
        SceneryKind.Bank => Bank(),
        SceneryKind.Pine => Pine(),
        SceneryKind.RoundTree => RoundTree(),
        SceneryKind.Bush => Blob(new Vector3(0, 0.35f, 0), new Vector3(0.6f, 0.42f, 0.6f), BushGreen, 3, 0.12f),
        SceneryKind.Rock => Blob(new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.6f), RockGrey, 5, 0.22f),
        SceneryKind.House => House(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Color> C = new();

        /// <summary>One triangle, turned to face away from <paramref name="inside"/>.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            P.Add(a); P.Add(b); P.Add(c);
            N.Add(n); N.Add(n); N.Add(n);
            C.Add(color); C.Add(color); C.Add(color);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
        {
            Tri(a, b, c, color, inside);
            Tri(a, c, d, color, inside);
        }

        public void Box(Vector3 min, Vector3 max, Color top, Color side)
        {
            var inside = (min + max) / 2;
            Vector3 V(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
            Quad(V(0, 1, 0), V(1, 1, 0), V(1, 1, 1), V(0, 1, 1), top, inside);
            Quad(V(0, 0, 0), V(1, 0, 0), V(1, 1, 0), V(0, 1, 0), side, inside);
            Quad(V(0, 0, 1), V(1, 0, 1), V(1, 1, 1), V(0, 1, 1), side, inside);
            Quad(V(0, 0, 0), V(0, 0, 1), V(0, 1, 1), V(0, 1, 0), side, inside);
            Quad(V(1, 0, 0), V(1, 0, 1), V(1, 1, 1), V(1, 1, 0), side, inside);
        }

        /// <summary>An upright prism (<paramref name="top"/> null) or cone of <paramref name="sides"/> sides.</summary>
        public void Spire(int sides, float radius, float y0, float y1, Color color, float? topRadius = null, float turn = 0)
        {
            var inside = new Vector3(0, (y0 + y1) / 2, 0);
            var apex = new Vector3(0, y1, 0);
            for (int i = 0; i < sides; i++)
            {
                float a0 = turn + MathF.Tau * i / sides, a1 = turn + MathF.Tau * (i + 1) / sides;
                var b0 = new Vector3(MathF.Cos(a0) * radius, y0, MathF.Sin(a0) * radius);
                var b1 = new Vector3(MathF.Cos(a1) * radius, y0, MathF.Sin(a1) * radius);
                if (topRadius is float tr)
                {
                    var t0 = new Vector3(MathF.Cos(a0) * tr, y1, MathF.Sin(a0) * tr);
                    var t1 = new Vector3(MathF.Cos(a1) * tr, y1, MathF.Sin(a1) * tr);
                    Quad(b0, b1, t1, t0, color, inside);
                    Tri(apex, t0, t1, color, inside);
                }
                else Tri(b0, b1, apex, color, inside);
                Tri(new Vector3(0, y0, 0), b1, b0, color, inside);
            }
        }

        /// <summary>An icosahedron stretched to <paramref name="radii"/>, its corners pushed about
        /// by up to <paramref name="jitter"/> (a fixed pattern per <paramref name="seed"/>).</summary>
        public void Ico(Vector3 center, Vector3 radii, Color color, int seed, float jitter, Color? shade = null)
        {
            float t = (1 + MathF.Sqrt(5)) / 2;
            Vector3[] v =
            [
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            ];
            var rng = new Random(seed);
            for (int i = 0; i < v.Length; i++)
            {
                var d = Vector3.Normalize(v[i]) * (1 + ((float)rng.NextDouble() * 2 - 1) * jitter);
                v[i] = center + d * radii;
            }
            int[] f =
            [
                0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
            ];
            for (int i = 0; i < f.Length; i += 3)
            {
                // Lower faces a shade darker: reads as volume even where the light is flat.
                bool low = (v[f[i]].Y + v[f[i + 1]].Y + v[f[i + 2]].Y) / 3 < center.Y - radii.Y * 0.3f;
                Tri(v[f[i]], v[f[i + 1]], v[f[i + 2]], low && shade is { } s ? s : color, center);
            }
        }

        public Geometry Done() => new(P.ToArray(), N.ToArray(), C.ToArray());
    }

    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A unit box, grass on top and sandy sides: scaled into a bank.</summary>
    private static Geometry Bank()
    {
        var b = new Builder();
        b.Box(new Vector3(-0.5f), new Vector3(0.5f), Grass, BankSide);
        return b.Done();
    }

    private static Geometry Pine()
    {
        var b = new Builder();
        b.Spire(5, 0.16f, 0, 0.7f, Trunk, topRadius: 0.12f);
        b.Spire(7, 0.95f, 0.55f, 1.9f, PineDark);
        b.Spire(7, 0.72f, 1.35f, 2.55f, PineLight, turn: 0.45f);
        b.Spire(7, 0.48f, 2.05f, 3.0f, PineDark, turn: 0.9f);
        return b.Done();
    }

    private static Geometry RoundTree()
    {
        var b = new Builder();
        b.Spire(5, 0.18f, 0, 1.2f, Trunk, topRadius: 0.13f);
        b.Ico(new Vector3(0, 1.75f, 0), new Vector3(0.95f, 0.85f, 0.95f), Leaf, 11, 0.12f, Darker(Leaf, 0.85f));
        b.Ico(new Vector3(0.45f, 1.35f, 0.25f), new Vector3(0.55f, 0.5f, 0.55f), Darker(Leaf, 0.93f), 12, 0.1f);
        return b.Done();
    }

    private static Geometry Blob(Vector3 center, Vector3 radii, Color color, int seed, float jitter)
    {
        var b = new Builder();
        b.Ico(center, radii, color, seed, jitter, Darker(color, 0.85f));
        return b.Done();
    }

    /// <summary>A small house: white walls, a terracotta roof along x, a door on the −z side
    /// (Raylib's −z is the engine's +z: the side the house turns toward the track is set by its yaw).</summary>
    private static Geometry House()
    {
        var b = new Builder();
        const float hw = 1.2f, hd = 0.95f, wall = 1.5f, ridge = 2.45f, eave = 0.22f;
        b.Box(new Vector3(-hw, 0, -hd), new Vector3(hw, wall, hd), Wall, Wall);
        var inside = new Vector3(0, (wall + ridge) / 2, 0);
        float rx = hw + eave, rz = hd + eave;
        Vector3 l0 = new(-rx, wall - 0.05f, -rz), l1 = new(rx, wall - 0.05f, -rz), r0 = new(-rx, wall - 0.05f, rz), r1 = new(rx, wall - 0.05f, rz);
        Vector3 t0 = new(-rx, ridge, 0), t1 = new(rx, ridge, 0);
        b.Quad(l0, l1, t1, t0, Roof, inside);
        b.Quad(r0, r1, t1, t0, Roof, inside);
        // The gables, under the roof.
        b.Tri(new Vector3(-hw, wall, -hd), new Vector3(-hw, wall, hd), new Vector3(-hw, ridge - 0.1f, 0), Wall, inside);
        b.Tri(new Vector3(hw, wall, -hd), new Vector3(hw, wall, hd), new Vector3(hw, ridge - 0.1f, 0), Wall, inside);
        // Underside of the eaves, so the roof is solid from any side.
        b.Quad(l0, l1, r1, r0, Darker(Roof, 0.7f), inside + new Vector3(0, 1, 0));
        // A door and two windows, a hair in front of the wall.
        b.Quad(new Vector3(-0.22f, 0, -hd - 0.01f), new Vector3(0.22f, 0, -hd - 0.01f), new Vector3(0.22f, 0.85f, -hd - 0.01f), new Vector3(-0.22f, 0.85f, -hd - 0.01f), Door, new Vector3(0, 0.4f, 0));
        foreach (float x in (ReadOnlySpan<float>)[-0.75f, 0.75f])
            b.Quad(new Vector3(x - 0.2f, 0.7f, -hd - 0.01f), new Vector3(x + 0.2f, 0.7f, -hd - 0.01f), new Vector3(x + 0.2f, 1.1f, -hd - 0.01f), new Vector3(x - 0.2f, 1.1f, -hd - 0.01f), Color.FromHex("#7CC6E8"), new Vector3(x, 0.9f, 0));
        return b.Done();
    }
}
