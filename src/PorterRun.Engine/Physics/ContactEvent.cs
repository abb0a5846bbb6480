using System.Numerics;

namespace PorterRun.Engine.Physics;

internal enum ContactKind : byte { CollisionBegin, TriggerBegin, TriggerEnd }

/// <summary>A contact found in a physics step, waiting to be delivered to both sides. The ids
/// are the colliders' physics ids when it was found: a collider that left the world since then
/// has another (or none), and the contact is not delivered.</summary>
internal readonly record struct ContactEvent(
    ContactKind Kind, Collider A, Collider B, int IdA, int IdB,
    Vector3 Point, Vector3 NormalTowardA, Vector3 RelativeVelocityOfA)
{
    public bool Live => A._physicsId == IdA && B._physicsId == IdB;
}
