using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace PorterRun.Engine.Physics;

// Bodies that leave the world are parked and handed out again, so that bags turning loose in the
// middle of a run, or a level following another, make no new Jitter bodies (each one is about a
// kilobyte with its contact storage). A parked body has no shapes, no contacts and no
// constraints, and is static and asleep: Jitter does nothing with it.
internal sealed partial class PhysicsWorld
{
    // Sorted by Jitter id, highest first: the lowest id is handed out first, so bodies taken one
    // after another keep the order of their ids, as new bodies would.
    private readonly List<PhysicsBody> _parked = new();
    // What a new Jitter body has: a parked body goes back to it, and so does one leaving exact
    // velocity control.
    private readonly float _freshFriction;
    private readonly (float, float) _freshDamping;

    /// <summary>A body for <paramref name="obj"/> (its rigid body, or null for a static
    /// collider's own body): a parked one made as new, or a new one.</summary>
    private PhysicsBody TakeBody(SceneObject obj, Rigidbody? component)
    {
        if (_parked.Count == 0)
        {
            var made = new PhysicsBody(_jitter.CreateRigidBody(), obj, component);
            PrimeContacts(made.Body);
            // A new body comes with an island of its own, which goes to Jitter's pool once the
            // body is static: sized now, at load, rather than when a heap of bags merges islands.
            PrimeIsland(made.Body);
            return made;
        }
        var pb = _parked[^1];
        _parked.RemoveAt(_parked.Count - 1);
        var body = pb.Body;
        // Everything this world changes on a body goes back to what a new body has (parking made
        // it static, which cleared its velocities; CreateBody sets motion, gravity and axes again).
        body.MotionType = MotionType.Dynamic;
        body.Friction = _freshFriction;
        body.Damping = _freshDamping;
        body.AffectedByGravity = true;
        body.AllowedMotion = MotionAxes.All;
        body.Data.DeltaVelocity = JVector.Zero;
        body.Data.DeltaAngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        pb.Reset(obj, component);
        return pb;
    }

    /// <summary>Takes the body out of play and keeps it for <see cref="TakeBody"/>.</summary>
    private void Park(PhysicsBody pb)
    {
        var body = pb.Body;
        // Joints built on it are gone, as they would be with the body; BuildJoints makes them
        // again should both their bodies come back.
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._builtBody1 == body || j._builtBody2 == body) { RemoveConstraints(j); _jointsChanged = true; }
        }
        // Its contacts go with its shapes. One by one: ClearShapes copies the list first.
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.SetActivationState(false);
        pb.Park();
        int at = _parked.Count;
        while (at > 0 && _parked[at - 1].Body.RigidBodyId < body.RigidBodyId) at--;
        _parked.Insert(at, pb);
    }

    /// <summary>Bodies waiting to be handed out again.</summary>
    internal int ParkedCount => _parked.Count;

    // Shapes of colliders that are gone, by collider kind, for the next colliders of that kind
    // (the next level's, the ragdoll's at her death): they then make no new Jitter shapes. Jitter
    // orders its work by shape ids, so a shape handed out again takes new ids at the moments a
    // new shape would have taken them (its inner shape's, then its own): every id stays as it was.
    private readonly Dictionary<Type, Stack<ColliderShape>> _freeShapes = new();

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Jitter2.Collision.Shapes.Shape shape);

    /// <summary>A destroyed collider's last shape, kept for another collider of its kind.</summary>
    internal void ReleaseShape(Collider c)
    {
        if (_disposed || c._spareShape is not { RigidBody: null } shape) return;
        c._spareShape = null;
        GiveBackFreeShape(c, shape);
    }

    private void GiveBackFreeShape(Collider c, ColliderShape shape)
    {
        if (!_freeShapes.TryGetValue(c.GetType(), out var free)) _freeShapes[c.GetType()] = free = new();
        free.Push(shape);
    }

    private ColliderShape? TakeFreeShape(Collider c) =>
        _freeShapes.TryGetValue(c.GetType(), out var free) && free.Count > 0 ? free.Pop() : null;

    private static void TakeNewId(Jitter2.Collision.Shapes.Shape shape) => ShapeIdOf(shape) = JitterWorld.RequestId();

    private static void TakeNewShape(ColliderShape shape, Collider c)
    {
        TakeNewId(shape);
        shape.Collider = c;
    }

    /// <summary>Shapes waiting for a collider of their kind (for tests).</summary>
    internal int FreeShapeCount => _freeShapes.Values.Sum(s => s.Count);
}
