using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Rendering;

/// <summary>Where the 3D view is seen from, in the engine's world space; the field of view is
/// vertical, in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far)
{
    /// <summary>The object named "Main Camera" of the scene (placed by the camera rig), or, when the
    /// scene has none, a view from behind and above the origin down +Z.</summary>
    public static CameraPose FromScene(World world)
    {
        var main = world.FindObject("Main Camera");
        if (main is not null) return new CameraPose(main.Position, main.Rotation, 55f, 0.1f, 300f);
        return Fallback;
    }

    public static CameraPose Fallback => new(new Vector3(0, 7, -9), EulerAngles.ToQuaternion(new Vector3(32, 0, 0)), 55f, 0.1f, 300f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
