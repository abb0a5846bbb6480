/*
 * Exercises multiplier gates, the removal of objects that fall too low, and the random turn of
 * pond mud, each in a booted game with props built in code. Gate tests register materials, place
 * numbered gates with PlaceGate, start the run where she has to move, and wait for Triggered
 * before reading the multiplier, tweens, heights and vibrations. The tests for contacts a gate
 * ignores add a ContactProbe, to show that the contact did occur, and end in AssertUntouched.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Track;

public class GateAndPropTests
{
    /// <summary>A gate named prefix_N across the track, with its "shang" panel and its partner.</summary>
    private static (SceneObject Gate, SceneObject Partner) PlaceGate(GameRun run, int n, float dz, float y = 0, float height = 3)
    {
        // The number lives in the name alone: the tests expect the gate to take its multiplier,
        // its material and its partner from that suffix.
        var gate = Props.Box("gate_" + n, run.Ahead(dz, y: y), new Vector3(4, height, 0.3f));
        gate.With(new MultiplierGate());
        // The renderer starts with no material, which is what lets AssertUntouched read a null
        // material as "never passed".
        TestScenes.Node("shang", gate, new Vector3(0, 2.5f, 0)).With(new MeshRenderer());
        var partner = TestScenes.Node("chamberlain_" + n, null, run.Ahead(dz, x: 3, y: 1));
        return (run.Place(gate), run.Place(partner));
    }

    private static Material AddGateMaterial(GameRun run, int n)
    {
        var material = new Material { Name = "x_" + n };
        // Stored under the path a gate asks for when passed, so "gate_3" finds "Materials/x_3"
        // without the content folder.
        run.Content.Single["Materials/x_" + n] = material;
        return material;
    }

    /// <summary>
    /// Both orders are needed: 2 then 5 must end at 5, and 5 then 2 at 2, which rules out keeping
    /// the highest value, adding or multiplying.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    public void Gates_TheLastOnePassedSetsTheMultiplier(int first, int second)
    {
        using var run = CargoRun.Boot();
        AddGateMaterial(run, 2);
        AddGateMaterial(run, 5);
        var (a, _) = PlaceGate(run, first, 2);
        var (b, _) = PlaceGate(run, second, 5);
        run.Start();

        Assert.True(run.Host.RunUntil(() => a.GetComponent<MultiplierGate>()!.Triggered, 120));
        Assert.Equal(first, DataManager.Instance!.Multiplier);
        Assert.True(run.Host.RunUntil(() => b.GetComponent<MultiplierGate>()!.Triggered, 120));
        Assert.Equal(second, DataManager.Instance!.Multiplier);
        // One vibration for each gate, although several of her colliders pass through it.
        Assert.Equal(2, run.Vibrations());
    }

    [Fact]
    public void Gate_PassedByHer_ShowsItsMaterialAndSinksWithItsPartner()
    {
        using var run = CargoRun.Boot();
        var material = AddGateMaterial(run, 3);
        var (gate, partner) = PlaceGate(run, 3, 2);
        // A figure with another number, standing near the gate; it must keep its height of 1,
        // since only the figure numbered like the gate sinks.
        var other = run.Place(TestScenes.Node("chamberlain_4", null, new Vector3(5, 1, 2)));
        float gateY = gate.Position.Y, partnerY = partner.Position.Y;
        var multiple = gate.GetComponent<MultiplierGate>()!;
        run.Start();

        Assert.True(run.Host.RunUntil(() => multiple.Triggered, 120));
        Assert.Same(material, gate.GetChildByName("shang")!.GetComponent<MeshRenderer>()!.Material);
        Assert.Contains("Load Materials/x_3", run.Content.Loads);

        // Long enough for the whole drop of 0.235 to finish, so the heights below are end
        // positions.
        run.Host.RunSeconds(0.05);
        Assert.Equal(gateY - 0.235f, gate.Position.Y, 4);
        Assert.Equal(partnerY - 0.235f, partner.Position.Y, 4);
        Assert.Equal(1f, other.Position.Y);
        run.Host.RunSeconds(0.5);
        Assert.Equal(gateY - 0.235f, gate.Position.Y, 4);   // once, not again for her other colliders
        Assert.Equal(1, run.Vibrations());
    }

    [Fact]
    public void Gate_PassedAfterAGoneOne_SinksFromWhereItIs_WithTheGoneGatesDrops_NotALiveGates()
    {
        using var run = CargoRun.Boot();
        for (int n = 3; n <= 5; n++) AddGateMaterial(run, n);
        var (gone, goneTwin) = PlaceGate(run, 3, 2);
        var (live, _) = PlaceGate(run, 4, 4);
        run.Start();
        // The live gate stands 2 further on than the gone one, so once it triggers both gates have
        // been passed and both hold their drop tweens.
        Assert.True(run.Host.RunUntil(() => live.GetComponent<MultiplierGate>()!.Triggered, 120));
        var goneDrops = gone.GetComponent<MultiplierGate>()!.OwnTweens.ToList();
        var liveDrops = live.GetComponent<MultiplierGate>()!.OwnTweens.ToList();
        // Lets the drops end before the twin's height is taken; a twin still sinking would fail
        // the last assertion for the wrong reason.
        run.Host.RunSeconds(0.1);
        float twinY = goneTwin.Position.Y;
        gone.DestroyImmediate(); // as a level is taken down; its partner stays, already sunk

        // Higher than the gone gate, so a drop that kept its old end would show.
        var (next, nextTwin) = PlaceGate(run, 5, 2, y: 0.5f);
        float nextY = next.Position.Y, nextTwinY = nextTwin.Position.Y;
        var multiple = next.GetComponent<MultiplierGate>()!;
        Assert.True(run.Host.RunUntil(() => multiple.Triggered, 120));
        // The same tween objects must come back: those of the destroyed gate are free for reuse,
        // while the live gate still owns its own, so the two sets may not overlap.
        Assert.Equal(goneDrops.ToHashSet(), multiple.OwnTweens.ToHashSet());
        Assert.Empty(multiple.OwnTweens.Intersect(liveDrops));

        run.Host.RunSeconds(0.1);
        Assert.Equal(nextY - 0.235f, next.Position.Y, 4);
        Assert.Equal(nextTwinY - 0.235f, nextTwin.Position.Y, 4);
        // The old twin must stay put even though the tweens that once moved it now drive another
        // gate.
        Assert.Equal(twinY, goneTwin.Position.Y);
    }

    [Fact]
    public void Gate_TouchedOnlyByHerHandAnchors_DoesNothing()
    {
        using var run = CargoRun.Boot();
        AddGateMaterial(run, 4);
        // High enough that only her upper anchors reach it, above her body.
        var (gate, _) = PlaceGate(run, 4, 2, y: 1.9f, height: 1.2f);
        var contacts = gate.AddComponent<ContactProbe>();
        run.Start();

        run.Host.RunSeconds(1.5);

        // Without proof that a hand anchor touched the gate and her body did not, the untouched
        // check would also pass for a gate nobody reached.
        Assert.Contains(contacts.Begins, c => c.OtherTag == "l_hand");
        Assert.DoesNotContain(contacts.Begins, c => c.OtherTag == "Player");
        AssertUntouched(run, gate);
    }

    [Fact]
    public void Gate_EnteredByAFallingBag_DoesNothing()
    {
        using var run = CargoRun.Boot();
        AddGateMaterial(run, 4);
        var (gate, _) = PlaceGate(run, 4, 6);
        // Dropped from y 4 above a gate 3 high, so the bag enters through the top; the run is not
        // started, which leaves the bag as the visitor under test.
        var bag = run.Place(Props.Bag(run.Ahead(6, y: 4)));
        bag.AddComponent<Rigidbody>();
        var contacts = gate.AddComponent<ContactProbe>();

        run.Host.RunSeconds(1.5);

        Assert.Contains(contacts.Begins, c => c.OtherTag == "packet");
        AssertUntouched(run, gate);
    }

    private static void AssertUntouched(GameRun run, SceneObject gate)
    {
        Assert.False(gate.GetComponent<MultiplierGate>()!.Triggered);
        Assert.Equal(0, DataManager.Instance!.Multiplier);
        Assert.Null(gate.GetChildByName("shang")!.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(0, run.Vibrations());
    }

    /// <summary>
    /// The limit is strict: at exactly -2 the object stays, at -2.001 it goes.
    /// </summary>
    [Theory]
    [InlineData(-2f, true)]
    [InlineData(-1.5f, true)]
    [InlineData(-2.001f, false)]
    [InlineData(-30f, false)]
    public void AutoDestroy_RemovesAnObjectBelowMinusTwo_InThePhysicsStep(float y, bool stays)
    {
        using var run = CargoRun.Boot();
        var fallen = TestScenes.Node("fallen", null, new Vector3(0, y, 20));
        fallen.With(new AutoDestroy());
        var o = run.Place(fallen);
        // Placed after the watched object, so that its physics handler comes later in the same
        // step.
        var watcher = run.Place(TestScenes.Node("watcher"));
        var seen = watcher.AddComponent<AliveInPhysicsStep>();
        seen.watched = o;

        run.Host.Step(10);

        // Needed because Assert.All passes on an empty list.
        Assert.Equal(stays, o.IsAlive());
        // A later physics handler of the same step already finds it gone.
        Assert.NotEmpty(seen.alive);
        Assert.All(seen.alive, a => Assert.Equal(stays, a));
    }

    [Fact]
    public void AutoDestroy_RemovesABagThatFallsOffTheTrack()
    {
        using var run = CargoRun.Boot();
        var bag = run.Place(Props.Bag(new Vector3(5, 1, 10)));   // beside the ground, over nothing
        bag.AddComponent<Rigidbody>();

        Assert.True(run.Host.RunUntil(() => !bag.IsAlive(), 120));
    }

    [Fact]
    public void Pond_TurnsItsMudToAWholeNumberOfDegreesFrom0To358()
    {
        using var run = CargoRun.Boot();
        var ponds = new List<SceneObject>();
        // Forty ponds make it practically impossible for random turns to agree by chance, so a
        // single shared value means that the turn is not random.
        for (int i = 0; i < 40; i++)
        {
            var pond = TestScenes.Node("pond", null, new Vector3(0, 0, 10 + i), layer: "pond");
            pond.With(new Pond());
            TestScenes.Node("mud", pond);
            ponds.Add(run.Place(pond));
        }

        run.Host.Step();

        var turns = new HashSet<int>();
        foreach (var pond in ponds)
        {
            var mud = pond.GetChildByName("mud")!;
            Assert.Same(mud, pond.GetComponent<Pond>()!.mud);
            // (−90, r, 0) is read back through the pitch lock, so find r by the rotation itself.
            var matches = Enumerable.Range(0, 359)
                .Where(r => EulerAngles.Angle(EulerAngles.ToQuaternion(-90, r, 0), mud.LocalRotation) < 0.01f)
                .ToList();
            // Candidates are 1 degree apart and the tolerance is 0.01, so at most one can match; a
            // fractional turn, or one of 359, matches none and fails here.
            turns.Add(Assert.Single(matches));
        }
        Assert.True(turns.Count > 1, "every pond turned alike");
    }

    /// <summary>Records, in each physics step, whether another object is still alive.</summary>
    private sealed class AliveInPhysicsStep : Component
    {
        public SceneObject? watched;
        public List<bool> alive = new();

        protected override void OnPhysicsStep()
        {
            // Records nothing until a target is set, so each entry is about the watched object.
            if (watched is not null) alive.Add(watched.IsAlive());
        }
    }
}
