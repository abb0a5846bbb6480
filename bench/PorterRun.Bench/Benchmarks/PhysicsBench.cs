using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// A level-sized physics world: 300 static boxes (a 750 m track of 150 tiles, 120 props beside it and 30
/// trigger gates across it), the runner's body (a capsule and 20 trigger hand anchors) steered
/// by velocity at the game's speed, 40 loose bags and an 11-body ragdoll. Times the physics
/// world's step (sync, Jitter step, write-back, contacts) over 3,000 steps of 0.02 s after a
/// warm-up, and the bytes allocated per step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public void Run(string[] args, Reporter report)
    {
        // The first steps of a process run unoptimised code (the JIT tiers up after a while), as
        // a game's loading would: warm up on a throwaway world first.
        using (var warm = World.Enter(1))
        {
            var stepper = Build(warm);
            for (int i = 0; i < 2000; i++) stepper();
        }

        using var world = World.Enter(1);
        var step = Build(world);
        var physics = world.GetSystem<PhysicsWorld>()!;
        var (t, alloc) = Measure.Run(step, warmup: 300, samples: 3000);
        report.Figure("step_median", Measure.Percentile(t, 50), "ms");
        report.Figure("step_p99", Measure.Percentile(t, 99), "ms");
        report.Figure("alloc_per_step", alloc, "bytes");
        report.Figure("bodies", physics.Bodies.Count, "count");
    }

    /// <summary>Builds the level and returns one physics step of it, with the game's steering.</summary>
    private static Action Build(World world)
    {
        Build(world, out var runner);
        var physics = world.GetSystem<PhysicsWorld>()!;
        int step = 0;
        return () =>
        {
            // The game's blend toward the aimed velocity, every step.
            var aim = new Vector3(MathF.Sin(step++ * 0.03f) * 1.5f, 0, 6.4f);
            runner.Velocity += (aim - runner.Velocity) * 0.35f;
            physics.PhysicsStep(0.02f);
        };
    }

    private static void Build(World world, out Rigidbody runner)
    {
        var rng = new Random(5);
        for (int i = 0; i < 150; i++) Box($"tile{i}", new Vector3(0, -0.5f, i * 5), new Vector3(8, 1, 5));
        for (int i = 0; i < 120; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            Box($"prop{i}", new Vector3(side * (5 + (float)rng.NextDouble() * 2), 0.5f, i * 5f), new Vector3(1, 1 + (float)rng.NextDouble(), 1));
        }
        for (int i = 0; i < 30; i++) Box($"gate{i}", new Vector3(0, 1, 20 + i * 15), new Vector3(6, 2, 0.3f), trigger: true);

        var root = new SceneObject("runner") { Tag = "Player", Position = new Vector3(0, 0.02f, 0) };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = 0.3f;
        capsule.Height = 2;
        runner = root.AddComponent<Rigidbody>();
        runner.Constraints = RigidbodyConstraints.FreezeRotation;
        runner.ExactVelocityControl = true;
        for (int i = 0; i < 10; i++)
            foreach (var (side, x) in new[] { ("l", -0.5f), ("r", 0.5f) })
            {
                var anchor = Box($"{side}_{i}", new Vector3(x, 1 + i * 0.25f, 0.3f), new Vector3(0.3f, 0.2f, 0.3f), trigger: true, parent: root);
                anchor.Owner.Tag = side + "_hand";
            }

        for (int i = 0; i < 40; i++)
        {
            var bag = Box($"bag{i}", new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0.5f + (i % 3) * 0.4f, 5 + i * 1.5f), new Vector3(0.4f, 0.3f, 0.2f));
            bag.Owner.AddComponent<Rigidbody>().Mass = 2;
        }

        BuildRagdoll(new Vector3(-3, 0.3f, 30));
        world.StepFrame(0); // a frame with no physics step: components are created, nothing simulated yet
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.SetParent(parent, false);
        o.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Pelvis, chest, head, arms and legs lying on the ground, joined limb to limb.</summary>
    private static void BuildRagdoll(Vector3 at)
    {
        var root = new SceneObject("ragdoll") { Position = at };
        SceneObject Part(string name, SceneObject? parent, Vector3 offset, Vector3 size, float mass)
        {
            var o = new SceneObject(name) { Position = at + offset };
            o.SetParent(parent ?? root, true);
            o.AddComponent<BoxCollider>().Size = size;
            o.AddComponent<Rigidbody>().Mass = mass;
            if (parent is not null)
            {
                var j = o.AddComponent<CharacterJoint>();
                j.ConnectedBody = parent.GetComponent<Rigidbody>();
                j.Anchor = o.InverseTransformPoint(at + offset - Vector3.Normalize(offset - (parent.Position - at)) * size.Z / 2);
                j.Axis = Vector3.UnitZ;
                j.EnableProjection = true;
            }
            return o;
        }
        // Lying along +Z: the pelvis at the middle.
        var pelvis = Part("pelvis", null, Vector3.Zero, new Vector3(0.35f, 0.2f, 0.2f), 3);
        var chest = Part("chest", pelvis, new Vector3(0, 0, 0.3f), new Vector3(0.35f, 0.2f, 0.35f), 3);
        Part("head", chest, new Vector3(0, 0, 0.62f), new Vector3(0.2f, 0.2f, 0.24f), 1);
        foreach (float s in new[] { -1f, 1f })
        {
            var upper = Part("upperarm", chest, new Vector3(s * 0.3f, 0, 0.4f), new Vector3(0.1f, 0.1f, 0.3f), 1);
            Part("forearm", upper, new Vector3(s * 0.3f, 0, 0.72f), new Vector3(0.1f, 0.1f, 0.3f), 1);
            var thigh = Part("thigh", pelvis, new Vector3(s * 0.1f, 0, -0.33f), new Vector3(0.12f, 0.12f, 0.45f), 2);
            Part("shin", thigh, new Vector3(s * 0.1f, 0, -0.78f), new Vector3(0.1f, 0.1f, 0.44f), 1.5f);
        }
    }
}
