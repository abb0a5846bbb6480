using System.Numerics;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace PorterRun.Engine.Physics;

/// <summary>
/// The physics of one <see cref="World"/>, on Jitter2. Made by the first rigid body, collider or
/// joint that is enabled, and disposed with the world. Each physics step
/// (<see cref="PhysicsStep"/>, after the components' physics-step handlers):
/// 1. pending changes are built (new bodies and colliders, changed shapes, joints), in the order
///    the components were enabled, so the same scene always makes the same Jitter world;
/// 2. transforms moved since the last step are synced: a dynamic body is teleported, a kinematic
///    body or a static collider is driven there by velocity;
/// 3. Jitter steps once, single-threaded, in its deterministic solve mode;
/// 4. stretched joints are projected, and dynamic bodies write their poses back, parents first;
/// 5. contacts are found and delivered: collision begins, then trigger begins, then trigger ends.
/// Everything runs on the frame-loop thread.
/// </summary>
internal sealed partial class PhysicsWorld : IWorldSystem
{
    private readonly World _world;
    private readonly JitterWorld _jitter;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<CharacterJoint> _joints = new();
    /// <summary>Every Jitter body we made, in creation order.</summary>
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly List<PhysicsBody> _exactBodies = new();
    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> _scratchInner = new();
    private readonly List<Quaternion> _scratchRotation = new();
    private readonly List<ColliderShape?> _scratchSpare = new();
    private readonly List<bool> _scratchFreed = new();
    private bool _jointsChanged;
    private int _nextColliderId = 1;
    private float _stepLength;
    private bool _dirty;
    private bool _disposed;

    public PhysicsWorld(World world)
    {
        _world = world;
        _stepLength = world.Clock.FixedDeltaTime;
        _jitter = new JitterWorld
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            Gravity = world.Physics.Gravity,
            BroadPhaseFilter = new PairFilter(world.Physics),
            NarrowPhaseFilter = new SeamFilter(),
        };
        _jitter.PreSubStep += OnPreSubStep;
        PresizeContactTable(_jitter);
        StockArbiters(_jitter);
        var fresh = _jitter.CreateRigidBody();
        _freshFriction = fresh.Friction;
        _freshDamping = fresh.Damping;
        _jitter.Remove(fresh);
        _rayPre = RayPreFilter;
    }

    /// <summary>The physics of <paramref name="world"/>, made on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    internal JitterWorld Jitter => _jitter;
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;
    public bool IsDisposed => _disposed;

    public void SetGravity(Vector3 gravity)
    {
        if (_disposed) return;
        _jitter.Gravity = gravity;
        foreach (var pb in _bodies) if (pb.IsDynamic) PrimeGravity(pb);
    }

    /// <summary>Something structural changed; it is built before the next step or ray cast.</summary>
    internal void MarkDirty() => _dirty = true;

    public void PhysicsStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        _stepLength = dt;
        long a = _world.MeasureStart();
        Flush();
        _world.MeasureEnd(a, this, "build");
        a = _world.MeasureStart();
        SyncIn(dt);
        _jitter.Step(dt, false);
        ProjectJoints();
        WriteBack();
        _world.MeasureEnd(a, this, "Jitter step");
        a = _world.MeasureStart();
        FindContacts();
        Dispatch();
        _world.MeasureEnd(a, this, "contacts");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter.PreSubStep -= OnPreSubStep;
        _jitter.Dispose();
    }

    // ---- registration (from the components' enable and disable handlers) ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed) return;
        _rigidbodies.Add(rb);
        rb._registered = true;
        // Colliders on its object and below may now belong to it.
        var root = rb.Owner;
        foreach (var c in _colliders)
            if (IsSelfOrBelow(c.Owner, root)) c._attachDirty = true;
        _dirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb._registered) return;
        rb._registered = false;
        _rigidbodies.Remove(rb);
        if (rb._body is { } pb)
        {
            // Back in the world later, it goes on as it was going.
            rb.KeepVelocity(pb.Body.Velocity, pb.Body.AngularVelocity);
            DestroyBody(pb);
        }
        rb._body = null;
        _dirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        c._physicsId = _nextColliderId++;
        c._attachDirty = true;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._physicsId == 0) return;
        if (c._body is not null) Detach(c);
        c._physicsId = 0;
        c._attachDirty = false;
        _colliders.Remove(c);
    }

    /// <summary>A static collider's own body has no mass to redo, and the pair filter and the
    /// contact pass read the flag as they go, so its shape stays (a picked-up bag's box turns
    /// into a trigger in the middle of a run): only the solid contacts it had are dropped, as
    /// a rebuild would drop them. Anything else is rebuilt as for any change.</summary>
    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c._physicsId == 0 || c._attachDirty || c._body is not { IsStatic: true } pb || c._shape is null || _disposed)
        {
            OnColliderChanged(c);
            return;
        }
        _scratchArbiters.Clear();
        foreach (var arbiter in pb.Body.Contacts) _scratchArbiters.Add(arbiter);
        foreach (var arbiter in _scratchArbiters) _jitter.Remove(arbiter);
        _scratchArbiters.Clear();
    }

    private readonly List<Arbiter> _scratchArbiters = new();

    internal void OnColliderChanged(Collider c)
    {
        if (c._physicsId == 0) return;
        c._attachDirty = true;
        _dirty = true;
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (_disposed) return;
        _joints.Add(j);
        j._settingsDirty = true;
        _dirty = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        _joints.Remove(j);
        RemoveConstraints(j);
        _dirty = true;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        var body = pb.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A kinematic body moves only with its transform.
            body.Velocity = default;
            body.AngularVelocity = default;
            body.Data.DeltaAngularVelocity = default;
            pb.Driven = false;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        PrimeGravity(pb);
        pb.SyncedVersion = pb.Object._transformVersion;
        _dirty = true; // joint groups and write-back order depend on who is dynamic
    }

    internal void ApplyVelocityControl(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        SetVelocityControl(pb, rb.ExactVelocityControl);
    }

    private void SetVelocityControl(PhysicsBody pb, bool exact)
    {
        _exactBodies.Remove(pb);
        if (exact)
        {
            pb.Body.Friction = 0f;
            pb.Body.Damping = (0f, 0f);
            _exactBodies.Add(pb);
        }
        else
        {
            pb.Body.Friction = _freshFriction;
            pb.Body.Damping = _freshDamping;
        }
    }

    /// <summary>
    /// Jitter works out the velocity change from gravity at the end of a step, for the next one:
    /// a body made dynamic (or given gravity) would coast for one step, and one made kinematic
    /// (or relieved of gravity) would still get one step of it. Set it for the coming step now.
    /// </summary>
    internal void PrimeGravity(PhysicsBody pb)
    {
        ref var data = ref pb.Body.Data;
        bool falls = pb.IsDynamic && pb.Component!.UseGravity;
        data.DeltaVelocity = falls ? _jitter.Gravity * (_stepLength / _jitter.SubstepCount) : default;
    }

    // Jitter combines the friction of a pair as the larger of the two, so a frictionless body on
    // ordinary ground would still feel friction: clear it on every contact of such a body before
    // the solver runs.
    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        if (_exactBodies.Count == 0) return;
        var contacts = _jitter.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            for (int k = 0; k < _exactBodies.Count; k++)
            {
                var h = _exactBodies[k].Body.Handle;
                if (cd.Body1 == h || cd.Body2 == h) { cd.Friction = 0f; break; }
            }
        }
    }

    // ---- helpers ----

    /// <summary>The nearest enabled rigid body on <paramref name="obj"/> or above it; with
    /// <paramref name="inWorldOnly"/>, only one registered with a physics world.</summary>
    internal static Rigidbody? FindRigidbody(SceneObject? obj, bool inWorldOnly)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || rb._destroyed) continue;
                if (inWorldOnly ? rb._registered : rb.Enabled) return rb;
            }
        }
        return null;
    }

    private static bool IsSelfOrBelow(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
