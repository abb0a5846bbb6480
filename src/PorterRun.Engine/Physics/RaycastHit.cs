using System.Numerics;

namespace PorterRun.Engine.Physics;

/// <summary>What a ray met: the collider, the point on its surface, the surface normal there and
/// the distance from the ray's origin. A ray that starts inside a collider hits it at distance 0,
/// with the normal facing back along the ray.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject Object => Collider.Owner;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
