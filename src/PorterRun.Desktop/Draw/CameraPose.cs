using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>Where the 3D view is seen from, in the engine's world space; the field of view is
/// vertical, in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far)
{
    /// <summary>The scene's main camera (<see cref="Camera.Main"/>, as the camera rig placed it
    /// this frame), or, when the scene has none, a view from behind and above the origin down +Z.</summary>
    public static CameraPose FromScene(World world)
    {
        var main = Camera.Main(world);
        if (main is null) return Fallback;
        var o = main.Owner;
        float near = MathF.Max(0.01f, main.Near);
        return new CameraPose(o.Position, o.Rotation, Math.Clamp(main.FieldOfView, 1f, 170f), near, MathF.Max(near + 0.01f, main.Far));
    }

    public static CameraPose Fallback => new(new Vector3(0, 7, -9), EulerAngles.ToQuaternion(new Vector3(32, 0, 0)), 55f, 0.1f, 300f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The same view as Raylib's camera (Raylib's space is mirrored, see <see cref="WorldMirror"/>).</summary>
    public Camera3D ToRaylib() => new()
    {
        Position = WorldMirror.Point(Position),
        Target = WorldMirror.Point(Position + Forward),
        Up = WorldMirror.Point(Up),
        FovY = FieldOfView,
        Projection = CameraProjection.Perspective,
    };
}
