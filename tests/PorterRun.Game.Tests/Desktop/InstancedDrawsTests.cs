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

    [Fact]
    public unsafe void ShadowStrength_ReachesTheShaderInTheProjectiveRowAndMovesNothingElse()
    {
        // A shadow's placement as the renderer makes it: scaled, raised, mirrored into Raylib's space.
        var placement = WorldMirror.Matrix(Matrix4x4.CreateScale(0.8f, 1, 0.8f) * Matrix4x4.CreateTranslation(1.5f, 0.27f, 12f));
        var plain = InstancedDraws.Packed(Matrix4x4.Transpose(placement));
        // Handed over as the other instanced draws are (Raylib's column-vector layout).
        var packed = InstancedDraws.Packed(Matrix4x4.Transpose(ShadowShader.WithAlpha(placement, 0.42f)));
        float* want = (float*)&plain, got = (float*)&packed;
        // GLSL reads a mat4 attribute column by column: model[0][3] is the fourth float.
        const int strength = 3;
        Assert.Equal(0f, want[strength]);
        Assert.Equal(0.42f, got[strength]);
        for (int i = 0; i < 16; i++)
            if (i != strength) Assert.Equal(want[i], got[i]);
    }
}
