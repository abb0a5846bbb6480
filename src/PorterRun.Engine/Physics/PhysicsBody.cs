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
        Reset(obj, component);
    }

    public readonly RigidBody Body;
    /// <summary>The object whose transform the body follows or writes.</summary>
    public SceneObject Object { get; private set; }
    /// <summary>The rigid body component; null for a static collider's own body.</summary>
    public Rigidbody? Component { get; private set; }
    public readonly List<Collider> Colliders = new();

    /// <summary>Makes this the body of <paramref name="obj"/>, as if new.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Object))]
    public void Reset(SceneObject obj, Rigidbody? component)
    {
        Object = obj;
        Component = component;
        Body.Tag = this;
        Colliders.Clear();
        CenterOfMass = default;
        SyncedVersion = -1;
        Driven = false;
        ShapesDirty = true;
        JointGroup = 0;
        GroupParent = null;
        VelocityBeforeStep = default;
        Depth = 0;
    }

    /// <summary>Lets go of its object while it waits to be handed out again.</summary>
    public void Park()
    {
        Object = null!;
        Component = null;
        Body.Tag = null;
        Colliders.Clear();
        GroupParent = null;
    }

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
