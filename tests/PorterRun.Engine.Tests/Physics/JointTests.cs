/*
 * Checks the joints between bodies: that they hold a ragdoll together, pull a stretched link back,
 * keep joined bodies from colliding, and come and go with the bodies they join. Each test builds
 * its scene in a fresh world, runs at least one step so that joints are made, then disturbs the
 * scene and measures gaps, heights or contacts. Two theories run the same scene with the feature
 * on and off, so the off case shows that the disturbance is real. Ragdolls come from
 * Ragdoll.Build, whose Bodies and Colliders lists the tests drive directly.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void RagdollThrownWithSpin_SettlesOnTheGround_InOnePiece()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var ragdoll = Ragdoll.Build(new Vector3(0, 1.5f, 0)).Measured();
        world.Run(1);
        var pelvis = ragdoll.Bodies[0];
        pelvis.Velocity = new Vector3(2, 3, 1);
        pelvis.AngularVelocity = new Vector3(4, 6, -3);
        ragdoll.Bodies[2].Velocity = new Vector3(-3, 0, 2); // the head flung another way

        world.Run(500);

        foreach (var b in ragdoll.Bodies)
        {
            var p = b.Owner.Position;
            // A NaN or infinity in any coordinate carries into the sum, so one check covers all
            // three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{b.Name} at {p}");
            Assert.InRange(p.Y, -0.02f, 0.5f); // lying down
            Assert.True(b.IsSleeping || b.Velocity.Length() < 0.1f, $"{b.Name} still moving at {b.Velocity}");
        }
        Assert.True(ragdoll.WorstJointGap() < 0.06f, $"joints stretched by {ragdoll.WorstJointGap()}");
        // Jitter's limits are soft: a little overshoot, no limb folded back.
        Assert.True(ragdoll.WorstSwingBeyondLimit() < 20f, $"a joint swung {ragdoll.WorstSwingBeyondLimit()}° past its limit");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Projection_PullsAStretchedJointTogetherInOneStep(bool projection)
    {
        using var world = World.Enter(1);
        var anchorPoint = new Vector3(0, 5, 0);
        var link = Scene.Box("link", new Vector3(0, 4.5f, 0), new Vector3(0.2f, 1, 0.2f));
        var body = link.Body();
        body.UseGravity = false;
        var joint = link.Owner.AddComponent<CharacterJoint>();
        // The link is 1 m tall and centred at 4.5, so the fixed point is the middle of its top
        // face, (0, 0.5, 0) in its own space. No ConnectedBody is set.
        joint.Anchor = link.Owner.InverseTransformPoint(anchorPoint); // hangs from a fixed point
        joint.EnableProjection = projection;
        world.Run(2);
        // The joint must exist before the link is moved, or there would be nothing to stretch.
        Assert.True(joint.IsConnected);

        // Opens a gap of 1 m at the joint; with gravity off, only the joint can close it.
        link.Owner.Position += new Vector3(1, 0, 0);
        world.Run(1);

        float gap = Vector3.Distance(link.Owner.TransformPoint(joint.Anchor), anchorPoint);
        // Without projection more than 0.3 m must remain after the step, which shows that the
        // solver alone does not close the gap that fast.
        if (projection) Assert.True(gap <= joint.ProjectionDistance + 1e-4f, $"gap {gap}");
        else Assert.True(gap > 0.3f, $"gap {gap}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JointedBodies_DoNotCollideWithEachOther(bool jointed)
    {
        using var world = World.Enter(1);
        var a = Scene.Box("a", Vector3.Zero, Vector3.One);
        a.Body().UseGravity = false;
        var b = Scene.Box("b", new Vector3(0.5f, 0, 0), Vector3.One); // half inside a
        b.Body().UseGravity = false;
        if (jointed)
        {
            var j = b.Owner.AddComponent<CharacterJoint>();
            j.ConnectedBody = a.AttachedRigidbody;
        }
        var log = ContactLog.On(a.Owner);

        world.Run(30);

        float apart = b.Owner.Position.X - a.Owner.Position.X;
        if (jointed)
        {
            Assert.Empty(log);
            // Still the 0.5 they started with, to three decimals: neither the overlap nor the
            // joint moved them.
            Assert.Equal(0.5f, apart, 3);
        }
        else
        {
            Assert.Equal(["a collision b"], log);
            // Unit cubes stop overlapping at 1.0; 0.9 leaves room for a little remaining
            // penetration.
            Assert.True(apart > 0.9f, $"pushed apart to {apart}");
        }
    }

    [Fact]
    public void Joint_IsMadeOnceBothBodiesAreInTheWorld_AndAgainWhenOneReturns()
    {
        using var world = World.Enter(1);
        var a = Scene.Box("a", Vector3.Zero, Vector3.One);
        a.Body().IsKinematic = true;
        var b = Scene.Box("b", new Vector3(1.5f, 0, 0), Vector3.One);
        b.Body();
        var j = b.Owner.AddComponent<CharacterJoint>();
        // Halfway between the two centres: 1.5 - 0.75 = 0.75 along x.
        j.Anchor = new Vector3(-0.75f, 0, 0);
        var bodyA = a.AttachedRigidbody!;
        // Disabled before the first step, so the joint first meets the world with one of its
        // bodies missing.
        bodyA.Enabled = false;
        j.ConnectedBody = bodyA;
        world.Run(1);
        Assert.False(j.IsConnected);

        bodyA.Enabled = true;
        world.Run(1);
        Assert.True(j.IsConnected);

        a.Owner.SetActive(false);
        world.Run(1);
        Assert.False(j.IsConnected);
        a.Owner.SetActive(true);
        // 60 steps are 1.2 s, in which an unheld b would drop about 7 m, far below the -0.5
        // checked at the end.
        world.Run(60);
        Assert.True(j.IsConnected);
        // Held up by the kinematic a, b hangs at the joint instead of dropping away.
        Assert.True(b.Owner.Position.Y > -0.5f, $"b at {b.Owner.Position}");
    }

    [Fact]
    public void KinematicRagdoll_FollowsItsCarrier_ThenFallsWhenMadeDynamicAndSolid()
    {
        using var world = World.Enter(1);
        Scene.Ground(80);
        var runner = Scene.Runner(new Vector3(0, 0.02f, 0));
        var body = runner.AttachedRigidbody!;
        var ragdoll = Ragdoll.Build(Vector3.Zero, runner.Owner).Measured();
        foreach (var b in ragdoll.Bodies) b.IsKinematic = true;
        // As triggers the limbs can overlap the runner's capsule and the ground without pushing on
        // either.
        foreach (var c in ragdoll.Colliders) c.IsTrigger = true;

        for (int i = 0; i < 40; i++)
        {
            // Only the forward speed is forced; Y is passed through so that gravity and the ground
            // keep control of the height.
            body.Velocity = new Vector3(0, body.Velocity.Y, 5);
            world.Run(1);
        }
        // Each limb's body trails its transform by at most one step of the runner's motion.
        foreach (var b in ragdoll.Bodies)
        {
            b._body!.TargetPose(out var target, out _);
            Vector3 at = b._body.Body.Position;
            // At 5 m/s a step covers 0.1 m, and 0.01 is left for rounding and settling.
            Assert.True(Vector3.Distance(at, target) < 0.11f, $"{b.Name} body at {at}, transform at {target}");
        }
        // 40 steps of 0.1 m make 4 m, less a little for getting under way.
        Assert.InRange(runner.Owner.Position.Z, 3.8f, 4.1f);

        // The death: the ragdoll takes over.
        foreach (var b in ragdoll.Bodies) b.IsKinematic = false;
        foreach (var c in ragdoll.Colliders) c.IsTrigger = false;
        // The capsule goes in the same frame as the limbs turn solid, before any step, so they do
        // not start out inside a solid collider. With no collider left the runner's body would
        // fall through the ground, so it is made kinematic next.
        runner.Enabled = false;
        body.IsKinematic = true;
        world.Run(200);

        foreach (var b in ragdoll.Bodies) Assert.InRange(b.Owner.Position.Y, -0.02f, 0.6f);
        Assert.True(ragdoll.Bodies[0].Owner.Position.Z > 4f, "kept some of the runner's speed");
        Assert.True(ragdoll.WorstJointGap() < 0.06f, $"joints stretched by {ragdoll.WorstJointGap()}");
    }
}
