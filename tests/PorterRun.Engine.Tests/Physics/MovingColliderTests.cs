/*
 * Checks that colliders without a body, moved by setting their transform between steps, act on the
 * loose crates they meet. Small moves per step must push like a moving object, while a very long
 * one must only relocate the collider. The last test covers a support that is taken out of the
 * world and put back. Crates first get time to settle, so that what is measured afterwards comes
 * from the moved collider.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>Static colliders that code or tweens move: driven by velocity, they push.</summary>
public class MovingColliderTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)] // 7.5 m/s, a third of the crate's width per step
    public void SlidingDoor_PushesACrateAhead_InsteadOfPassingThrough(float perStep)
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var crate = Scene.Box("crate", new Vector3(0, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body();
        var door = Scene.Box("door", new Vector3(-2, 1, 0), new Vector3(0.2f, 2, 3));
        world.Run(60);
        // The crate starts asleep, so the door also has to wake it.
        Assert.True(crate.AttachedRigidbody!.IsSleeping);

        // The cast drops the fraction: 0.15 gives 33 steps and a door at 2.95, 0.05 gives 100
        // steps and 3.0, hence the 2.9 below.
        int steps = (int)(5f / perStep);
        for (int i = 1; i <= steps; i++)
        {
            door.Owner.Position = new Vector3(-2 + i * perStep, 1, 0);
            world.Run(1);
        }

        float doorX = door.Owner.Position.X;
        Assert.True(doorX > 2.9f);
        // Touching centres are 0.35 apart (0.25 + 0.1), so 0.3 allows 5 cm of overlap; a crate
        // passed through would be left far behind.
        Assert.True(crate.Owner.Position.X > doorX + 0.3f, $"crate at {crate.Owner.Position.X}, door at {doorX}");
    }

    [Fact]
    public void MoveFarInOneStep_IsATeleport_ThatFlingsNothing()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var crate = Scene.Box("crate", new Vector3(0, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.Body();
        var block = Scene.Box("block", new Vector3(-6, 0.5f, 0), Vector3.One);
        world.Run(60);

        // A move of 5.2 m in one step would be 260 m/s if turned into velocity. The block's face
        // stops at -0.3, 5 cm short of the crate's.
        block.Owner.Position = new Vector3(-0.8f, 0.5f, 0); // lands right beside the crate
        world.Run(5);

        Assert.True(body.Velocity.Length() < 0.5f, $"crate flung at {body.Velocity}");
        // Several steps later the block has not drifted on from where it was put.
        Assert.True(Vector3.Distance(block.Owner.Position, new Vector3(-0.8f, 0.5f, 0)) < 1e-4f);
        // The ray falls onto the new place, so queries must find the block there too.
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(new Vector3(-0.8f, 3, 0), -Vector3.UnitY, 5, PorterRun.Engine.Physics.Physics.AllLayers, out var hit));
        Assert.Same(block, hit.Collider);
    }

    [Fact]
    public void RotatedByCode_ATurningPanelSweepsWhatItMeets()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var crate = Scene.Box("crate", new Vector3(1.5f, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body();
        var pivot = new SceneObject("pivot") { Position = new Vector3(0, 0.5f, 0) };
        // The blade spans heights 0.3 to 0.7, so it catches the upper part of the crate, which
        // reaches 0.5.
        var blade = Scene.Box("blade", new Vector3(1.5f, 0, 0), new Vector3(3, 0.4f, 0.1f), parent: pivot);
        blade.Owner.LocalPosition = new Vector3(1.5f, 0, 0);
        pivot.EulerAnglesDegrees = new Vector3(0, 60, 0);
        world.Run(30);

        // Yaw 60° points the blade to −Z of the crate; turn it at 100°/s through the crate's
        // place to −30°, where it points to +Z.
        for (int i = 1; i <= 45; i++)
        {
            pivot.EulerAnglesDegrees = new Vector3(0, 60 - 2 * i, 0);
            world.Run(1);
        }

        // Swept ahead of the blade, not left behind it.
        Assert.True(crate.Owner.Position.Z > 0.6f, $"crate at {crate.Owner.Position}");
    }

    [Fact]
    public void DeactivatedSupport_LetsTheBodyFall_AndActivatingPutsItBack()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var shelf = Scene.Box("shelf", new Vector3(0, 1.4f, 0), new Vector3(2, 0.2f, 2));
        var crate = Scene.Box("crate", new Vector3(0, 1.77f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body();
        world.Run(60);
        // Resting on the shelf's top at 1.5, the crate's centre is at 1.75.
        Assert.InRange(crate.Owner.Position.Y, 1.7f, 1.76f);

        shelf.Owner.SetActive(false);
        world.Run(60);
        Assert.InRange(crate.Owner.Position.Y, 0.2f, 0.26f);

        shelf.Owner.SetActive(true);
        var probe = Scene.Box("probe", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        probe.Body();
        world.Run(60);
        // Back on the shelf the probe rests at 1.75; with no shelf it would land on the crate
        // below, at about 0.75.
        Assert.InRange(probe.Owner.Position.Y, 1.7f, 1.76f);
    }
}
