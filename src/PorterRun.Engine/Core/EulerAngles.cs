using System.Numerics;

namespace PorterRun.Engine;

/// <summary>
/// Rotation conventions of the whole engine, stated once:
/// +Y is up, +Z forward, +X right. Euler angles (x, y, z) are degrees and apply z first (roll
/// about the forward axis), then x (pitch about the right axis), then y (heading about the up
/// axis): q = qY · qX · qZ. A positive y turns forward toward +X; a positive z raises the right
/// side. Angles read back lie in [0, 360).
/// </summary>
public static class EulerAngles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * Deg2Rad, eulerDegrees.X * Deg2Rad, eulerDegrees.Z * Deg2Rad);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Column-vector rotation matrix elements, R = Ry · Rx · Rz.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float r02 = 2f * (xz + wy);
        float r10 = 2f * (xy + wz);
        float r11 = 1f - 2f * (xx + zz);
        float r12 = 2f * (yz - wx);
        float r22 = 1f - 2f * (xx + yy);
        float r00 = 1f - 2f * (yy + zz);
        float r20 = 2f * (xz - wy);

        float sx = Math.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        // Values a hair below 360 from float error read as 0, so a zero rotation reads back 0.
        if (a > 359.9999f) a = 0f;
        return a;
    }

    /// <summary>Angle in degrees between two rotations (0 when they coincide within float tolerance).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Closer than this counts as equal, as a quaternion-angle function with a tolerance does.
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
}
