using System.Numerics;

namespace PorterRun.Desktop.Draw;

/// <summary>Triangles of shapes we build ourselves (Raylib has no capsule, and its cube maps
/// textures upside down), and normals for content meshes that come without them. Raylib's space,
/// counter-clockwise front faces.</summary>
internal static class PrimitiveGeometry
{
    public readonly record struct Geometry(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

    /// <summary>A 1 × 1 × 1 cube centred on the origin. Each face shows its texture upright and
    /// unmirrored seen from outside; on the top face the image's top is toward −Z (away from a
    /// camera behind the runner, who looks along the engine's +Z).</summary>
    public static Geometry Box()
    {
        // (outward normal, the face's up as seen from outside)
        (Vector3 n, Vector3 up)[] faces =
        [
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        ];
        var pos = new Vector3[24];
        var nrm = new Vector3[24];
        var uv = new Vector2[24];
        var idx = new ushort[36];
        for (int f = 0; f < 6; f++)
        {
            var (n, up) = faces[f];
            var right = Vector3.Cross(-n, up);
            // Bottom left, bottom right, top right, top left, as seen from outside.
            var corners = new[] { -right - up, right - up, right + up, -right + up };
            var texture = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
            for (int c = 0; c < 4; c++)
            {
                pos[f * 4 + c] = (n + corners[c]) * 0.5f;
                nrm[f * 4 + c] = n;
                uv[f * 4 + c] = texture[c];
            }
            int b = f * 4;
            ushort[] tri = [(ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3)];
            tri.CopyTo(idx, f * 6);
        }
        return new Geometry(pos, nrm, uv, idx);
    }

    /// <summary>A capsule along Y centred on the origin: <paramref name="height"/> from tip to tip.</summary>
    public static Geometry Capsule(float radius, float height, int slices, int capRings)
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
