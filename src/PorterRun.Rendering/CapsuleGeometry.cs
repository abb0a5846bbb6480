using System.Numerics;

namespace PorterRun.Rendering;

/// <summary>Triangles of shapes Raylib does not generate (the capsule), and normals for content
/// meshes that come without them. Counter-clockwise front faces, Raylib's convention.</summary>
internal static class CapsuleGeometry
{
    public readonly record struct Geometry(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

    /// <summary>A capsule along Y centred on the origin: <paramref name="height"/> from tip to tip.</summary>
    public static Geometry Build(float radius, float height, int slices, int capRings)
    {
        float half = MathF.Max(0, height / 2 - radius);
        // Rows from the top pole to the bottom pole: the top cap's rings, then the bottom cap's.
        var rows = new List<(float y, float r, float ny, float nr)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * (1 - i / (float)capRings); // 90° at the pole down to 0° at the equator
            rows.Add((half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 * (i / (float)capRings);
            rows.Add((-half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }

        int cols = slices + 1;
        var pos = new Vector3[rows.Count * cols];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, rad, ny, nr) = rows[r];
            for (int s = 0; s < cols; s++)
            {
                float t = s / (float)slices * MathF.Tau;
                float cx = MathF.Cos(t), sz = MathF.Sin(t);
                int k = r * cols + s;
                pos[k] = new Vector3(rad * cx, y, rad * sz);
                nrm[k] = Vector3.Normalize(new Vector3(nr * cx, ny, nr * sz));
                uv[k] = new Vector2(s / (float)slices, r / (float)(rows.Count - 1));
            }
        }
        var idx = new List<ushort>();
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // (a, b, c) and (b, d, c) are counter-clockwise seen from outside.
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
                idx.Add((ushort)b); idx.Add((ushort)d); idx.Add((ushort)c);
            }
        }
        return new Geometry(pos, nrm, uv, idx.ToArray());
    }

    /// <summary>Area-weighted vertex normals of an indexed triangle list.</summary>
    public static Vector3[] SmoothNormals(Vector3[] positions, int[] indices)
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
