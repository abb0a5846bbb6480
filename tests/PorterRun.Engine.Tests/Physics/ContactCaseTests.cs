using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>Which contact callbacks each kind of pair produces, and on which components.</summary>
public class ContactCaseTests
{
    /// <summary>A scene, what code does to it before each step, and every callback it must log
    /// (in any order, each exactly once).</summary>
    private sealed record Case(Func<List<string>, Action<int>?> Build, int Steps, string[] Expected);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // A falling box passes a static trigger zone and lands: the zone reports the box coming
        // and going, the box reports the zone and the ground (once each, although its collider
        // and its body share one object).
        ["dynamic body through a static trigger"] = new(log =>
        {
            var ground = Scene.Ground();
            var zone = Scene.Box("zone", new Vector3(0, 3, 0), new Vector3(2, 0.5f, 2), trigger: true);
            var box = Scene.Box("box", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
            box.Body();
            Attach(log, zone.Owner, box.Owner, ground.Owner);
            return null;
        }, 120, ["zone enter box", "box enter zone", "zone exit box", "box exit zone", "box collision ground", "ground collision box"]),

        // A kinematic body moved by code crosses a static trigger and a static wall: trigger
        // reports, but kinematic against static is no collision.
        ["kinematic body moved through a trigger and a wall"] = new(log =>
        {
            var zone = Scene.Box("zone", new Vector3(3, 0, 0), new Vector3(1, 2, 2), trigger: true);
            var wall = Scene.Box("wall", new Vector3(6, 0, 0), new Vector3(0.5f, 2, 2));
            var mover = Scene.Box("mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
            mover.Body().IsKinematic = true;
            Attach(log, zone.Owner, wall.Owner, mover.Owner);
            return step => mover.Owner.Position = new Vector3(step * 0.1f, 0, 0);
        }, 90, ["zone enter mover", "mover enter zone", "zone exit mover", "mover exit zone"]),

        // The runner's hand anchor is a trigger on a child of her body: a barrier in its lane
        // hears of the anchor, the anchor's object and her body's object hear of the barrier;
        // the solid wall in her own lane reports her capsule. Her capsule and anchor never
        // report each other.
        ["child trigger of a body against a trigger barrier and a solid wall"] = new(log =>
        {
            Scene.Ground();
            var runner = Scene.Runner(new Vector3(0, 0.02f, 0));
            var anchor = Scene.Box("l_3", new Vector3(-0.6f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true, parent: runner.Owner);
            anchor.Owner.Tag = "l_hand";
            var barrier = Scene.Box("barrier", new Vector3(-0.6f, 1, 2), new Vector3(0.4f, 2, 0.2f), trigger: true);
            var wall = Scene.Box("wall", new Vector3(0, 1, 4), new Vector3(0.4f, 2, 0.2f));
            Attach(log, runner.Owner, anchor.Owner, barrier.Owner, wall.Owner);
            var body = runner.AttachedRigidbody!;
            return _ => body.Velocity = new Vector3(0, body.Velocity.Y, 4);
        }, 75, ["barrier enter l_3", "l_3 enter barrier", "runner enter barrier",
                "barrier exit l_3", "l_3 exit barrier", "runner exit barrier",
                "wall collision runner", "runner collision wall", "runner collision ground"]),

        // A static panel slid by code into the sensor of a sleeping crate: the crate keeps its
        // trigger while asleep, and the moved panel is found where it now is.
        ["static collider moved into the trigger of a sleeping body"] = new(log =>
        {
            Scene.Ground();
            var crate = Scene.Box("crate", new Vector3(0, 0.52f, 0), Vector3.One);
            crate.Body();
            var sensor = Scene.Box("sensor", new Vector3(0, 1.5f, 0), new Vector3(1, 1, 1), trigger: true, parent: crate.Owner);
            var panel = Scene.Box("panel", new Vector3(-4, 2.2f, 0), new Vector3(0.2f, 0.5f, 2));
            Attach(log, crate.Owner, sensor.Owner, panel.Owner);
            return step =>
            {
                if (step == 100) Assert.True(crate.AttachedRigidbody!.IsSleeping);
                if (step >= 100) panel.Owner.Position = new Vector3(-4 + (step - 100) * 0.05f, 2.2f, 0);
            };
        }, 260, ["panel enter sensor", "sensor enter panel", "crate enter panel",
                 "panel exit sensor", "sensor exit panel", "crate exit panel", "crate collision ground"]),

        // A gate trigger sinking onto a runner who stands still still triggers.
        ["sinking static trigger onto a body"] = new(log =>
        {
            Scene.Ground();
            var runner = Scene.Runner(new Vector3(0, 0.02f, 0));
            var gate = Scene.Box("gate", new Vector3(0, 3, 0), new Vector3(2, 0.2f, 2), trigger: true);
            Attach(log, runner.Owner, gate.Owner);
            return step => { if (step >= 10 && step < 40) gate.Owner.Position -= new Vector3(0, 0.05f, 0); };
        }, 60, ["gate enter runner", "runner enter gate", "runner collision ground"]),

        // Two static colliders never report each other, moved or not.
        ["static trigger moved over a static collider"] = new(log =>
        {
            var ground = Scene.Ground();
            var gate = Scene.Box("gate", new Vector3(0, 2, 0), new Vector3(2, 0.5f, 2), trigger: true);
            Attach(log, ground.Owner, gate.Owner);
            return step => gate.Owner.Position = new Vector3(0, 2 - step * 0.05f, 0);
        }, 60, []),

        // Deactivating the box takes it out silently (no exit); activating it again inside the
        // zone is a new entry.
        ["object deactivated and activated inside a trigger"] = new(log =>
        {
            Scene.Ground();
            var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
            var box = Scene.Box("box", new Vector3(0, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            box.Body();
            Attach(log, zone.Owner, box.Owner);
            return step =>
            {
                if (step == 20) box.Owner.SetActive(false);
                if (step == 40) box.Owner.SetActive(true);
            };
        }, 60, ["zone enter box", "box enter zone", "zone enter box", "box enter zone", "box collision ground", "box collision ground"]),

        // A trigger plate made solid while the crate overlaps it: the trigger pair ends, and the
        // two now collide.
        ["collider switched from trigger to solid"] = new(log =>
        {
            Scene.Ground();
            var crate = Scene.Box("crate", new Vector3(0, 0.52f, 0), Vector3.One);
            crate.Body();
            var plate = Scene.Box("plate", new Vector3(0.6f, 0.5f, 0), new Vector3(0.6f, 1, 1), trigger: true);
            Attach(log, crate.Owner, plate.Owner);
            return step => { if (step == 20) plate.IsTrigger = false; };
        }, 40, ["crate enter plate", "plate enter crate", "crate exit plate", "plate exit crate",
                "crate collision plate", "plate collision crate", "crate collision ground"]),

        // A sensor carried by a kinematic body sweeps over two loose boxes lying on the ground
        // (one asleep by then): each box and the sensor hear of each other once coming and once
        // going, although both sides of such a pair look for it.
        ["kinematic sensor swept over loose boxes"] = new(log =>
        {
            var ground = Scene.Ground();
            var a = Scene.Box("a", new Vector3(2, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            a.Body();
            var b = Scene.Box("b", new Vector3(4, 0.27f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            b.Body();
            var sensor = Scene.Box("sensor", new Vector3(-2, 0.6f, 0), new Vector3(0.6f, 1, 2), trigger: true);
            sensor.Body().IsKinematic = true;
            Attach(log, a.Owner, b.Owner, sensor.Owner);
            return step => { if (step >= 80) sensor.Owner.Position = new Vector3(-2 + (step - 80) * 0.1f, 0.6f, 0); };
        }, 170, ["sensor enter a", "a enter sensor", "sensor exit a", "a exit sensor",
                 "sensor enter b", "b enter sensor", "sensor exit b", "b exit sensor",
                 "a collision ground", "b collision ground"]),

        // A platform made a trigger drops the crate resting on it through to the ground below.
        ["collider switched from solid to trigger"] = new(log =>
        {
            var ground = Scene.Ground();
            var platform = Scene.Box("platform", new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2));
            var crate = Scene.Box("crate", new Vector3(0, 2.1f, 0), Vector3.One);
            crate.Body();
            Attach(log, crate.Owner, platform.Owner, ground.Owner);
            return step => { if (step == 30) platform.IsTrigger = true; };
        }, 120, ["crate collision platform", "platform collision crate",
                 "crate enter platform", "platform enter crate", "crate exit platform", "platform exit crate",
                 "crate collision ground", "ground collision crate"]),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Contacts_AreReportedOncePerBeginAndEnd_ToBothSides(string name)
    {
        using var world = World.Enter(1);
        var log = new List<string>();
        var c = Cases[name];
        var before = c.Build(log);
        for (int step = 0; step < c.Steps; step++)
        {
            before?.Invoke(step);
            world.StepFrame(Scene.Step);
        }
        Assert.Equal(c.Expected.Order(StringComparer.Ordinal), log.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void SleepingBodyInsideATrigger_KeepsItsContactWithoutAFalseExit()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var box = Scene.Box("box", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = box.Body();
        var log = ContactLog.On(zone.Owner);
        world.Run(300);
        Assert.True(body.IsSleeping);
        Assert.Equal(["zone enter box"], log);
    }

    private static void Attach(List<string> log, params SceneObject[] objects)
    {
        foreach (var o in objects) o.AddComponent<ContactLog>().Log = log;
    }
}
