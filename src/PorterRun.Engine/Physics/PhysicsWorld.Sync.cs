using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PorterRun.Engine.Physics;

// Keeping transforms and bodies in step.
internal sealed partial class PhysicsWorld
{
    /// <summary>A move from code larger than this in one step is a teleport, not a motion: driving
    /// it by velocity would fling whatever it touched.</summary>
    private const float TeleportDistance = 2f;
    private const float TeleportAngle = MathF.PI / 2;

    private readonly List<PhysicsBody> _writeOrder = new();

    /// <summary>Brings the bodies up to date with transforms that code, tweens or a parent's
    /// write-back moved since the last step.</summary>
    private void SyncIn(float dt)
    {
        // A collider whose transform changed may have been re-parented to another body, or moved
        // relative to its own (an animated anchor), or scaled: then it is attached or shaped anew.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var cs = pb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                var owner = c.Owner;
                if (owner._transformVersion == c._placementVersion) continue;
                c._placementVersion = owner._transformVersion;
                var belongsTo = FindRigidbody(owner, inWorldOnly: true)?._body;
                if (belongsTo is not null ? belongsTo != pb : !pb.IsStatic) { c._attachDirty = true; _dirty = true; }
                else if (!PlacementHolds(c, pb)) { pb.ShapesDirty = true; _dirty = true; }
            }
        }
        Flush();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            int version = pb.Object._transformVersion;
            if (pb.IsDynamic)
            {
                if (version != pb.SyncedVersion)
                {
                    pb.TargetPose(out var p, out var q);
                    body.Position = PhysicsLimits.Position(p);
                    body.Orientation = q;
                    if (!body.IsActive) body.SetActivationState(true);
                    pb.SyncedVersion = version;
                }
                pb.VelocityBeforeStep = body.Velocity;
                continue;
            }

            // Kinematic bodies and static colliders follow their transforms by velocity.
            if (version != pb.SyncedVersion)
            {
                pb.SyncedVersion = version;
                DriveTo(pb, dt);
            }
            else if (pb.Driven)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
                pb.Driven = false;
            }
            pb.VelocityBeforeStep = pb.Driven ? body.Velocity : default;
        }
    }

    private static bool PlacementHolds(Collider c, PhysicsBody pb) => PlacementIn(c, pb.Object).NearlyEquals(c._placement);

    private void DriveTo(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        pb.TargetPose(out var target, out var targetRot);
        Vector3 current = body.Position;
        Quaternion currentRot = body.Orientation;

        // The rotation still to go, as the shortest arc.
        var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(currentRot), targetRot));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var move = target - current;

        if (move.Length() > TeleportDistance || angle > TeleportAngle)
        {
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            body.Position = PhysicsLimits.Position(target);
            body.Orientation = targetRot;
            pb.Driven = false;
            return;
        }

        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        var omega = sin > 1e-9f ? axis / sin * (angle / dt) : Vector3.Zero;
        body.Velocity = PhysicsLimits.Velocity(move / dt);
        body.AngularVelocity = PhysicsLimits.AngularVelocity(omega);
        pb.Driven = true;
    }

    /// <summary>Pulls stretched joints with projection back together by moving their own body.</summary>
    private void ProjectJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.EnableProjection || j._constraints.Count == 0) continue;
            var b1 = j._builtBody1!;
            var b2 = j._builtBody2!;
            if (b2.MotionType != MotionType.Dynamic) continue;
            var a1 = b1.Position + JVector.Transform(j._localAnchor1, b1.Orientation);
            var a2 = b2.Position + JVector.Transform(j._localAnchor2, b2.Orientation);
            var gap = a1 - a2;
            if (gap.Length() <= j.ProjectionDistance) continue;
            b2.Position = b2.Position + gap;
        }
    }

    /// <summary>Writes dynamic bodies to their transforms, parents before children so a child's
    /// local pose is taken against its parent's new pose.</summary>
    private void WriteBack()
    {
        _writeOrder.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (!pb.IsDynamic) continue;
            int depth = 0;
            for (var p = pb.Object.Parent; p is not null; p = p.Parent) depth++;
            pb.Depth = depth;
            // Insertion keeps creation order among equal depths.
            int at = _writeOrder.Count;
            while (at > 0 && _writeOrder[at - 1].Depth > depth) at--;
            _writeOrder.Insert(at, pb);
        }
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            var pb = _writeOrder[i];
            var body = pb.Body;
            // A sleeping body has not moved, unless a parent's write-back just moved its object.
            if (!body.IsActive && pb.Object._transformVersion == pb.SyncedVersion) continue;
            Quaternion q = body.Orientation;
            Vector3 p = body.Position;
            pb.Object.SetWorldPoseFromPhysics(p - Vector3.Transform(pb.CenterOfMass, q), q);
        }
        for (int i = 0; i < _writeOrder.Count; i++) _writeOrder[i].SyncedVersion = _writeOrder[i].Object._transformVersion;
    }
}
