/*
 * Kills a loaded, walking runner in a stepped world and checks how her ragdoll falls, settles and
 * lies among the dropped bags; a second test checks the ragdoll's build against the animated
 * model. The falling test fills her hands through Carry, lets her walk, sets Dead, then samples
 * bodies and colliders frame by frame, with Step advancing time and AtRest judging the end. The
 * structural test steps no world: it reads the template directly and uses PathBelow to compare
 * places in the two hierarchies. Heights are judged against a ground at 0.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>The shipped ragdoll taking over at a death, through the runner's own death code.</summary>
public class RagdollTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Quarter turns with empty hands come first, then two oblique headings with uneven loads of
    /// ten and eight bags.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(90f, 0, 0)]
    [InlineData(180f, 0, 0)]
    [InlineData(270f, 0, 0)]
    [InlineData(45f, 3, 7)]
    [InlineData(200f, 6, 2)]
    public void RagdollDeath_FallsAndComesToRestOnTheGround_Within3s(float heading, int left, int right)
    {
        using var world = World.Enter(1);
        ShippedRunner.Ground();
        var runner = ShippedRunner.Alive(world, heading);
        var bags = Carry(world, runner, left, right);
        // She walks for 20 frames, a third of a second, so the ragdoll takes over from a moving
        // runner instead of the spawn pose.
        runner.SetStatus(RunnerState.Walk);
        Step(world, 20);

        runner.SetStatus(RunnerState.Dead);
        // This is frame 1 of the fall; with the 179 sampled below it makes 180 frames, which is
        // the 3 s in the test's name.
        world.StepFrame(Frame);
        var ragdoll = runner.RagdollModel!;
        Assert.True(ragdoll.ActiveInHierarchy);
        Assert.False(runner.Model!.ActiveInHierarchy);
        // The ragdoll must already be active here, because this lookup, unlike the one on the
        // template below, does not ask for inactive children.
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        var colliders = ragdoll.GetComponentsInChildren<Collider>();
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        float startTop = colliders.Max(c => ShippedRunner.Center(c).Y);

        // The extremes start at the far ends of the float range so that the first sample replaces
        // them, whatever its sign.
        float peakSpeed = 0, deepestCentre = float.MaxValue, highestCentre = float.MinValue;
        for (int f = 0; f < 179; f++)
        {
            world.StepFrame(Frame);
            // Length counts speed in any direction, so a sideways fling shows up as well as a
            // fall. The 7 m/s limit below is about the speed of a free fall from 2.5 m.
            foreach (var b in bodies) peakSpeed = MathF.Max(peakSpeed, b.Velocity.Length());
            foreach (var c in colliders)
            {
                float y = ShippedRunner.Center(c).Y;
                deepestCentre = MathF.Min(deepestCentre, y);
                highestCentre = MathF.Max(highestCentre, y);
            }
        }

        // No limb flung: nothing outruns a fall from her own height, or rises above where it started.
        Assert.True(peakSpeed < 7f, $"a body reached {peakSpeed:0.00} m/s");
        Assert.True(highestCentre <= startTop + 0.05f, $"a body rose to {highestCentre:0.000}, starting from {startTop:0.000}");
        // A centre gets 5 cm of slack during the fall, when impacts press shapes in; the stricter
        // lowest-point check waits until she has settled.
        Assert.True(deepestCentre > -0.05f, $"a body sank to {deepestCentre:0.000}");
        // At rest after 3 s, every part on (not in) the ground: the solver lets shapes sink 1 cm.
        Assert.All(bodies, b => Assert.True(AtRest(b), $"{b.Owner.Name} still moves at {b.Velocity.Length():0.000} m/s, {b.AngularVelocity.Length():0.000} rad/s"));
        Assert.All(colliders, c => Assert.True(ShippedRunner.LowestPoint(c) > -0.02f, $"{c.Owner.Name} reaches {ShippedRunner.LowestPoint(c):0.000}"));

        // And she stays there: no creeping, no buzzing at a joint.
        var settled = bodies.Select(b => b.Owner.Position).ToArray();
        // ToArray fixed the positions before this extra second runs. A lazy query would be
        // evaluated afterwards and compare each body with itself.
        Step(world, 60);
        for (int i = 0; i < bodies.Count; i++)
            Assert.True(Vector3.Distance(settled[i], bodies[i].Owner.Position) < 0.01f, $"{bodies[i].Owner.Name} moved {Vector3.Distance(settled[i], bodies[i].Owner.Position):0.000} after coming to rest");

        // The dropped bags tumble around her and lie on the ground, not flung away or sunk.
        var hips = ragdoll.GetChildByName("hips")!.Position;
        foreach (var bag in bags)
        {
            var box = bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!;
            // Carry turned this box into a trigger, so the death has to make it solid again or the
            // bag could not land on anything.
            Assert.False(box.IsTrigger);
            Assert.True(ShippedRunner.LowestPoint(box) > -0.03f, $"bag {bag.Name} reaches {ShippedRunner.LowestPoint(box):0.000}");
            // Only X and Z count for the distance, since the bag's height is covered by the
            // lowest-point check.
            var off = bag.Position - hips;
            Assert.True(new Vector2(off.X, off.Z).Length() < 2.5f, $"bag {bag.Name} lies {new Vector2(off.X, off.Z).Length():0.00} from her");
        }
    }

    [Fact]
    public void Ragdoll_MatchesTheModel_BoneForBone_WithABodyAndAJointPerLimb()
    {
        var template = ShippedRunner.Template;
        var model = template.GetChildByName("women_model")!;
        var ragdoll = template.GetChildByName("women_model_ragdoll")!;
        // The ragdoll is inactive in the template, so without includeInactive the list could come
        // back empty and the loop below would check nothing.
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.InRange(bodies.Count, 10, 12);

        foreach (var body in bodies)
        {
            var node = body.Owner;
            // Each body stands where the model's bone of the same name stands, so the ragdoll starts in her place.
            var bone = model.GetChildByName(node.Name);
            Assert.NotNull(bone);
            // Equal local positions mean the same place only under matching parents, so the chain
            // of names up to each root is compared first.
            Assert.Equal(PathBelow(model, bone!), PathBelow(ragdoll, node));
            Assert.Equal(bone!.LocalPosition, node.LocalPosition);
            Assert.Equal("ragdoll", Layers.LayerToName(node.Layer));
            // A limb with nothing but triggers would fall through the ground.
            Assert.Contains(node.GetComponents<Collider>(), c => !c.IsTrigger);
        }
        // Every body but one hangs from another body of the ragdoll by a joint with limits.
        var joints = ragdoll.GetComponentsInChildren<CharacterJoint>(includeInactive: true);
        // A tree of n bodies needs n - 1 joints: 11 bodies take 10, and the one without a joint is
        // the root of the tree.
        Assert.Equal(bodies.Count - 1, joints.Count);
        Assert.All(joints, j =>
        {
            Assert.Contains(j.ConnectedBody, bodies);
            // A joint tied to its own body would pass the check above, yet hold the limb to
            // nothing.
            Assert.NotSame(j.ConnectedBody, j.Owner.GetComponent<Rigidbody>());
            Assert.InRange(j.SwingLimit, 5f, 90f);
            Assert.True(j.TwistLimitLow < j.TwistLimitHigh && j.TwistLimitHigh - j.TwistLimitLow <= 180f, $"twist range of {j.Owner.Name}");
        });
    }

    /// <summary>Puts bags in her hands the way a pick-up leaves them.</summary>
    private static List<SceneObject> Carry(World world, Runner runner, int left, int right)
    {
        var bags = new List<SceneObject>();
        for (int i = 0; i < left + right; i++)
        {
            // Left bags come first in the returned list. For 3 and 7, indexes 0 to 2 go left as
            // l_0 to l_2, and 3 to 9 go right as r_0 to r_6.
            bool isLeft = i < left;
            var bag = world.Instantiate(ShippedRunner.BagTemplate);
            // The collider on the bag's root goes, and the one on pocket_model stays as a trigger,
            // so a carried bag does not push against her.
            bag.GetComponent<BoxCollider>()!.Destroy();
            bag.GetChildByName("pocket_model")!.GetComponent<BoxCollider>()!.IsTrigger = true;
            var packet = bag.GetComponent<Bag>()!;
            packet.IsPickedUp = true;
            packet.IsSpinning = false;
            var hand = isLeft ? runner.LeftStack : runner.RightStack;
            hand.Add(bag);
            // The name is set after the Add, so Count - 1 is the bag's own index in that hand.
            bag.Name = (isLeft ? "l_" : "r_") + (hand.Count - 1);
            bags.Add(bag);
        }
        return bags;
    }

    /// <summary>
    /// Joins the names from just below root down to node, such as "a/b" for a node b under a. The
    /// root's own name is left out because the two models' roots are named differently.
    /// </summary>
    private static string PathBelow(SceneObject root, SceneObject node)
    {
        var names = new List<string>();
        for (var o = node; o is not null && o != root; o = o.Parent) names.Insert(0, o.Name);
        return string.Join("/", names);
    }

    /// <summary>
    /// A sleeping body counts as still whatever its stored speeds; an awake one must be slow both
    /// in moving and in turning.
    /// </summary>
    private static bool AtRest(Rigidbody b) => b.IsSleeping || (b.Velocity.Length() < 0.05f && b.AngularVelocity.Length() < 0.3f);

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.StepFrame(Frame);
    }
}
