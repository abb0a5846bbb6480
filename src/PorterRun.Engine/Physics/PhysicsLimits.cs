using System.Numerics;

namespace PorterRun.Engine.Physics;

/// <summary>The range of positions and speeds handed to Jitter. Far beyond any level, yet small
/// enough that boxes, contacts and joint anchors stay finite in single precision: Jitter throws
/// inside a step on a value that is not.</summary>
internal static class PhysicsLimits
{
    public const float MaxCoordinate = 1e6f;
    public const float MaxSpeed = 1e4f;
    public const float MaxAngularSpeed = 1e4f;
    public const float MaxExtent = 1e5f;

    public static Vector3 Position(Vector3 v) => Bound(v, MaxCoordinate);
    public static Vector3 Velocity(Vector3 v) => Bound(v, MaxSpeed);
    public static Vector3 AngularVelocity(Vector3 v) => Bound(v, MaxAngularSpeed);

    private static Vector3 Bound(Vector3 v, float max) =>
        MathF.Abs(v.X) <= max && MathF.Abs(v.Y) <= max && MathF.Abs(v.Z) <= max
            ? v
            : new Vector3(Clamp(v.X, max), Clamp(v.Y, max), Clamp(v.Z, max));

    private static float Clamp(float x, float max) => float.IsNaN(x) ? 0f : Math.Clamp(x, -max, max);
}
