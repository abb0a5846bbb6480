/*
 * Checks how the runner reacts to what is under her: nothing, the finish, an unknown tag, a pond
 * or a bridge. A test hands a level factory to the run, boots it, gives her bags where needed and
 * only then starts her, so the hands are settled before she reaches the surface. Track builds the
 * two-part levels and Bridge extends it with a throw trigger, while the pond tests put a pond on
 * plain ground. The two deaths are told apart by SweptAway and by whether the ragdoll is shown.
 */
using System.Numerics;
using PorterRun.Engine;
using static PorterRun.Game.Tests.Level.TestScenes;

namespace PorterRun.Game.Tests.Player;

public class GroundTests
{
    // Ground up to z 5, then the surface from z 5 to 35.
    private static Func<int, SceneObject> Track(string tag, Action<SceneObject>? add = null) => n =>
    {
        var level = FlatLevel("level" + n, 5);
        // With its centre at y -0.5 and a height of 1 the box has its top at y 0, and its length
        // of 30 around z 20 makes it begin where the flat level ends.
        var surface = Node("surface", level, new Vector3(0, -0.5f, 20), tag: tag, layer: "ground");
        surface.With(new BoxCollider { Size = new Vector3(6, 1, 30) });
        // Runs after the surface is in the level, because Bridge looks that node up by name.
        add?.Invoke(level);
        return level;
    };

    [Fact]
    public void NoGroundUnderHer_IsARagdollDeath()
    {
        using var run = new GameRun(1, n => FlatLevel("level" + n, 5)).Boot();
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.State == RunnerState.Dead, 300));
        Assert.False(run.Runner.SweptAway);
        Assert.True(run.Runner.RagdollModel!.ActiveSelf);
        // The result phase is reached some time after the death, so it is read only after this
        // wait.
        run.Host.RunSeconds(1.2);
        Assert.Equal(RunPhase.Result, run.Run.Phase);
    }

    [Fact]
    public void FinishGround_WinsWithTheBagsStillHeld()
    {
        using var run = new GameRun(1, Track("finish")).Boot();
        run.GiveBags(2, 2);
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.HasReachedEnd, 300));
        Assert.Equal(RunnerState.Dance, run.Runner.State);
        // 2 + 2 bags were given, so a count of 4 means that neither hand lost one on the way.
        Assert.Equal(4, DataManager.Instance!.BagsAtFinish);
    }

    [Fact]
    public void UnknownTag_IsWalkableWithoutReaction()
    {
        using var run = new GameRun(1, Track("Untagged")).Boot();
        run.Start();
        // Four seconds at 6.4 units a second cover about 25 units, so the state is read while she
        // is on the tagged surface and has not run off its end at z 35.
        run.Host.RunSeconds(4);
        Assert.Equal(RunnerState.Walk, run.Runner.State);
        Assert.True(run.RunnerObject.Position.Z > 15);
    }

    [Theory]
    [InlineData(2, 2, "l", 0)]   // equal hands: the left pays
    [InlineData(1, 3, "r", 0)]   // the fuller hand pays its bag at index 0
    [InlineData(3, 0, "l", 0)]
    public void Pond_TakesOneBagFromTheFullerHand(int left, int right, string payer, int index)
    {
        SceneObject? pond = null;
        using var run = new GameRun(1, n => { var l = FlatLevel("level" + n, 60); pond = PondAt(l, 6); return l; }).Boot();
        var bags = run.GiveBags(left, right);
        // The list holds the left hand's bags first and then the right's. With 1 left and 3 right,
        // the right bag at index 0 is bags[1].
        var paid = bags[payer == "l" ? index : left + index];
        run.Start();
        run.Host.RunSeconds(2);
        var livePond = run.World.FindObject("pond")!.GetComponent<Pond>()!;
        Assert.True(livePond.IsSteppedOn);
        Assert.True(paid.GetComponent<Bag>()!.IsReleased);
        Assert.DoesNotContain(paid, run.Runner.LeftStack.Concat(run.Runner.RightStack));
        Assert.Equal(left + right - 1, run.Runner.LeftStack.Count + run.Runner.RightStack.Count);
        // The paid bag is laid flat on the pond: 0.1 above the pond's origin and pitched by 90
        // degrees.
        Assert.Equal(livePond.Owner.Position.Y + 0.1f, paid.Position.Y, 3);
        Assert.Equal(90f, paid.EulerAnglesDegrees.X, 1);
        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
    }

    [Fact]
    public void Pond_WithBothHandsEmpty_IsThePondDeath()
    {
        using var run = new GameRun(1, n => { var l = FlatLevel("level" + n, 60); PondAt(l, 6); return l; }).Boot();
        run.Start();
        Assert.True(run.Host.RunUntil(() => run.Runner.State == RunnerState.Dead, 300));
        Assert.True(run.Runner.SweptAway);
        Assert.Equal(6, run.Runner.State());
        // Unlike the fall off the end of the ground, this death keeps the ragdoll hidden.
        Assert.False(run.Runner.RagdollModel!.ActiveSelf);
    }

    [Fact]
    public void AUsedPond_LetsHerPassWithoutCost()
    {
        // Marked as used while the level is built, before she can touch it. Her hands are empty,
        // so an unused pond would kill her here.
        using var run = new GameRun(1, n => { var l = FlatLevel("level" + n, 60); PondAt(l, 6).GetComponent<Pond>()!.IsSteppedOn = true; return l; }).Boot();
        run.Start();
        run.Host.RunSeconds(2.5);
        Assert.NotEqual(RunnerState.Dead, run.Runner.State);
    }

    private static Func<int, SceneObject> Bridge(out Func<SceneObject?> bridgeRef)
    {
        // Filled in when the level factory runs, so the out delegate gives null until a level has
        // been built.
        SceneObject? made = null;
        bridgeRef = () => made;
        return Track("bridge", level =>
        {
            made = level.GetChildByName("surface");
            // Lies at z 12, 7 units past the start of the surface, so she is already on the bridge
            // when she meets it.
            var spot = Node("throw", level, new Vector3(0, 0.1f, 12), layer: "throwTrigger");
            spot.With(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 0.4f, 0.5f) });
            spot.With(new ThrowTrigger());
        });
    }

    [Fact]
    public void BridgeThrowTrigger_TakesABag_OrDropsHerThroughWhenSheHasNone()
    {
        // A block instead of a using declaration, so that this run is disposed before the second
        // one boots.
        using (var run = new GameRun(1, Bridge(out _)).Boot())
        {
            run.GiveBags(1, 2);
            run.Start();
            run.Host.RunSeconds(3);
            Assert.True(run.World.FindObject("throw")!.GetComponent<ThrowTrigger>()!.HasBags);
            Assert.Equal(2, run.Runner.LeftStack.Count + run.Runner.RightStack.Count);
            Assert.NotEqual(RunnerState.Dead, run.Runner.State);
        }
        using (var run = new GameRun(1, Bridge(out _)).Boot())
        {
            run.Start();
            Assert.True(run.Host.RunUntil(() => run.Runner.State == RunnerState.Dead, 300));
            Assert.False(run.Runner.SweptAway);
            // The bridge's collider has become a trigger and no longer carries her, which is how
            // she drops through.
            Assert.True(run.World.FindObject("surface")!.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    [Fact]
    public void AfterTheFinishLine_GroundKeepsNoBalancingAndRestoresGroundSpeed()
    {
        using var run = new GameRun().Boot();
        run.GiveBags(1, 1);
        run.Start();
        run.Host.RunSeconds(0.5);
        var c = run.Runner;
        // Past the finish, the ground step still brings 480 back to 320 but leaves the motion mode
        // alone; before the finish it would return her to steering.
        c.PassedFinish = true;
        c.Motion = MotionMode.Balancing;
        c.ForwardSpeed = 480;
        run.Host.Step(3);
        Assert.Equal(MotionMode.Balancing, c.Motion);
        Assert.Equal(320, c.ForwardSpeed);
    }
}
