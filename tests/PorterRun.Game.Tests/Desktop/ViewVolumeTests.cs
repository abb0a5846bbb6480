/*
 * Builds a ViewVolume from one fixed camera and asks whether given spheres can be seen, with and
 * without a sea behind the fog. A separate test checks Radius, which turns a model's radius and
 * world matrix into the radius of such a sphere.
 */
using System.Numerics;
using PorterRun.Desktop.Draw;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>What the renderer may skip: only what the camera cannot show.</summary>
public sealed class ViewVolumeTests
{
    // A view like the game's: 7 up, 9 behind, pitched down 12° (the horizon in view), 55° tall at
    // 540 × 960, the far plane at 300, fog ending at 95.
    private static readonly CameraPose Camera = new(new Vector3(0, 7, -9), EulerAngles.ToQuaternion(new Vector3(12, 0, 0)), 55f, 0.1f, 300f);
    private const float Aspect = 540f / 960f, FogEnd = 95f, SeaLevel = -1.62f, SeaRadius = 600f;

    public static TheoryData<string, float, float, float, float, bool> Spheres => new()
    {
        // what, centre x y z, radius, seen
        { "on the track ahead", 0, 0.5f, 10, 0.9f, true },
        { "behind the camera", 0, 1, -20, 1, false },
        { "just behind, reaching past the near plane", 0, 7, -9.5f, 1, true },
        { "far out to the side", 40, 0, 20, 1, false },
        { "its edge inside the side of the view", 9.3f, 0, 20, 1.5f, true },
        { "past the far plane", 0, 0, 320, 3, false },
        { "in the fog, below the eye: the fogged sea behind it", 0, 1, 120, 1, false },
        { "straddling the fog's end", 0, 1, 88, 3, true },
        { "in the fog but standing above the eye: against the sky", 0, 10, 120, 4, true },
        { "in the fog, the sea behind it cut off by the far plane", 0, 4, 150, 0.5f, true },
        { "in the fog, just under the eye: the line past it misses the sea", 0, 6.2f, 200, 0.5f, true },
    };

    /// <summary>
    /// In the fog, the line from the eye over the sphere's top decides. For y 1, z 120, radius 1 it
    /// drops 5 in 129 and meets the sea about 222 out, within the far plane: hidden. For y 4, z 150
    /// it would need about 548, past the far plane at 300: seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spheres))]
    public void Sees_OnlyWhatTheCameraCanShow(string what, float x, float y, float z, float radius, bool seen)
    {
        var view = new ViewVolume(Camera, Aspect, FogEnd, (SeaLevel, SeaRadius));
        Assert.True(view.Sees(new Vector3(x, y, z), radius) == seen, $"{what}: expected seen = {seen}");
    }

    [Fact]
    public void WithoutTheSea_NothingInTheFogIsSkipped()
    {
        // The sphere at z 120 is the one the table expects hidden; without a sea nothing stands
        // behind it, so it must be drawn. Culling behind the camera still applies.
        var view = new ViewVolume(Camera, Aspect, FogEnd, sea: null);
        Assert.True(view.Sees(new Vector3(0, 1, 120), 1));
        Assert.False(view.Sees(new Vector3(0, 1, -20), 1));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 3f, 1.5f)]     // the largest axis counts
    [InlineData(-4f, 1f, 1f, 2f)]        // mirrored scale
    public void Radius_GrowsWithTheLargestScale(float sx, float sy, float sz, float expected)
    {
        // Scale comes first, then a turn and a move that must not alter the result. The turn also
        // mixes the axes, so the scale cannot be read off the diagonal; for scales 2, 0.5 and 3
        // the answer is 0.5 × 3 = 1.5.
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0) * Matrix4x4.CreateTranslation(5, 1, 2);
        Assert.Equal(expected, ViewVolume.Radius(0.5f, m), 4);
    }
}
