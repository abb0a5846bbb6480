using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdolls, between the <see cref="Rigidbody"/> on this object and
/// <see cref="ConnectedBody"/> (null: a fixed point in the world). <see cref="Anchor"/> and
/// <see cref="Axis"/> are in this object's local space; the axis is the twist axis (along the
/// limb). The swing of the axis away from where it pointed when the joint was made is limited to
/// <see cref="SwingLimit"/> degrees, the twist about it to [<see cref="TwistLimitLow"/>,
/// <see cref="TwistLimitHigh"/>] degrees. Bodies joined directly or through other joints never
/// collide with each other.
/// <para>The joint is made at the first physics step where both bodies are in the world, in the
/// pose they have then, and made again whenever one of them re-enters the world or a setting
/// other than projection changes. Jitter's limits are soft: with <see cref="EnableProjection"/>
/// a joint stretched further than <see cref="ProjectionDistance"/> is pulled back together
/// after the step by moving this object's body.</para>
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 40f;
    private float _twistLimitLow = -20f;
    private float _twistLimitHigh = 70f;
    private bool _enableProjection;
    private float _projectionDistance = 0.1f;

    [NotCopied] internal PhysicsWorld? _physics;
    [NotCopied] internal RigidBody? _builtBody1;
    [NotCopied] internal RigidBody? _builtBody2;
    // Its ball socket, swing and twist limits at most: sized with the joint, not at the death
    // that first builds them.
    [NotCopied] internal readonly List<Constraint> _constraints = new(3);
    [NotCopied] internal bool _settingsDirty = true;
    [NotCopied] internal JVector _localAnchor1;
    [NotCopied] internal JVector _localAnchor2;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody == value) return; _connectedBody = value; Changed(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor == value) return; _anchor = value; Changed(); }
    }

    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Changed(); }
    }

    /// <summary>Degrees the twist axis may swing (40 unless set); 180 or more leaves it free.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set { if (_swingLimit == value) return; _swingLimit = value; Changed(); }
    }

    public float TwistLimitLow
    {
        get => _twistLimitLow;
        set { if (_twistLimitLow == value) return; _twistLimitLow = value; Changed(); }
    }

    public float TwistLimitHigh
    {
        get => _twistLimitHigh;
        set { if (_twistLimitHigh == value) return; _twistLimitHigh = value; Changed(); }
    }

    public bool EnableProjection
    {
        get => _enableProjection;
        set => _enableProjection = value;
    }

    /// <summary>Gap between the two anchor points beyond which projection pulls them together.</summary>
    public float ProjectionDistance
    {
        get => _projectionDistance;
        set => _projectionDistance = MathF.Max(0f, value);
    }

    /// <summary>True while the joint holds two bodies in the simulation.</summary>
    public bool IsConnected => _constraints.Count > 0;

    private void Changed()
    {
        _settingsDirty = true;
        _physics?.MarkDirty();
    }

    protected override void OnEnable()
    {
        _physics = PhysicsWorld.Of(Owner.World!);
        _physics.AddJoint(this);
    }

    protected override void OnDisable() => _physics?.RemoveJoint(this);
}
