using System.Numerics;

namespace PorterRun.Engine.Physics;

/// <summary>Placement of a collider's shape in the frame of its body's object (rotated, unscaled).</summary>
internal struct ShapePlacement
{
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Scale;

    public readonly bool NearlyEquals(in ShapePlacement o)
    {
        const float eps = 1e-5f;
        return Vector3.DistanceSquared(Center, o.Center) < eps * eps
            && Vector3.DistanceSquared(Scale, o.Scale) < eps * eps
            && MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1 - 1e-7f;
    }
}
