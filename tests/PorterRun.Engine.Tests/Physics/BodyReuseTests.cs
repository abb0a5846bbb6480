using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>Bodies that leave the world are handed out again, and colliders keep their shapes:
/// a body or shape made from an old one must behave exactly as a new one, whatever its last
/// owner did with it, and dropping bag after bag must not grow the physics world.</summary>
public class BodyReuseTests
{
    private static readonly string[] PastsOfTheBody =
        ["spinning", "exact velocity", "frozen rotation", "kinematic", "no gravity", "jointed", "static collider", "asleep"];

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var past in PastsOfTheBody)
        {
            cases.Add(past, false);
            cases.Add(past, true);
        }
        return cases;
    }

    /// <summary>The parked body goes to the dropped box itself, or to a kinematic table it lands on.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ABodyHandedOutAgain_BehavesExactlyAsANewOne(string past, bool toTable)
    {
        var fresh = DropAfter(past: null, toTable);
        var reused = DropAfter(past, toTable);

        Assert.True(reused.Reused, "a parked body was handed out");
        Assert.Equal(fresh.Poses, reused.Poses);
    }

    /// <summary>A collider made after one of its kind was destroyed takes the shape that one left
    /// (another kind makes its own), with new ids taken as a new shape's would be: its inner
    /// shape's first, then its own.</summary>
    [Fact]
    public void AShapeLeftByADestroyedCollider_GoesToTheNextOfItsKind_WithNewIds()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var old = Scene.Box("old", new Vector3(2, 0.5f, 0), Vector3.One);
        world.Run(1);
        var physics = PhysicsWorld.Of(world);
        var left = old._shape!;
        ulong oldId = left.ShapeId;
        old.Owner.Destroy();
        world.Run(1);
        Assert.Equal(1, physics.FreeShapeCount);

        var ball = new SceneObject("ball") { Position = new Vector3(-2, 1, 0) }.AddComponent<SphereCollider>();
        world.Run(1);
        Assert.NotSame(left, ball._shape);
        Assert.Equal(1, physics.FreeShapeCount);

        var next = Scene.Box("next", new Vector3(0, 2, 0), new Vector3(0.5f, 0.3f, 0.4f));
        next.Body(2f);
        world.Run(1);
        Assert.Same(left, next._shape);
        Assert.Same(next, left.Collider);
        Assert.Equal(0, physics.FreeShapeCount);
        Assert.True(left.OriginalShape.ShapeId > oldId, "the inner shape kept its old id");
        Assert.True(left.ShapeId > left.OriginalShape.ShapeId, "the shape's id was not taken after its inner shape's");
    }

    /// <summary>A tilted box dropped on the ground (or on a kinematic table) after a body with
    /// <paramref name="past"/> has left the world, or after as many steps of nothing: its poses, exactly.</summary>
    private static (List<(Vector3, Quaternion)> Poses, bool Reused) DropAfter(string? past, bool toTable)
    {
        using var world = World.Enter(1);
        Scene.Ground();
        world.Run(1);
        var physics = PhysicsWorld.Of(world);
        var gone = past is null ? [] : Past(past);
        world.Run(80);
        foreach (var o in gone) o.Destroy();
        world.Run(1);
        int parked = physics.ParkedCount;

        if (toTable)
        {
            Scene.Box("table", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)).Body().IsKinematic = true;
            world.Run(1);
        }
        var box = Scene.Box("box", new Vector3(0.3f, 2.5f, 0.1f), new Vector3(0.5f, 0.3f, 0.4f));
        box.Owner.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        box.Body(2f);
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            world.Run(1);
            poses.Add((box.Owner.Position, box.Owner.Rotation));
        }
        return (poses, physics.ParkedCount < parked);
    }

    private static SceneObject[] Past(string past)
    {
        var box = Scene.Box("old", new Vector3(2, 0.5f, 0), Vector3.One);
        switch (past)
        {
            case "spinning":
                var spun = box.Body(3f);
                spun.AngularVelocity = new Vector3(4, 9, 2);
                spun.Velocity = new Vector3(1, 3, 0);
                break;
            case "exact velocity":
                box.Owner.Destroy();
                var runner = Scene.Runner(new Vector3(2, 0, 0));
                runner.AttachedRigidbody!.Velocity = new Vector3(0, 0, 2);
                return [runner.Owner];
            case "frozen rotation": box.Body().Constraints = RigidbodyConstraints.FreezeRotation; break;
            case "kinematic": box.Body().IsKinematic = true; break;
            case "no gravity": box.Body().UseGravity = false; break;
            case "jointed":
                box.Body();
                var other = Scene.Box("other", new Vector3(2, 1.6f, 0), Vector3.One);
                other.Body();
                other.Owner.AddComponent<CharacterJoint>().ConnectedBody = box.AttachedRigidbody;
                return [box.Owner, other.Owner];
            case "static collider": break;
            case "asleep": box.Body(); break; // resting on the ground for 1.6 s
        }
        return [box.Owner];
    }

    /// <summary>A body that leaves and comes back within one frame gets its parked body back; its
    /// joint must be made again at the poses of now, not kept with the anchors of before.</summary>
    [Fact]
    public void AJointedBodyBackInTheSameFrame_IsJoinedWhereItIsNow()
    {
        using var world = World.Enter(1);
        var a = Scene.Box("a", Vector3.Zero, Vector3.One);
        a.Body().IsKinematic = true;
        var b = Scene.Box("b", new Vector3(1.5f, 0, 0), Vector3.One);
        b.Body().UseGravity = false;
        var joint = b.Owner.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(-0.75f, 0, 0);
        joint.ConnectedBody = a.AttachedRigidbody;
        world.Run(5);

        var bodyA = a.AttachedRigidbody!;
        bodyA.Enabled = false;
        a.Owner.Position = new Vector3(0, 4, 0);
        bodyA.Enabled = true;
        world.Run(30);

        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(b.Owner.Position, new Vector3(1.5f, 0, 0)) < 0.1f, $"b pulled to {b.Owner.Position}");
    }

    [Fact]
    public void BagsDroppedOneAfterAnother_ReuseTheSameJitterBodiesAndShapes()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var jitter = PhysicsWorld.Of(world).Jitter;
        int? bodies = null;
        for (int round = 0; round < 12; round++)
        {
            var bag = Scene.Box("bag", new Vector3(0, 1, 0), new Vector3(0.4f, 0.3f, 0.3f));
            world.Run(5);
            bag.Body(); // the bag turns loose: its collider moves to a body of its own
            world.Run(20);
            Assert.True(bag.Owner.Position.Y < 0.2f, "the loose bag fell to the ground");
            bag.Owner.Destroy();
            world.Run(1);
            bodies ??= jitter.RigidBodies.Count;
            Assert.Equal(bodies, jitter.RigidBodies.Count);
        }
    }

    [Theory]
    [InlineData("resized while off its body")]
    [InlineData("moved to a body of its own")]
    [InlineData("grown on its body")]
    public void AKeptShape_TakesTheColliderSizeAndPlaceItHasNow(string change)
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var holder = Scene.Box("holder", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        holder.Body().IsKinematic = true;
        var box = Scene.Box("box", new Vector3(1, 0, 0), Vector3.One, parent: holder.Owner);
        world.Run(2);

        switch (change)
        {
            case "resized while off its body":
                box.Enabled = false;
                world.Run(1);
                box.Size = new Vector3(1, 2, 1);
                box.Enabled = true;
                break;
            case "moved to a body of its own":
                box.Size = new Vector3(1, 2, 1);
                box.Body().IsKinematic = true;
                break;
            case "grown on its body":
                box.Size = new Vector3(1, 2, 1);
                break;
        }
        world.Run(1);

        // Centred 1 to the right of the holder at y 3 and 2 high: its top is at y 4.
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(new Vector3(1, 6, 0), -Vector3.UnitY, 10, PorterRun.Engine.Physics.Physics.AllLayers, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(2f, hit.Distance, 3);
    }
}
