/*
 * Checks that flipping Z carries engine poses and camera views into Raylib's handedness without
 * changing what is seen. One test compares WorldMirror.Matrix with an independently built S·M·S,
 * then sends a point through both routes to show that Matrix and Point agree. The other mirrors a
 * camera's eye, target and up vector, and checks which side of the view its neighbours land on.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The one mirror between the engine's left-handed world and Raylib's right-handed one.</summary>
public sealed class WorldMirrorTests
{
    /// <summary>
    /// S is its own inverse, so the same matrix converts in both directions.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1, 1, -1);

    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), Vector3.One },
        { new Vector3(-4, 0.5f, 9), new Vector3(30, 45, 10), new Vector3(2, 1, 0.5f) },
        { new Vector3(0, -1, -7), new Vector3(-80, 190, 0), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Matrix_IsTheWorldMatrixSeenThroughTheMirror(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // Vectors are rows here, so the leftmost factor applies first: scale, rotate, then
        // translate.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(position);
        var mirrored = WorldMirror.Matrix(m);

        // Only entries with exactly one index equal to 2 change sign: translation (1, 2, 3)
        // becomes (1, 2, -3), while the Z scale stays positive.
        var expected = S * m * S;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], mirrored[i, j], 5);
        // A point placed by the engine lands at the mirrored point: p·M·S = (p·S)·(S·M·S).
        var p = new Vector3(0.3f, -0.2f, 0.7f);
        var viaEngine = WorldMirror.Point(Vector3.Transform(p, m));
        var viaRaylib = Vector3.Transform(WorldMirror.Point(p), mirrored);
        Assert.Equal(viaEngine.X, viaRaylib.X, 4);
        Assert.Equal(viaEngine.Y, viaRaylib.Y, 4);
        Assert.Equal(viaEngine.Z, viaRaylib.Z, 4);
        // Each S contributes a determinant of -1 and the two cancel, so the winding order
        // survives.
        Assert.True(mirrored.GetDeterminant() * m.GetDeterminant() > 0, "the mirror must keep triangle facing");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void CameraLookingForward_SeesItsRightOnTheRight(float yaw)
    {
        // The engine's camera looks along its +Z; its +X must appear on the right of the picture.
        var rotation = EulerAngles.ToQuaternion(new Vector3(20, yaw, 0));
        var eye = new Vector3(3, 5, -2);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        // Raylib's view: a right-handed look-at of the mirrored camera.
        var view = Matrix4x4.CreateLookAt(WorldMirror.Point(eye), WorldMirror.Point(eye + forward), WorldMirror.Point(up));
        // Five units ahead and one to the right should give about (1, 0, -5) in view space,
        // whatever the yaw.
        var onRight = Vector3.Transform(WorldMirror.Point(eye + forward * 5 + right), view);
        var above = Vector3.Transform(WorldMirror.Point(eye + forward * 5 + up), view);

        Assert.True(onRight.X > 0.5f, $"+X of the camera landed at view x {onRight.X}");
        Assert.True(above.Y > 0.5f);
        Assert.True(onRight.Z < 0, "in front of a right-handed camera is view −Z");
    }
}
