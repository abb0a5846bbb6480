using System.Numerics;
using PorterRun.Desktop.Draw;
using Raylib_cs;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The scene's instanced draws hand the GPU what Raylib's own instanced draw would.</summary>
public sealed class InstancedDrawsTests
{
    [Fact]
    public unsafe void Packed_LaysTheMatrixOutAsRaylibDoes()
    {
        // Sixteen different entries, so a swapped pair shows.
        var m = new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);
        var expected = Raymath.MatrixToFloatV(m);
        var packed = InstancedDraws.Packed(m);
        Assert.Equal(sizeof(Matrix4x4), sizeof(Float16));
        float* want = (float*)&expected, got = (float*)&packed;
        for (int i = 0; i < 16; i++) Assert.Equal(want[i], got[i]);
    }
}
