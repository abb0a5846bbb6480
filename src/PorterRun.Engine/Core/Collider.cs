using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PorterRun.Engine;

/// <summary>
/// Base of the physics colliders (<see cref="BoxCollider"/>, <see cref="CapsuleCollider"/>,
/// <see cref="SphereCollider"/>). A collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its own object or above it, and moves with that body; with no body above it, it is static.
/// A static collider that code or a tween moves keeps colliding where it now is: the physics
/// world drives it as a kinematic body, so it pushes and carries what it meets.
/// <para>A trigger reports contacts (<c>OnTriggerBegin</c>/<c>OnTriggerEnd</c>) and never pushes;
/// it adds no mass to its body. The collider's layer is its scene object's
/// <see cref="SceneObject.Layer"/>. Disabling the collider, or deactivating or destroying its
/// object, takes it out of the world at once; enabling it puts it back at the next physics step
/// (or the next ray cast).</para>
/// <para>Contacts are reported after each physics step to the components on the collider's own
/// object and on its body's object: collision begins first, then trigger begins, then trigger
/// ends, each to this side and to the other's, naming the other collider. In a collision
/// begin, <see cref="Collision.Normal"/> points toward the side that receives it and
/// <see cref="Collision.RelativeVelocity"/> is that side's velocity minus the other's, as they
/// were just before the step. A collider that leaves the world ends its contacts silently: no
/// trigger end is sent for it, to either side, and what was found in the same step is not
/// delivered any more.</para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Runtime state of the physics world; each copy made by Instantiate gets its own.
    [NotCopied] internal PhysicsWorld? _physics;
    [NotCopied] internal PhysicsBody? _body;
    [NotCopied] internal ColliderShape? _shape;
    /// <summary>The last shape built for this collider, kept while it is on no body.</summary>
    [NotCopied] internal ColliderShape? _spareShape;
    /// <summary>Nonzero while the collider is in the physics world; a new value each time it enters.</summary>
    [NotCopied] internal int _physicsId;
    [NotCopied] internal bool _attachDirty;
    /// <summary>Transform version of the owner when <see cref="_placement"/> was taken.</summary>
    [NotCopied] internal int _placementVersion = -1;
    /// <summary>Where the shape sits in its body's frame, as last built.</summary>
    [NotCopied] internal ShapePlacement _placement;

    /// <summary>A trigger reports overlaps and never collides. Changing it takes effect at the
    /// next physics step; a pair that stops being a trigger pair gets its trigger end.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_physics is { } physics) physics.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>The body this collider belongs to: the nearest enabled rigid body on its object or
    /// above it; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_physicsId != 0 && !_attachDirty) return _body?.Component;
            return PhysicsWorld.FindRigidbody(OwnerOrNull, inWorldOnly: false);
        }
    }

    /// <summary>Called when a setting that the physics world mirrors has changed.</summary>
    protected virtual void OnShapeChanged() => _physics?.OnColliderChanged(this);

    protected override void OnEnable()
    {
        _physics = PhysicsWorld.Of(Owner.World!);
        _physics.AddCollider(this);
    }

    protected override void OnDisable() => _physics?.RemoveCollider(this);

    protected override void OnDestroyed() => _physics?.ReleaseShape(this);

    private Vector3 _center;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    internal Vector3 LocalCenter => _center;

    /// <summary>Builds the Jitter shape for a world scale of <paramref name="scale"/> (absolute
    /// values), centred on the origin; <paramref name="axisRotation"/> turns it from the shape's
    /// own axes into the object's local axes. <paramref name="reuse"/>, a shape of this collider
    /// on no body, is resized and returned when it is of the kind needed.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axisRotation);

    /// <summary>Smallest extent of a shape: Jitter rejects empty shapes.</summary>
    internal const float MinExtent = 1e-4f;

    /// <summary>A shape's size along one axis as Jitter can hold it: at least <see cref="MinExtent"/>,
    /// at most <see cref="PhysicsLimits.MaxExtent"/> (a box larger than that breaks its tree).</summary>
    internal static float Extent(float size) => float.IsNaN(size) ? MinExtent : Math.Clamp(size, MinExtent, PhysicsLimits.MaxExtent);
}
