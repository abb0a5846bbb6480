using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>Values far outside any level reach the physics from a transform or a velocity the
/// game sets; the world bounds them instead of throwing inside a step.</summary>
public class AbsurdValueTests
{
    public static TheoryData<string, Vector3, Vector3> Cases => new()
    {
        // what, the position the ragdoll is moved to, the velocity its pelvis is given
        { "thrown at 3e38 m/s", new Vector3(0, 1.5f, 0), new Vector3(3e38f, 0, 0) },
        { "thrown backwards at 3e38 m/s", new Vector3(0, 1.5f, 0), new Vector3(-3e38f, 0, -3e38f) },
        { "moved to 1e38 m", new Vector3(1e38f, 1.5f, 0), Vector3.Zero },
        { "moved to -3e38 m", new Vector3(0, 1.5f, -3e38f), Vector3.Zero },
        { "moved to infinity", new Vector3(float.PositiveInfinity, 1.5f, 0), Vector3.Zero },
        { "given a velocity of NaN", new Vector3(0, 1.5f, 0), new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RagdollGivenAnAbsurdValue_StepsOn_AndStaysFinite(string what, Vector3 position, Vector3 velocity)
    {
        _ = what;
        using var world = World.Enter(1);
        Scene.Ground();
        var ragdoll = Ragdoll.Build(new Vector3(0, 1.5f, 0));
        world.Run(1);

        // As the runner's death does: the ragdoll placed where she is, then flung.
        ragdoll.Root.Position = position;
        ragdoll.Bodies[0].Velocity = velocity;
        ragdoll.Bodies[0].Owner.AddComponent<CharacterJoint>().ConnectedBody = ragdoll.Bodies[1];
        world.Run(20);

        foreach (var b in ragdoll.Bodies)
        {
            var v = b.Velocity;
            Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"{b.Name} moves at {v}");
        }
    }

    public static TheoryData<string, Vector3, Vector3, bool> Shapes => new()
    {
        // what, the box's size, its object's scale, whether it is on a rigid body
        { "a trigger 1e30 tall", new Vector3(2.2f, 1e30f, 0.5f), Vector3.One, false },
        { "a prop scaled 3e38", new Vector3(1, 1, 1), new Vector3(3e38f), false },
        { "a falling box scaled 3e38", new Vector3(1, 1, 1), new Vector3(1, 3e38f, 1), true },
        { "a box of no size", Vector3.Zero, Vector3.One, true },
        { "a box of NaN size", new Vector3(float.NaN, 1, 1), Vector3.One, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapeOfAbsurdSize_StepsOn_AndTheRunnerStaysFinite(string what, Vector3 size, Vector3 scale, bool dynamic)
    {
        _ = what;
        using var world = World.Enter(1);
        Scene.Ground();
        var box = Scene.Box("huge", new Vector3(0, 1, 3), size, trigger: !dynamic);
        box.Owner.LocalScale = scale;
        if (dynamic) box.Body();
        var runner = Scene.Runner(new Vector3(0, 0, 0));

        world.Run(30);

        var p = runner.Owner.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the runner is at {p}");
    }
}
