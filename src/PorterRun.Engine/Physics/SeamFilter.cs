using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

/// <summary>
/// Smooths the seams between ground boxes for bodies under exact velocity control. Sliding over
/// the joint of two flat boxes, such a body dips into the next box's edge by the solver's slop,
/// and the contact there gets a normal tilted backward: the body hops and loses speed, which is
/// exactly what exact control promises not to happen. A contact of such a body with a box whose
/// normal lies within 45° of one of the box's faces takes that face's normal instead; a head-on
/// hit on a wall (normal along a side face) is unchanged.
/// </summary>
internal sealed class SeamFilter : INarrowPhaseFilter
{
    private static readonly float Cos45 = MathF.Sqrt(0.5f);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        // Jitter's normal pushes B along it and A against it.
        if (IsExact(a) && IsBox(b)) normal = -FaceNormal(b, -normal);
        else if (IsExact(b) && IsBox(a)) normal = FaceNormal(a, normal);
        return true;
    }

    private static bool IsExact(ColliderShape s) =>
        s.Collider._body is { Component: { ExactVelocityControl: true, IsKinematic: false } };

    private static bool IsBox(ColliderShape s) => s.OriginalShape is BoxShape && s.Collider._body is { IsDynamic: false };

    /// <summary>The face normal of <paramref name="box"/> nearest to <paramref name="outward"/> when
    /// within 45° of it; otherwise <paramref name="outward"/> itself.</summary>
    private static JVector FaceNormal(ColliderShape box, JVector outward)
    {
        var rotation = Quaternion.Concatenate(box.Rotation, box.RigidBody.Orientation);
        Vector3 dir = outward;
        Vector3 best = default;
        float bestDot = Cos45;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var axis in axes)
        {
            var n = Vector3.Transform(axis, rotation);
            float d = Vector3.Dot(n, dir);
            if (d > bestDot) { bestDot = d; best = n; }
            else if (-d > bestDot) { bestDot = -d; best = -n; }
        }
        return bestDot > Cos45 && best != default ? best : outward;
    }
}
