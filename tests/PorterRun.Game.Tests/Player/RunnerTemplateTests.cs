using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>The shipped runner template against what the game's code expects to find in it.</summary>
public class RunnerTemplateTests
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void TheRunnerComponent_FindsHerModels_HerBody_AndHerShake()
    {
        using var world = World.Enter(1);
        var runner = ShippedRunner.Alive(world);
        var root = runner.Owner;
        Assert.Equal("Player", root.Tag);
        Assert.Equal("Player", Layers.LayerToName(root.Layer));
        Assert.Same(root.GetComponent<Rigidbody>(), runner.Body);
        Assert.NotNull(runner.animator?.Controller);
        Assert.NotNull(runner.RagdollAnimator?.Controller);
        Assert.NotNull(runner.Impulse);
        Assert.False(runner.Impulse!.Enabled);
        // The ragdoll waits inactive, so none of its bodies was made a kinematic trigger: they fall when it is switched on.
        Assert.False(runner.RagdollModel!.ActiveSelf);
        Assert.Empty(runner.RagdollBodies);
        // Her body capsule stands on her feet, at the root's origin.
        var capsule = root.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0f, ShippedRunner.LowestPoint(capsule), 0.01f);
        Assert.InRange(capsule.Height, 1.6f, 1.8f);
    }

    public static TheoryData<string, string, float> Sides => new() { { "l", "l_hand", -1f }, { "r", "r_hand", 1f } };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Anchors_StandInAColumnBesideHerHand_OneBagApart(string side, string tag, float sign)
    {
        var template = ShippedRunner.Template;
        var model = template.GetChildByName("women_model")!;
        float bodyRadius = template.GetComponent<CapsuleCollider>()!.Radius;
        SceneObject? below = null;
        for (int i = 0; i < 10; i++)
        {
            var anchor = template.GetChildByName(side + "_" + i);
            Assert.NotNull(anchor);
            Assert.Equal(tag, anchor!.Tag);
            // Off the skeleton: animated bones would bend her rigid body and shake the stack.
            Assert.Same(model, anchor.Parent);
            var box = anchor.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.IsTrigger);
            Assert.True(sign * anchor.LocalPosition.X - box.Size.X / 2 > bodyRadius, $"{anchor.Name} overlaps her body");
            if (below is not null)
            {
                Assert.Equal(0.22f, anchor.LocalPosition.Y - below.LocalPosition.Y, 0.001f);
                Assert.Equal(below.LocalPosition.X, anchor.LocalPosition.X);
                Assert.Equal(below.LocalPosition.Z, anchor.LocalPosition.Z);
            }
            below = anchor;
        }
    }

    /// <summary>Records what collides with a solid rail.</summary>
    private sealed class Rail : Component
    {
        public readonly List<string> Hits = new();
        protected override void OnCollisionBegin(Collision collision) => Hits.Add(collision.Object.Name);
    }

    [Fact]
    public void Anchors_AreSolidPartsOfHerBody_UntilTheRagdollTakesOver()
    {
        using var world = World.Enter(1);
        ShippedRunner.Ground();
        var runner = ShippedRunner.Alive(world);
        var root = runner.Owner;
        // A solid rail at stack height on her left, as a bridge has.
        var rail = new SceneObject("rail") { Position = new Vector3(-1.2f, 1.6f, 0) };
        rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 6f);
        var hits = rail.AddComponent<Rail>().Hits;
        runner.SetStatus(RunnerState.Walk);
        for (int f = 0; f < 60 && hits.Count == 0; f++)
        {
            runner.Body!.Velocity = new Vector3(-1.5f, 0, 0);
            world.StepFrame(Frame);
        }
        Assert.Contains(hits, h => h.StartsWith("l_", StringComparison.Ordinal));
        Assert.DoesNotContain("Women3", hits); // the rail runs above her shoulders

        // Down the left column from above it: the top anchor first.
        var above = root.GetChildByName("l_9")!.Position + new Vector3(0, 1, 0);
        int player = Layers.GetMask("Player");
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, 3f, player, out var hit));
        Assert.Equal("l_9", hit.Object.Name);
        runner.SetStatus(RunnerState.Dead);
        // The anchors leave with the model: neither the ragdoll nor the dropped bags can land on them.
        Assert.False(Physics.Raycast(above, -Vector3.UnitY, 3f, player));
    }
}
