using System.Numerics;

namespace PorterRun.Engine;

/// <summary>What a collision-begins handler learns: the other collider and where they met.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public SceneObject Object => Collider.Owner;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
