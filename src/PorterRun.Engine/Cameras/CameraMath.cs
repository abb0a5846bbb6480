using System.Numerics;

namespace PorterRun.Engine.Cameras;

internal static class CameraMath
{
    /// <summary>Fraction of a gap left after <paramref name="dt"/> with a damping of
    /// <paramref name="seconds"/> (95 % closed in that time).</summary>
    public static float Keep(float seconds, float dt) => seconds <= 0f ? 0f : MathF.Exp(-3f * dt / seconds);

    /// <summary>The yaw (radians, positive toward +X) of a forward direction; <paramref name="fallback"/>
    /// when it points straight up or down.</summary>
    public static float HeadingYaw(Vector3 forward, float fallback) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? fallback : MathF.Atan2(forward.X, forward.Z);

    /// <summary>The rotation whose forward (+Z) is <paramref name="direction"/> and whose up is as
    /// close to world up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(f.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // Row-vector convention: the rows are where the unit axes go.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
