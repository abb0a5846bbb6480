/*
 * Checks how contact callbacks are delivered when a handler removes an object, throws or is
 * disabled, and what a collision report holds. Each test sets up a fresh world, drops a box
 * through trigger zones or onto the ground, and runs a fixed number of 0.02 s steps. Small probe
 * components act or record inside the callbacks, while ContactLog writes what it hears to a list
 * that the test then compares. Components on one object hear in the order they were added, so a
 * probe that must act first is added before the log.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

/// <summary>How contact callbacks are delivered when handlers change the scene or fail.</summary>
public class ContactDispatchTests
{
    /// <summary>On a trigger begin, removes the other collider's object from the world.</summary>
    private sealed class Remover : Component
    {
        /// <summary>
        /// Any value other than "destroy" makes the handler deactivate the other object instead.
        /// </summary>
        public string Mode = "destroy";
        public List<string>? Log;

        protected override void OnTriggerBegin(Collider other)
        {
            // Logged before the removal, so the other object's name is read while it is still in
            // the world.
            Log?.Add($"{Name} removes {other.Name}");
            if (Mode == "destroy") other.Owner.DestroyImmediate();
            else other.Owner.SetActive(false);
        }
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("handler fault");
    }

    private sealed class CollisionProbe : Component
    {
        /// <summary>
        /// Stays null until a collision arrives, and later ones do not replace it, so it keeps the
        /// impact of the fall rather than a bounce.
        /// </summary>
        public Collision? First;
        protected override void OnCollisionBegin(Collision collision) => First ??= collision;
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void RemovingTheOtherSideInACallback_StopsItsDelivery_AndTheWorldSteps(string mode)
    {
        using var world = World.Enter(1);
        var ground = Scene.Ground();
        var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var box = Scene.Box("box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Body();
        var log = new List<string>();
        foreach (var o in new[] { zone.Owner, box.Owner })
        {
            var r = o.AddComponent<Remover>();
            r.Mode = mode;
            r.Log = log;
            o.AddComponent<ContactLog>().Log = log; // after the remover: must not hear of a removed pair
        }

        // 150 steps are 3 s, enough for a surviving box to fall from 4 and come to rest at half
        // its height, 0.25.
        world.Run(150);

        // Whichever side heard first removed the other; nothing more of that contact was told.
        log.RemoveAll(l => l.Contains("collision"));
        Assert.True(log.Count == 1, string.Join("; ", log));
        bool boxRemoved = log[0] == "zone removes box";
        Assert.Equal(boxRemoved ? "zone removes box" : "box removes zone", log[0]);
        if (!boxRemoved) Assert.InRange(box.Owner.Position.Y, 0.2f, 0.3f); // fell on through to the ground
        Assert.True(ground.Owner.IsAlive());
    }

    [Fact]
    public void ObjectRemovingItself_SkipsItsLaterComponents()
    {
        using var world = World.Enter(1);
        var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var box = Scene.Box("box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Body();
        var log = new List<string>();
        // Added before the log, so it is called first and destroys the zone while the log's turn
        // is still to come.
        var selfRemover = zone.Owner.AddComponent<SelfRemover>();
        zone.Owner.AddComponent<ContactLog>().Log = log;

        world.Run(60);

        Assert.True(selfRemover.Called);
        Assert.Empty(log);
        Assert.False(zone.Owner.IsAlive());
    }

    private sealed class SelfRemover : Component
    {
        public bool Called;
        protected override void OnTriggerBegin(Collider other)
        {
            Called = true;
            Owner.DestroyImmediate();
        }
    }

    [Fact]
    public void FaultyHandler_IsCountedWhenNotRethrowing_AndTheOthersStillHear()
    {
        // The flag must be off before any step runs: the handler's exception is then counted by
        // the world instead of ending the test from inside StepFrame.
        using var world = new World(1) { RethrowHandlerExceptions = false }.MakeCurrent();
        Scene.Ground();
        var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var box = Scene.Box("box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Body();
        zone.Owner.AddComponent<Thrower>();
        var log = ContactLog.On(zone.Owner, box.Owner);

        // 40 steps are 0.8 s, a fall of about 3.1 m: the box's centre is then near 0.9, inside the
        // zone and clear of the ground, so no exit or collision line can join the two enters.
        world.Run(40);

        Assert.Equal(1, world.HandlerExceptionCount);
        Assert.Equal(["box enter zone", "zone enter box"], log.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DisabledComponents_AreNotCalled()
    {
        using var world = World.Enter(1);
        Scene.Ground();
        var zone = Scene.Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var box = Scene.Box("box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Body();
        var log = ContactLog.On(zone.Owner, box.Owner);
        // Only the zone's log is switched off; the box's log writes to the same list and must
        // still hear of the zone.
        zone.Owner.GetComponent<ContactLog>()!.Enabled = false;

        world.Run(40);

        Assert.Equal(["box enter zone"], log);
    }

    [Fact]
    public void CollisionBegin_TellsEachSideTheNormalTowardItself_ThePointAndTheImpactVelocity()
    {
        using var world = World.Enter(1);
        var ground = Scene.Ground();
        var box = Scene.Box("box", new Vector3(0, 1.5f, 0), Vector3.One);
        box.Body();
        var onBox = box.Owner.AddComponent<CollisionProbe>();
        var onGround = ground.Owner.AddComponent<CollisionProbe>();

        world.Run(60);

        Assert.NotNull(onBox.First);
        Assert.NotNull(onGround.First);
        var a = onBox.First.Value;
        var b = onGround.First.Value;
        // Each side is handed the other's collider, never its own.
        Assert.Same(ground, a.Collider);
        Assert.Same(box, b.Collider);
        Assert.True(Vector3.Distance(a.Normal, Vector3.UnitY) < 1e-3f, $"normal on the box {a.Normal}");
        Assert.True(Vector3.Distance(b.Normal, -Vector3.UnitY) < 1e-3f, $"normal on the ground {b.Normal}");
        Assert.InRange(a.Point.Y, -0.1f, 0.05f); // the box sinks a little into the ground on impact
        Assert.InRange(a.Point.X, -0.51f, 0.51f);
        // Fell 1 m: about 4.4 m/s downward at the impact, relative to the ground.
        Assert.InRange(a.RelativeVelocity.Y, -4.8f, -3.9f);
        // Compared without a tolerance: each side gets the same velocity with the sign turned.
        Assert.Equal(-a.RelativeVelocity, b.RelativeVelocity);
    }

    [Fact]
    public void TriggersEnteredInOneStep_AnswerInTheOrderTheyWereMade()
    {
        // Placed out of order along x, so the physics tree's own order is not the making order.
        using var world = World.Enter(1);
        // Entry i is the place along x of the i-th zone made: zone00 has slot 7 and stands at
        // -0.22 + 7 * 0.04 = 0.06.
        int[] slots = [7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4];
        var enters = new List<string>();
        var exits = new List<string>();
        for (int i = 0; i < slots.Length; i++)
        {
            var name = $"zone{i:00}";
            // Centres run from -0.22 to 0.22 and the box covers -0.25 to 0.25, so it meets all of
            // them; equal tops and bottoms put all the enters in one step and all the exits in
            // another.
            Scene.Box(name, new Vector3(-0.22f + slots[i] * 0.04f, 1, 0), new Vector3(0.3f, 2, 2), trigger: true);
            enters.Add("box enter " + name);
            exits.Add("box exit " + name);
        }
        var box = Scene.Box("box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Body();
        var log = ContactLog.On(box.Owner);

        world.Run(60); // falls into them all at once, and out through their bottoms at once

        // The log is compared unsorted, because the order is what is being tested.
        Assert.Equal(enters.Concat(exits), log);
    }
}
