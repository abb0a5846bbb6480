using System.Numerics;
using System.Security.Cryptography;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>A small level run for the determinism test: a tiled track with a wall, a runner
/// steered by velocity with a seeded weave, bags dropped on the track, and a ragdoll thrown
/// with spin. <see cref="Run"/> returns a digest of every body's pose bits.</summary>
internal static class DeterminismScene
{
    private sealed class Steering : Component
    {
        public Rigidbody? Body;
        public int Step;
        public float Weave;

        protected override void OnStart() => Weave = World.Current!.Random.Range(1f, 3f);

        protected override void OnPhysicsStep()
        {
            // The game's own blend toward an aimed velocity.
            var b = Body!;
            var aim = new Vector3(MathF.Sin(Step++ * 0.05f) * Weave, 0, 6.4f);
            b.Velocity += (aim - b.Velocity) * 0.35f;
        }
    }

    public static string Run(int steps, int seed)
    {
        using var world = World.Enter(seed);
        for (int i = 0; i < 100; i++) Scene.Box("tile" + i, new Vector3(0, -0.5f, i * 4), new Vector3(8, 1, 4));
        Scene.Box("wall", new Vector3(1.2f, 1, 40), new Vector3(0.4f, 2, 30)); // the weave grazes it
        var runner = Scene.Runner(new Vector3(0, 0.02f, 0));
        var steer = runner.Owner.AddComponent<Steering>();
        steer.Body = runner.AttachedRigidbody;
        var bodies = new List<Rigidbody> { runner.AttachedRigidbody! };
        for (int i = 0; i < 20; i++)
        {
            var bag = Scene.Box("bag" + i, new Vector3(world.Random.Range(-3f, 3f), 1 + i * 0.3f, 8 + i * 2), new Vector3(0.4f, 0.3f, 0.2f));
            bodies.Add(bag.Body(2));
        }
        var ragdoll = Ragdoll.Build(new Vector3(0, 1, 30));
        bodies.AddRange(ragdoll.Bodies);
        world.Run(1);
        ragdoll.Bodies[0].AngularVelocity = new Vector3(3, 5, -2);

        world.Run(steps);

        var bits = new List<byte>();
        foreach (var b in bodies)
        {
            var p = b.Owner.Position;
            var q = b.Owner.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.AddRange(BitConverter.GetBytes(f));
        }
        return Convert.ToHexString(SHA256.HashData(bits.ToArray()));
    }
}
