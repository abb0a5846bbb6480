using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

// Building the Jitter side: bodies, shapes, mass properties and joints.
internal sealed partial class PhysicsWorld
{
    /// <summary>Builds every pending change. Cheap when there is none; called before each step and
    /// each ray cast, and when the game touches a body that is not built yet.</summary>
    internal void Flush()
    {
        if (!_dirty || _disposed) return;
        _dirty = false;

        // Each part charged on its own to the allocation sites.
        long a = _world.MeasureStart();
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i]._body is null) CreateBody(_rigidbodies[i]);
        _world.MeasureEnd(a, this, "build: bodies");
        a = _world.MeasureStart();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i]._attachDirty) Attach(_colliders[i]);
        _world.MeasureEnd(a, this, "build: attach");
        a = _world.MeasureStart();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) Rebuild(_bodies[i]);
        _world.MeasureEnd(a, this, "build: shapes");
        a = _world.MeasureStart();
        BuildJoints();
        _world.MeasureEnd(a, this, "build: joints");
    }

    private void CreateBody(Rigidbody rb)
    {
        var pb = TakeBody(rb.Owner, rb);
        var body = pb.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        if (rb.ExactVelocityControl) SetVelocityControl(pb, true);
        var rot = rb.Owner.Rotation;
        body.Orientation = rot;
        body.Position = PhysicsLimits.Position(rb.Owner.Position);
        if (!rb.IsKinematic)
        {
            body.Velocity = PhysicsLimits.Velocity(rb.PendingVelocity);
            body.AngularVelocity = PhysicsLimits.AngularVelocity(rb.PendingAngularVelocity);
        }
        rb._body = pb;
        _bodies.Add(pb);
        PrimeGravity(pb);
        PrimeIsland(body);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var pb = TakeBody(c.Owner, null);
        var body = pb.Body;
        body.MotionType = MotionType.Static;
        body.Orientation = c.Owner.Rotation;
        body.Position = PhysicsLimits.Position(c.Owner.Position);
        pb.SyncedVersion = c.Owner._transformVersion;
        _bodies.Add(pb);
        return pb;
    }

    private void Attach(Collider c)
    {
        c._attachDirty = false;
        var target = FindRigidbody(c.Owner, inWorldOnly: true)?._body;
        if (target is not null && c._body == target)
        {
            // Same body, changed shape.
            RemoveShape(c);
            target.ShapesDirty = true;
            return;
        }
        if (c._body is not null) Detach(c);
        target ??= CreateStaticBody(c);
        target.Colliders.Add(c);
        target.ShapesDirty = true;
        c._body = target;
    }

    /// <summary>Takes the collider's shape out of Jitter now; its body is rebuilt at the next flush.</summary>
    private void Detach(Collider c)
    {
        var pb = c._body!;
        pb.Colliders.Remove(c);
        c._body = null;
        if (pb.IsStatic)
        {
            // A static collider's body is its own.
            ForgetShape(c);
            RemoveFromJitter(pb);
            return;
        }
        RemoveShape(c);
        pb.ShapesDirty = true;
        _dirty = true;
    }

    private void RemoveShape(Collider c)
    {
        if (c._shape is not { } s) return;
        if (s.RigidBody is { } owner) owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        ForgetShape(c);
    }

    private void ForgetShape(Collider c)
    {
        if (c._shape is not { } s) return;
        _shapesById.Remove(s.ShapeId);
        c._shape = null;
        // Kept for the collider's next build; it leaves its Jitter body with it, if not before.
        c._spareShape = s;
    }

    /// <summary>A rigid body left the world: its colliders go back to waiting for a body.</summary>
    private void DestroyBody(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders)
        {
            ForgetShape(c);
            c._body = null;
            c._attachDirty = true;
        }
        pb.Colliders.Clear();
        RemoveFromJitter(pb);
        _dirty = true;
    }

    private void RemoveFromJitter(PhysicsBody pb)
    {
        _bodies.Remove(pb);
        _exactBodies.Remove(pb);
        if (!_disposed) Park(pb);
        _dirty = true; // joints on this body are gone with it
    }

    /// <summary>How many times a body's shapes were made anew (for tests: a shape object is kept
    /// across rebuilds, so its identity does not tell).</summary>
    internal int Rebuilds { get; private set; }

    /// <summary>Makes the body's shapes anew from its colliders, in their order, and (for a rigid
    /// body) its centre of mass and inertia from the solid ones.</summary>
    private void Rebuild(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        Rebuilds++;
        var body = pb.Body;
        foreach (var c in pb.Colliders) RemoveShape(c);

        var obj = pb.Object;
        var objPos = obj.Position;
        var objRot = obj.Rotation;
        int n = pb.Colliders.Count;
        _scratchInner.Clear();
        _scratchRotation.Clear();
        _scratchSpare.Clear();
        _scratchFreed.Clear();

        // Where each shape sits in the object's frame, and the centre of mass of the solid ones.
        Vector3 weighted = default, centers = default;
        float volume = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = pb.Colliders[i];
            var placement = PlacementIn(c, obj);
            // A collider keeps its last shape when it leaves a body, so being rebuilt or moving to
            // another body (a bag dropped from a hand) makes no new Jitter shape.
            var spare = c._spareShape is { RigidBody: null } kept ? kept : null;
            c._spareShape = null;
            // A collider with no shape of its own takes one a collider of its kind left behind.
            var free = spare is null ? TakeFreeShape(c) : null;
            spare ??= free;
            var inner = c.CreateShape(placement.Scale, spare?.OriginalShape, out var axisRotation);
            bool reused = spare is not null && ReferenceEquals(spare.OriginalShape, inner);
            if (free is not null)
            {
                if (reused) TakeNewId(inner);
                else GiveBackFreeShape(c, free);
            }
            _scratchSpare.Add(reused ? spare : null);
            _scratchFreed.Add(reused && free is not null);
            var center = placement.Center;
            c._placement = placement;
            c._placementVersion = c.Owner._transformVersion;
            _scratchInner.Add(inner);
            _scratchRotation.Add(Quaternion.Normalize(Quaternion.Concatenate(axisRotation, placement.Rotation)));
            centers += center;
            if (!c.IsTrigger)
            {
                inner.CalculateMassInertia(out _, out _, out float v);
                weighted += center * v;
                volume += v;
            }
        }
        Vector3 com = default;
        if (!pb.IsStatic)
        {
            if (volume > 0f) com = weighted / volume;
            else if (n > 0) com = centers / n; // triggers only: they still need a pivot
        }
        pb.CenterOfMass = com;

        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = pb.Colliders[i];
            JVector offset = c._placement.Center - com;
            var shape = _scratchSpare[i] is { } reused
                ? reused.Place(offset, _scratchRotation[i])
                : new ColliderShape(c, _scratchInner[i], offset, _scratchRotation[i]);
            if (_scratchFreed[i]) TakeNewShape(shape, c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
            _shapesById[shape.ShapeId] = shape;
            if (!pb.IsStatic && !c.IsTrigger)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out _);
                inertia += shapeInertia;
            }
        }

        if (pb.Component is { } rb)
        {
            float mass = rb.Mass;
            // With no solid shape, the inertia of a ball of radius 0.5.
            inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * (0.1f * mass);
            float floor = 1e-6f * mass;
            inertia.M11 = MathF.Max(inertia.M11, floor);
            inertia.M22 = MathF.Max(inertia.M22, floor);
            inertia.M33 = MathF.Max(inertia.M33, floor);
            body.SetMassInertia(inertia, mass, false);
        }

        JVector position = PhysicsLimits.Position(objPos + Vector3.Transform(com, objRot));
        JQuaternion orientation = objRot;
        if (body.Position != position) body.Position = position;
        if (body.Orientation != orientation) body.Orientation = orientation;
        pb.SyncedVersion = obj._transformVersion;
    }

    /// <summary>Where a collider's shape sits in the frame of <paramref name="frame"/> (its body's
    /// object: rotated, unscaled). Composed from local transforms, not from world positions, so
    /// it stays exact far from the origin and a moving body does not seem to move its shapes.</summary>
    internal static ShapePlacement PlacementIn(Collider c, SceneObject frame)
    {
        var owner = c.Owner;
        Vector3 center = c.LocalCenter;
        var rotation = Quaternion.Identity;
        var o = owner;
        for (; o is not null && o != frame; o = o.Parent)
        {
            center = Vector3.Transform(center * o.LocalScale, o.LocalRotation) + o.LocalPosition;
            rotation = Quaternion.Concatenate(rotation, o.LocalRotation);
        }
        if (o is null)
        {
            // Not below its frame (cannot happen for an attached collider): go through the world.
            var inverse = Quaternion.Inverse(frame.Rotation);
            center = Vector3.Transform(owner.TransformPoint(c.LocalCenter) - frame.Position, inverse);
            rotation = Quaternion.Concatenate(owner.Rotation, inverse);
        }
        else center *= frame.LossyScale;
        return new ShapePlacement { Center = center, Rotation = Quaternion.Normalize(rotation), Scale = Vector3.Abs(owner.LossyScale) };
    }

    // ---- joints ----

    private void BuildJoints()
    {
        bool changed = _jointsChanged;
        _jointsChanged = false;
        foreach (var j in _joints)
        {
            var own = j.Owner.GetComponent<Rigidbody>();
            var body2 = own is { _registered: true } ? own._body?.Body : null;
            RigidBody? body1 = j.ConnectedBody is null
                ? _jitter.NullBody
                : j.ConnectedBody is { _registered: true } other ? other._body?.Body : null;
            if (body1 is null || body2 is null || body1 == body2)
            {
                if (j._constraints.Count > 0) { RemoveConstraints(j); changed = true; }
                continue;
            }
            if (!j._settingsDirty && j._builtBody1 == body1 && j._builtBody2 == body2 && j._constraints.Count > 0) continue;
            RemoveConstraints(j);
            BuildJoint(j, body1, body2);
            changed = true;
        }
        if (changed) ComputeJointGroups();
    }

    private void BuildJoint(CharacterJoint j, RigidBody body1, RigidBody body2)
    {
        j._settingsDirty = false;
        j._builtBody1 = body1;
        j._builtBody2 = body2;
        JVector anchor = PhysicsLimits.Position(j.Owner.TransformPoint(j.Anchor));
        var axisWorld = j.Owner.TransformDirection(j.Axis);
        JVector axis = axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitX;

        var ball = _jitter.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(anchor);
        j._constraints.Add(ball);

        float swing = Math.Clamp(j.SwingLimit, 0f, 180f);
        if (swing < 180f)
        {
            var cone = _jitter.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
            j._constraints.Add(cone);
        }

        float low = Math.Clamp(MathF.Min(j.TwistLimitLow, j.TwistLimitHigh), -180f, 180f);
        float high = Math.Clamp(MathF.Max(j.TwistLimitLow, j.TwistLimitHigh), -180f, 180f);
        if (low > -180f || high < 180f)
        {
            var twist = _jitter.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
            j._constraints.Add(twist);
        }

        j._localAnchor1 = JVector.ConjugatedTransform(anchor - body1.Position, body1.Orientation);
        j._localAnchor2 = JVector.ConjugatedTransform(anchor - body2.Position, body2.Orientation);
    }

    private void RemoveConstraints(CharacterJoint j)
    {
        if (!_disposed)
            foreach (var c in j._constraints)
                if (c.IsValid) _jitter.Remove(c);
        j._constraints.Clear();
        j._builtBody1 = j._builtBody2 = null;
    }

    /// <summary>Bodies linked by joints, directly or through others, form a group that never
    /// collides with itself (a ragdoll's limbs overlap at the joints).</summary>
    private void ComputeJointGroups()
    {
        foreach (var pb in _bodies) { pb.GroupParent = null; pb.JointGroup = 0; }
        foreach (var j in _joints)
        {
            if (j._constraints.Count == 0) continue;
            if (j._builtBody1!.Tag is not PhysicsBody a || j._builtBody2!.Tag is not PhysicsBody b) continue;
            var ra = GroupRoot(a);
            var rb = GroupRoot(b);
            if (ra != rb) rb.GroupParent = ra;
            if (ra.JointGroup == 0) ra.JointGroup = -1; // mark as part of a group
            if (b.JointGroup == 0) b.JointGroup = -1;
            if (a.JointGroup == 0) a.JointGroup = -1;
        }
        int next = 0;
        foreach (var pb in _bodies)
        {
            if (pb.JointGroup == 0) continue;
            var root = GroupRoot(pb);
            if (root.JointGroup <= 0) root.JointGroup = ++next;
            pb.JointGroup = root.JointGroup;
        }
    }

    private static PhysicsBody GroupRoot(PhysicsBody pb)
    {
        while (pb.GroupParent is { } p) pb = p;
        return pb;
    }
}
