using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

/// <summary>
/// A rigid body. The colliders on its object and below it (down to the next rigid body) are its
/// shapes; solid ones give it its centre of mass and inertia, triggers add nothing. A dynamic
/// body is simulated and writes its pose back to the object after every physics step; moving
/// the object's transform from code teleports it. A kinematic body follows its transform: the
/// physics world drives it by velocity, so it pushes what it meets; its <see cref="Velocity"/>
/// cannot be set.
/// <para>A body enabled during a frame (added at run time, or its object activated) joins the
/// simulation at the next physics step, at its object's pose; setting its velocity or giving it
/// an impulse before then is kept for that step.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private bool _exactVelocityControl;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCopied] internal PhysicsWorld? _physics;
    [NotCopied] internal PhysicsBody? _body;
    [NotCopied] internal bool _registered;

    /// <summary>Mass in kilograms (1 unless set); must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsPositiveInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a rigid body's mass must be positive and finite");
            if (_mass == value) return;
            _mass = value;
            if (_body is { } b) b.ShapesDirty = true;
            _physics?.MarkDirty();
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.
    /// Switching to kinematic stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _physics?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (_body is not { } b) return;
            b.Body.AffectedByGravity = value;
            _physics!.PrimeGravity(b);
        }
    }

    /// <summary>Axes (world) along or about which the body may not move. Takes effect at once.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (_body is { } b) b.Body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>For a body the game drives by setting its velocity: no friction in its contacts,
    /// no damping, and smooth seams between ground boxes, so that on flat ground the horizontal
    /// velocity set before a step is the velocity the body has after it.</summary>
    public bool ExactVelocityControl
    {
        get => _exactVelocityControl;
        set
        {
            if (_exactVelocityControl == value) return;
            _exactVelocityControl = value;
            _physics?.ApplyVelocityControl(this);
        }
    }

    /// <summary>Linear velocity of the centre of mass, world axes. Setting it on a kinematic body
    /// does nothing: a kinematic body moves with its transform.</summary>
    public Vector3 Velocity
    {
        get => _body is { } b ? b.Body.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (_body is { } b)
            {
                b.Body.Velocity = PhysicsLimits.Velocity(value);
                if (!b.Body.IsActive) b.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes; ignored on a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => _body is { } b ? b.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (_body is { } b)
            {
                b.Body.AngularVelocity = PhysicsLimits.AngularVelocity(value);
                if (!b.Body.IsActive) b.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the simulation lets the body sleep (it wakes when touched or moved).</summary>
    public bool IsSleeping => _body is { } b && !b.Body.IsActive;

    /// <summary>An instantaneous push at the centre of mass, in world axes (kg·m/s). Ignored on a
    /// kinematic body.</summary>
    public void AddImpulse(Vector3 worldImpulse)
    {
        if (_isKinematic) return;
        if (_body is { } b)
        {
            JVector j = worldImpulse;
            b.Body.ApplyImpulse(j, true);
        }
        else _velocity += worldImpulse / _mass;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (_body is { } b && !b.IsStatic) b.Body.SetActivationState(true);
    }

    protected override void OnEnable()
    {
        _physics = PhysicsWorld.Of(Owner.World!);
        _physics.AddRigidbody(this);
    }

    protected override void OnDisable() => _physics?.RemoveRigidbody(this);

    internal void KeepVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
