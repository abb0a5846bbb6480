using System.Numerics;

namespace PorterRun.Engine;

/// <summary>What a collision-begins handler learns: the other collider and where they met. A value,
/// so that the contacts of a step make no garbage; a handler may keep it as it is.</summary>
public readonly struct Collision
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
