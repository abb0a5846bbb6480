using System.Numerics;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The shapes we build for Raylib ourselves: facing, and textures the right way up.</summary>
public sealed class PrimitiveGeometryTests
{
    public static TheoryData<string> Shapes => new() { "box", "capsule" };

    private static PrimitiveGeometry.Geometry Make(string shape) =>
        shape == "box" ? PrimitiveGeometry.Box() : PrimitiveGeometry.Capsule(0.5f, 2f, 18, 5);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangle_FacesOutward_CounterClockwise(string shape)
    {
        var g = Make(shape);

        Assert.Equal(0, g.Indices.Length % 3);
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the capsule's poles
            var centre = (a + b + c) / 3;
            // Outward: along the vertex normals, and away from the shape's axis.
            Assert.True(Vector3.Dot(face, g.Normals[g.Indices[i]]) > 0, $"{shape} triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, centre with { Y = shape == "box" ? centre.Y : MathF.Sign(centre.Y) * MathF.Max(0, MathF.Abs(centre.Y) - 0.5f) }) > 0, $"{shape} triangle {i / 3} points at the inside");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void BoxSides_ShowTheirTextureUprightAndUnmirrored(float nx, float ny, float nz)
    {
        var g = PrimitiveGeometry.Box();
        var n = new Vector3(nx, ny, nz);
        var face = Enumerable.Range(0, g.Positions.Length).Where(i => g.Normals[i] == n).ToArray();
        Assert.Equal(4, face.Length);
        // Seen from outside (looking along −n with +Y up), right is (−n) × up.
        var right = Vector3.Cross(-n, Vector3.UnitY);
        foreach (var i in face)
        {
            var p = g.Positions[i];
            Assert.Equal(p.Y > 0 ? 0f : 1f, g.TexCoords[i].Y);                     // image top at the top
            Assert.Equal(Vector3.Dot(p, right) > 0 ? 1f : 0f, g.TexCoords[i].X);  // image left on the left
        }
    }

    [Fact]
    public void BoxTop_HasTheImageTopAwayFromTheCamera()
    {
        var g = PrimitiveGeometry.Box();
        foreach (var i in Enumerable.Range(0, 24).Where(i => g.Normals[i] == Vector3.UnitY))
        {
            // Raylib −Z is the engine's +Z, ahead of a camera behind the runner.
            Assert.Equal(g.Positions[i].Z < 0 ? 0f : 1f, g.TexCoords[i].Y);
            Assert.Equal(g.Positions[i].X > 0 ? 1f : 0f, g.TexCoords[i].X);
        }
    }

    [Fact]
    public void SmoothNormals_AverageTheFacesAroundEachVertex()
    {
        // Two triangles folded along the X axis like a roof: the ridge normal points straight up.
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, -1, 1), new(0, -1, -1)];
        int[] tris = [0, 2, 1, 0, 1, 3];

        var n = PrimitiveGeometry.SmoothNormals(p, tris);

        Assert.Equal(0f, n[0].X, 4);
        Assert.Equal(1f, n[0].Y, 4);
        Assert.Equal(0f, n[0].Z, 4);
        Assert.True(n[2].Z > 0 && n[3].Z < 0);
    }
}
