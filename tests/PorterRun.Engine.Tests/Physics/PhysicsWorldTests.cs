/*
 * Checks when the physics world comes to life and ends, how long its settings last and which body
 * a collider is simulated with. A test that needs a scene enters its own World, builds objects
 * through Scene, advances with Run and then reads transforms, raycasts or the internal _body
 * links. Order matters: changes to parents and shapes are looked at after a Run, since the step
 * brings the simulation in line with the scene. One step is 0.02 s, as the distances show: 1 m/s
 * for ten steps gives 0.2 m.
 */
using System.Numerics;
using PorterRun.Engine;
using PhysicsApi = PorterRun.Engine.Physics.Physics;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>The physics world's life, settings and which body a collider belongs to.</summary>
public class PhysicsWorldTests
{
    [Fact]
    public void PhysicsWorld_IsMadeByTheFirstCollider_AndDisposedWithTheWorld()
    {
        // Declared outside the using block so that the disposed state can still be read once the
        // world is gone.
        PhysicsWorld physics;
        using (var world = World.Enter(1))
        {
            new SceneObject("plain");
            world.StepFrame(Scene.Step);
            Assert.Null(world.GetSystem<PhysicsWorld>());

            Scene.Box("box", Vector3.Zero, Vector3.One);
            physics = world.GetSystem<PhysicsWorld>()!;
            Assert.NotNull(physics);
            world.Run(2);
        }
        Assert.True(physics.IsDisposed);
        Assert.True(physics.Jitter.IsDisposed);
    }

    [Fact]
    public void TheJitterStorageSizedAheadOfARun_IsStillThere()
    {
        // A Jitter upgrade that renames it would quietly bring back allocation mid-run.
        Assert.True(PhysicsWorld.SizesJitterStorage);
    }

    [Fact]
    public void Settings_AreResetWithEachWorld()
    {
        using (World.Enter(1))
        {
            // Both settings are changed before any collider exists, so they must hold without a
            // PhysicsWorld. The pair is set as (3, 6) and read as (6, 3) because its order must
            // not matter.
            PhysicsApi.Gravity = new Vector3(0, -1, 0);
            PhysicsApi.IgnoreLayerCollision(3, 6);
            Assert.True(PhysicsApi.GetIgnoreLayerCollision(6, 3));
        }
        using var world = World.Enter(1);
        Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.Gravity);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(3, 6));
        // The first collider creates the Jitter world, which takes over the gravity in force; a
        // value left from the earlier world would show up here.
        Scene.Box("box", Vector3.Zero, Vector3.One);
        Assert.Equal(new Vector3(0, -9.81f, 0), (Vector3)world.GetSystem<PhysicsWorld>()!.Jitter.Gravity);
    }

    [Fact]
    public void IgnoredLayers_PassThroughEachOther_WithoutReports()
    {
        using var world = World.Enter(1);
        int ghosts = Layers.NameToLayer("ragdoll");
        PhysicsApi.IgnoreLayerCollision(ghosts, Layers.Default);
        var ground = Scene.Ground();
        var zone = Scene.Box("zone", new Vector3(0, -2, 0), new Vector3(4, 1, 4), trigger: true);
        var ghost = Scene.Box("ghost", new Vector3(0, 1, 0), Vector3.One, layer: ghosts);
        ghost.Body();
        var log = ContactLog.On(ghost.Owner, ground.Owner, zone.Owner);

        // Fifty steps are 1 s, in which free fall covers about 4.9 m: from y 1 to about -3.9,
        // through both the floor and the zone.
        world.Run(50);

        Assert.True(ghost.Owner.Position.Y < -3f, "fell through the floor");
        Assert.Empty(log);
        // Layer 32 has to be refused, since in C# 1 << 32 on an int gives 1 and would quietly mean
        // layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Collider_BelongsToTheNearestEnabledBodyAbove_AndIsStaticWithoutOne()
    {
        using var world = World.Enter(1);
        var root = new SceneObject("root");
        var outer = root.AddComponent<Rigidbody>();
        var limb = new SceneObject("limb");
        limb.SetParent(root, false);
        var hand = new SceneObject("hand");
        hand.SetParent(limb, false);
        var handBox = hand.AddComponent<BoxCollider>();
        // The limb has no body yet, so the search passes it and ends at the root, with no step
        // needed.
        Assert.Same(outer, handBox.AttachedRigidbody);

        var inner = limb.AddComponent<Rigidbody>();
        world.Run(1);
        Assert.Same(inner, handBox.AttachedRigidbody);
        // AttachedRigidbody is the scene's answer and _body the one simulated; after a step the
        // two must agree.
        Assert.Same(inner._body, handBox._body);

        inner.Enabled = false;
        world.Run(1);
        Assert.Same(outer, handBox.AttachedRigidbody);
        Assert.Same(outer._body, handBox._body);

        // With no body left above it, the collider must end up on a static body, not on none.
        outer.DestroyImmediate();
        world.Run(1);
        Assert.Null(handBox.AttachedRigidbody);
        Assert.True(handBox._body!.IsStatic);
    }

    [Fact]
    public void Reparenting_MovesAColliderToTheBodyItNowHangsFrom()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var crate = Scene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        var body = crate.Body();
        body.UseGravity = false;
        var tag = Scene.Box("tag", new Vector3(3, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        world.Run(1);
        Assert.True(tag._body!.IsStatic);

        // The tag stays 3 m from the crate, so only the hierarchy joins the two, not contact.
        tag.Owner.SetParent(crate.Owner, worldPositionStays: true);
        world.Run(1);
        Assert.Same(body._body, tag._body);
        body.Velocity = new Vector3(0, 0, 1);
        world.Run(10);
        Assert.Equal(0.2f, tag.Owner.Position.Z, 2); // carried along as part of the crate

        tag.Owner.SetParent(null, worldPositionStays: true);
        world.Run(1);
        Assert.True(tag._body!.IsStatic);
        world.Run(10);
        Assert.Equal(0.2f, tag.Owner.Position.Z, 2); // left behind
        // The crate has moved for 21 steps, at most 0.42 m; the bound of 0.35 leaves room for
        // damping.
        Assert.True(crate.Owner.Position.Z > 0.35f);
    }

    [Fact]
    public void ShapeChanges_TakeEffectAtTheNextStep()
    {
        using var world = World.Enter(1);
        var mask = PhysicsApi.AllLayers;
        var box = Scene.Box("box", Vector3.Zero, Vector3.One);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, mask, out var hit));
        // The top of the 1 m box is at y 0.5, so the ray from y 5 travels 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        box.Size = new Vector3(1, 3, 1);
        box.Center = new Vector3(0, 1, 0);
        world.Run(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, mask, out hit));
        // Height 3 around a centre at y 1 puts the top at 2.5, and 5 - 2.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);

        box.Owner.LocalScale = new Vector3(1, 2, 1); // 6 m tall now, centre at y 2
        world.Run(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, 10, mask, out hit));
        // Scale doubles the centre offset as well as the size: the top is at 2 + 3 = 5, 1 m below
        // the ray's start at y 6.
        Assert.Equal(1f, hit.Distance, 3);
    }

    [Fact]
    public void ChildColliderOfAMovingBody_KeepsItsShape_FarFromTheOrigin_UntilMovedRelativeToIt()
    {
        using var world = World.Enter(1);
        var runner = Scene.Runner(new Vector3(0, 50, 2000));
        var body = runner.AttachedRigidbody!;
        body.UseGravity = false;
        var anchor = Scene.Box("l_0", new Vector3(-0.6f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true, parent: runner.Owner);
        world.Run(1);
        var physics = PhysicsWorld.Of(world);
        int rebuilds = physics.Rebuilds;

        for (int i = 0; i < 30; i++)
        {
            // At z 2000 neighbouring floats lie about 0.0001 apart, so a child offset worked out
            // again from world positions would wobble and look like a shape change.
            body.Velocity = new Vector3(0.3f, 0, 6.4f);
            world.Run(1);
        }
        Assert.Equal(rebuilds, physics.Rebuilds); // not rebuilt by rounding of world positions

        anchor.Owner.LocalPosition = new Vector3(-0.6f, 2, 0); // an animated hand
        world.Run(1);
        Assert.Equal(rebuilds + 1, physics.Rebuilds);
        var top = anchor.Owner.Position + new Vector3(0, 3, 0);
        Assert.True(PhysicsApi.Raycast(top, -Vector3.UnitY, 5, PhysicsApi.AllLayers, out var hit));
        Assert.Same(anchor, hit.Collider);
        Assert.Equal(2.9f, hit.Distance, 1);
    }

    /// <summary>
    /// Height is measured from tip to tip: 3 m reaches 1.5 m either side of the centre, the last
    /// 0.5 m of each half being the cap.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f, 0f, 0f })]
    [InlineData(1, new[] { 0f, 1f, 0f })]
    [InlineData(2, new[] { 0f, 0f, 1f })]
    public void Capsule_LiesAlongItsDirection_WithHeightIncludingTheCaps(int direction, float[] axis)
    {
        using var world = World.Enter(1);
        var o = new SceneObject("capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = direction;
        var along = new Vector3(axis[0], axis[1], axis[2]);
        var across = direction == 1 ? Vector3.UnitX : Vector3.UnitY;

        Assert.True(PhysicsApi.Raycast(along * 5, -along, 10, PhysicsApi.AllLayers, out var hit));
        Assert.Equal(3.5f, hit.Distance, 3); // tip at 1.5 from the centre
        Assert.True(PhysicsApi.Raycast(across * 5, -across, 10, PhysicsApi.AllLayers, out hit));
        // Across the axis only the radius counts: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }
}
