/*
 * Checks how a Rigidbody moves its object: resting, exact velocity control, kinematic and gravity
 * switches, impulses, constraints, teleports, nesting and copying. Each test enters a fresh World,
 * builds boxes or a runner capsule with Scene, sets the body up, runs a number of 0.02 s steps and
 * compares the transform or velocity with a value worked out by hand. Setters are used both before
 * the first step and between steps, since both must work. A 1 m box at rest has its centre near y
 * 0.5, with a little sinking allowed, hence the range 0.45 to 0.51.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void CapsuleWithFrozenRotation_RestsUprightOnARowOfBoxes()
    {
        using var world = World.Enter(1);
        // Tiles 2 m long with centres 2 m apart meet at z 1, 3 and 5; the runner starts right
        // above the first seam.
        for (int i = 0; i < 4; i++) Scene.Box("tile" + i, new Vector3(0, -0.5f, i * 2), new Vector3(2, 1, 2));
        var runner = Scene.Runner(new Vector3(0, 0.5f, 1f));
        var body = runner.AttachedRigidbody!;
        body.ExactVelocityControl = false;
        body.AngularVelocity = new Vector3(3, 2, 1); // frozen: has no effect
        body.AddImpulse(new Vector3(0, 0, 2f));       // slides over the seam at z = 1 and stops

        // The first 40 steps let the capsule drop and settle; after that its height is checked at
        // every step, so a single bounce fails the test.
        world.Run(40);
        for (int i = 0; i < 110; i++)
        {
            world.Run(1);
            // Resting on the boxes, within the solver's slop.
            Assert.InRange(runner.Owner.Position.Y, -0.02f, 0.001f);
        }

        Assert.True(Quaternion.Dot(runner.Owner.Rotation, Quaternion.Identity) > 0.99999f, $"rotation {runner.Owner.Rotation}");
        // It must have slid forward from z 1, yet stopped before the next seam at z 3.
        Assert.InRange(runner.Owner.Position.Z, 1.1f, 3f);
        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VelocitySetEveryStep_IsTheVelocityTheBodyKeeps_OnlyUnderExactControl(bool exact)
    {
        using var world = World.Enter(1);
        for (int i = 0; i < 10; i++) Scene.Box("tile" + i, new Vector3(0, -0.5f, i * 2), new Vector3(6, 1, 2));
        var runner = Scene.Runner(new Vector3(0, 0.02f, 0));
        var body = runner.AttachedRigidbody!;
        body.ExactVelocityControl = exact;
        world.Run(10);

        // Steering sideways while running over nine seams between the tiles.
        float worst = 0f, highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // The body's own vertical speed is passed back in, so gravity and ground contact keep
            // working and only the horizontal part is steered.
            var aim = new Vector3(MathF.Sin(i * 0.1f) * 2, body.Velocity.Y, 6.4f);
            body.Velocity = aim;
            world.Run(1);
            var got = body.Velocity;
            // Compares the speed after the step with the one asked for; the largest gap over the
            // whole run counts, so one bad seam is enough to fail.
            worst = MathF.Max(worst, new Vector2(got.X - aim.X, got.Z - aim.Z).Length());
            highest = MathF.Max(highest, runner.Owner.Position.Y);
        }
        // 150 steps at 6.4 m/s come to 19.2 m, which takes the runner past the last seam at z 17.
        Assert.True(runner.Owner.Position.Z > 18f);

        if (exact)
        {
            Assert.True(worst < 1e-4f, $"horizontal velocity drifted by {worst}");
            Assert.True(highest < 0.002f, $"hopped to {highest} at a seam");
        }
        else Assert.True(worst > 0.01f, "ground friction should slow a body without exact control");
    }

    [Fact]
    public void KinematicSwitch_StopsTheBodyAndMakesItFollowItsTransform()
    {
        using var world = World.Enter(1);
        var ground = Scene.Ground();
        var box = Scene.Box("box", new Vector3(0, 5, 0), Vector3.One);
        var body = box.Body();
        world.Run(20);
        Assert.True(body.Velocity.Y < -1f);

        body.IsKinematic = true;
        float heldAt = box.Owner.Position.Y;
        world.Run(20);
        // No tolerance here: a kinematic body must not be moved by the simulation at all.
        Assert.Equal(heldAt, box.Owner.Position.Y);
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.Velocity = new Vector3(0, 5, 0); // ignored on a kinematic body
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Moved by code, it carries a crate standing on it.
        var crate = Scene.Box("crate", new Vector3(0, heldAt + 1.02f, 0), new Vector3(0.5f, 1, 0.5f));
        crate.Body();
        world.Run(30);
        for (int i = 0; i < 60; i++)
        {
            // Moves 0.01 m per 0.02 s step, which is 0.5 m/s and 0.6 m in all; the crate must make
            // at least half of that.
            box.Owner.Position += new Vector3(0.01f, 0, 0);
            world.Run(1);
        }
        // Friction drags it along (a teleported box would slide out from under it).
        Assert.True(crate.Owner.Position.X > 0.3f, $"crate at {crate.Owner.Position}");
        Assert.True(crate.Owner.Position.Y > heldAt + 0.9f, $"crate at {crate.Owner.Position}");

        // Back under the simulation it has to fall from where it was held, about y 4.2, and land.
        body.IsKinematic = false;
        world.Run(150);
        Assert.InRange(box.Owner.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void GravitySwitch_AndWorldGravity_ApplyAtOnce()
    {
        using var world = World.Enter(1);
        var box = Scene.Box("box", new Vector3(0, 5, 0), Vector3.One);
        var body = box.Body();
        body.UseGravity = false;
        world.Run(10);
        Assert.Equal(5f, box.Owner.Position.Y);

        body.UseGravity = true;
        // Gravity is turned sideways, so the height must stay at 5 while speed builds up along -Z:
        // 10 steps x 0.02 s x 10 = 2 m/s.
        PorterRun.Engine.Physics.Physics.Gravity = new Vector3(0, 0, -10);
        world.Run(10);
        Assert.Equal(5f, box.Owner.Position.Y, 4);
        Assert.Equal(-2f, body.Velocity.Z, 1); // ten steps of gravity, less Jitter's default damping
    }

    [Fact]
    public void BodyAddedToACarriedObject_FallsFromTheNextStep_AndLandsOnTheGround()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var bag = new SceneObject("bag");
        var pocket = Scene.Box("pocket_model", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true, parent: bag);
        // Carried: moved by code every frame, no body of its own.
        for (int i = 0; i < 20; i++)
        {
            bag.Position = new Vector3(i * 0.1f, 1.5f, 0);
            world.Run(1);
        }
        Assert.Null(pocket.AttachedRigidbody);

        var rb = bag.AddComponent<Rigidbody>();
        rb.Mass = 2;
        rb.AddImpulse(new Vector3(-2, 0, 0)); // before its first step: kept
        // The pocket has to become solid, since a trigger would let the bag fall through the
        // ground.
        pocket.IsTrigger = false;
        Assert.Same(rb, pocket.AttachedRigidbody);
        world.Run(1);
        Assert.True(bag.Position.Y < 1.5f);
        // An impulse of -2 on a mass of 2 gives -1 m/s. The mass is set before the impulse, so the
        // division uses 2 and not the default of 1.
        Assert.Equal(-1f, rb.Velocity.X, 2);

        world.Run(100);
        // The pocket is 0.4 m high, so the bag rests with its centre near y 0.2.
        Assert.InRange(bag.Position.Y, 0.15f, 0.21f);
    }

    [Fact]
    public void Impulse_ChangesVelocityByImpulseOverMass()
    {
        using var world = World.Enter(1);
        var box = Scene.Box("box", Vector3.Zero, Vector3.One);
        var body = box.Body(mass: 2);
        body.UseGravity = false;
        world.Run(1);
        // Velocity is read with no step in between, so the impulse must act at once: (4, 0, -2) /
        // 2 = (2, 0, -1).
        body.AddImpulse(new Vector3(4, 0, -2));
        Assert.Equal(new Vector3(2, 0, -1), body.Velocity);
        body.IsKinematic = true;
        // A kinematic body takes no impulse; its velocity stays zero.
        body.AddImpulse(new Vector3(4, 0, 0));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, true, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void Constraints_FreezeTheirAxes_AndCanChangeAtRunTime(RigidbodyConstraints frozen, bool movesX, bool turnsY)
    {
        using var world = World.Enter(1);
        var box = Scene.Box("box", Vector3.Zero, Vector3.One);
        var body = box.Body();
        body.UseGravity = false;
        // Starts fully frozen for one step, so that each row tests a change on a body already in
        // the simulation.
        body.Constraints = RigidbodyConstraints.FreezeAll;
        world.Run(1);

        body.Constraints = frozen;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        world.Run(10);

        // Free axes cover about 0.2 m and 0.2 rad, or 11 degrees, in ten steps, well over both
        // thresholds. The upper limit of 355 keeps a tiny negative turn, read as nearly 360, from
        // counting as a turn.
        Assert.Equal(movesX, box.Owner.Position.X > 0.1f);
        Assert.Equal(turnsY, box.Owner.EulerAnglesDegrees.Y is > 5f and < 355f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Mass_MustBePositiveAndFinite(float mass)
    {
        using var world = World.Enter(1);
        var body = new SceneObject("o").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        // A refused mass must leave the old one in place, here the default of 1.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void MovingADynamicBodysTransform_TeleportsIt_KeepingItsVelocity()
    {
        using var world = World.Enter(1);
        var box = Scene.Box("box", new Vector3(0, 10, 0), Vector3.One);
        var body = box.Body();
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        world.Run(5);
        box.Owner.Position = new Vector3(0, 20, 0);
        world.Run(1);
        Assert.Equal(20f, box.Owner.Position.Y, 4);
        // The 0.1 m travelled before the move is dropped; one step at 1 m/s from the new place
        // gives 0.02.
        Assert.Equal(0.02f, box.Owner.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 1);
    }

    [Fact]
    public void NestedDynamicBodies_WriteBackParentsFirst()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var parent = Scene.Box("parent", new Vector3(0, 2, 0), Vector3.One);
        parent.Body();
        var child = Scene.Box("child", new Vector3(3, 1, 0), Vector3.One, parent: parent.Owner);
        var childBody = child.Body();

        // Both bodies fall on their own. If the child's transform were written before its
        // parent's, the parent's move would then drag the child away from its body.
        world.Run(120);

        // Each lands on the ground by itself; the child's transform is where its body is.
        Assert.InRange(parent.Owner.Position.Y, 0.45f, 0.51f);
        Assert.InRange(child.Owner.Position.Y, 0.45f, 0.51f);
        Assert.Equal(3f, child.Owner.Position.X, 2);
        Vector3 bodyPos = childBody._body!.Body.Position;
        Assert.True(Vector3.Distance(bodyPos, child.Owner.Position) < 1e-4f);
    }

    [Fact]
    public void ChildTrigger_AddsNoMass_AndNeverCollides()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        // A ledge under the trigger of one box only.
        Scene.Box("ledge", new Vector3(1.5f, 1, 0), new Vector3(1, 0.2f, 1));
        // A plain box of the same size, dropped from the same height 3 m to the side, is the
        // measure for how the armed one should fall.
        var plain = Scene.Box("plain", new Vector3(0, 3, 3), Vector3.One);
        plain.Body();
        var armed = Scene.Box("armed", new Vector3(0, 3, 0), Vector3.One);
        var armedBody = armed.Body();
        Scene.Box("sensor", new Vector3(1.5f, 0, 0), new Vector3(1, 1, 1), trigger: true, parent: armed.Owner);

        world.Run(120);

        Assert.Equal(plain.Owner.Position.Y, armed.Owner.Position.Y, 3);
        Assert.True(Quaternion.Dot(armed.Owner.Rotation, Quaternion.Identity) > 0.9999f);
        // The sensor sits 1.5 m to one side, so any mass it had would pull the centre of mass off
        // zero.
        Assert.Equal(Vector3.Zero, armedBody._body!.CenterOfMass);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnBody()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var template = SceneObject.CreateDetached("crate");
        template.LocalPosition = new Vector3(0, 3, 0);
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 3;

        var a = world.Instantiate(template);
        world.Run(30);
        // Copies the live object while it is still falling, so its body is already in use; the
        // copy must get a new one and keep the mass of 3.
        var b = world.Instantiate(a);
        b.Position = new Vector3(4, 3, 0);
        world.Run(120);

        Assert.InRange(a.Position.Y, 0.45f, 0.51f);
        Assert.InRange(b.Position.Y, 0.45f, 0.51f);
        Assert.NotSame(a.GetComponent<Rigidbody>()!._body, b.GetComponent<Rigidbody>()!._body);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.Mass);
    }
}
