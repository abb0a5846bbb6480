using System.Numerics;
using Jitter2.Dynamics;

namespace PorterRun.Engine.Physics;

/// <summary>
/// One Jitter body of the physics world: either the body of a <see cref="Rigidbody"/> (with the
/// colliders that belong to it) or the body of one static collider. The body's origin is the
/// object's pivot moved by <see cref="CenterOfMass"/>; its orientation is the object's rotation.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, SceneObject obj, Rigidbody? component)
    {
        Body = body;
        Object = obj;
        Component = component;
        DefaultFriction = body.Friction;
        DefaultDamping = body.Damping;
        body.Tag = this;
    }

    public readonly RigidBody Body;
    /// <summary>The object whose transform the body follows or writes.</summary>
    public readonly SceneObject Object;
    /// <summary>The rigid body component; null for a static collider's own body.</summary>
    public readonly Rigidbody? Component;
    public readonly List<Collider> Colliders = new();
    public readonly float DefaultFriction;
    public readonly (float, float) DefaultDamping;

    /// <summary>Centre of mass in the object's rotated, unscaled frame.</summary>
    public Vector3 CenterOfMass;
    /// <summary>Transform version of <see cref="Object"/> that the body last agreed with.</summary>
    public int SyncedVersion = -1;
    /// <summary>The body was driven toward a moved transform in the last step.</summary>
    public bool Driven;
    public bool ShapesDirty = true;
    /// <summary>Bodies joined by joints share a nonzero group and never collide with each other.</summary>
    public int JointGroup;
    internal PhysicsBody? GroupParent;
    /// <summary>Linear velocity just before the world step, for the contact reports.</summary>
    public Vector3 VelocityBeforeStep;
    /// <summary>Scratch: depth of <see cref="Object"/> in its hierarchy.</summary>
    public int Depth;

    public bool IsStatic => Component is null;
    public bool IsDynamic => Component is { IsKinematic: false };

    /// <summary>World pose the body should have for the object's current transform.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Object.Rotation;
        position = Object.Position + Vector3.Transform(CenterOfMass, rotation);
    }
}
