/*
 * Walks the node trees of the shipped levels and asserts on what it finds there. Most tests read
 * the template directly and use With to pair each component with its node. Tests that ask what
 * lies underfoot build a ShippedRun instead and cast rays through SurfaceUnder. Loops over a
 * component type pass when a level holds none of it, so presence is demanded only where a count, a
 * single node or a non-empty set is asserted.
 */
using System.Globalization;
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// Each shipped level, read through the content loader, holds what the game's code looks for:
/// names, tags, layers, components, partner objects and materials.
/// </summary>
public class ShippedLevelTests
{

    /// <summary>
    /// The tags a collider on the ground layer may carry; a level with a new kind of surface fails
    /// until its tag is listed here.
    /// </summary>
    private static readonly string[] SurfaceTags = ["ground", "footlog", "bridge", "finish"];

    private static SceneObject Template(int n) =>
        ShippedRun.Library.Load<SceneObject>(LevelTemplates.PathOf(n))
        ?? throw new Xunit.Sdk.XunitException($"Maps/level{n} did not load");

    private static List<SceneObject> Nodes(SceneObject root) => root.SelfAndDescendants().ToList();

    /// <summary>
    /// The root is searched as well as its descendants, and a node with two components of the type
    /// comes back twice.
    /// </summary>
    private static IEnumerable<(SceneObject Node, T Component)> With<T>(SceneObject root) where T : Component =>
        root.SelfAndDescendants().SelectMany(o => o.GetComponents<T>().Select(c => (o, c)));

    /// <summary>
    /// Climbs from the node to its root and then reverses, so a failure message reads from the top:
    /// mud, pond, level2 becomes "level2/pond/mud".
    /// </summary>
    private static string Where(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Looks on the node itself, so a trigger on a child does not count. A missing box fails the
    /// same pattern as a solid one, which is why the return can drop the null check.
    /// </summary>
    private static BoxCollider TriggerOn(SceneObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        Assert.True(box is { IsTrigger: true }, $"{Where(o)} needs a trigger box collider of its own");
        return box!;
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Level_HasItsStartAndEndCameraNodes(int n)
    {
        var level = Template(n);
        Assert.Equal("level" + n, level.Name);
        var born = Assert.Single(Nodes(level), o => o.Name == "BornPos");
        Assert.NotNull(born.GetChildByName("P_0"));
        Assert.Single(Nodes(level), o => o.Name == "endCameraPos");
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Bags_HaveTheirPickUpVolumeModelAndFallCheck(int n)
    {
        var bags = With<Bag>(Template(n)).ToList();
        Assert.True(bags.Count >= 10, $"level {n} has only {bags.Count} bags");
        foreach (var (bag, _) in bags)
        {
            Assert.Equal("packet", bag.Tag);
            var pickUp = TriggerOn(bag);
            Assert.NotNull(bag.GetComponent<AutoDestroy>());
            // Only direct children count. None gives null and the message below, while two of the
            // same name make SingleOrDefault throw.
            var model = bag.Children.SingleOrDefault(c => c.Name == "pocket_model");
            Assert.True(model is not null, $"{Where(bag)} has no child \"pocket_model\"");
            var box = model!.GetComponent<BoxCollider>();
            Assert.True(box is { IsTrigger: false }, $"{Where(model)} needs a solid box collider");
            // Strictly wider in both X and Z, so equal sizes fail; height is not compared.
            Assert.True(pickUp.Size.X > box!.Size.X && pickUp.Size.Z > box.Size.Z, $"{Where(bag)}: the pick-up volume must be wider than the bag");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Hazards_WatchContactsOnTheirOwnNode(int n)
    {
        var level = Template(n);
        // Barriers, cutters and doors never block her: their volume is a trigger.
        foreach (var (node, _) in With<Hazard>(level)) TriggerOn(node);
        foreach (var (node, door) in With<Door>(level))
        {
            Assert.Contains(door.StartSide, new[] { 0, 1 });
            Assert.True(door.SlideTime > 0, $"{Where(node)}: time {door.SlideTime}");
            // A door slides along its parent's x axis, so it cannot be the root of its own tree.
            Assert.NotNull(node.Parent);
        }
        // Wooden bridge rails react to collisions only, so they must be solid.
        foreach (var (node, _) in With<WoodBridge>(level))
            Assert.True(node.GetComponent<BoxCollider>() is { IsTrigger: false }, $"{Where(node)} needs a solid box collider");
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Markers_CarryTheTagLayerAndPartsTheirReactionsLookFor(int n)
    {
        var level = Template(n);
        foreach (var (pond, _) in With<Pond>(level))
        {
            Assert.Equal("pond", Layers.LayerToName(pond.Layer));
            TriggerOn(pond);
            Assert.NotNull(pond.Children.SingleOrDefault(c => c.Name == "mud"));
        }
        foreach (var (spot, _) in With<ThrowTrigger>(level))
        {
            Assert.Equal("throwTrigger", Layers.LayerToName(spot.Layer));
            TriggerOn(spot);
        }
        foreach (var (marker, turn) in With<TurnMarker>(level))
        {
            Assert.Equal("turnoff", marker.Tag);
            TriggerOn(marker);
            // The direction node may be the marker itself or lie anywhere beneath it, but a node
            // elsewhere in the level fails even if it points the right way.
            Assert.True(turn.Direction is not null && marker.SelfAndDescendants().Contains(turn.Direction), $"{Where(marker)}: dir must be a node of the marker");
        }
        foreach (var (point, _) in With<DeliveryPoint>(level))
        {
            Assert.Equal("chamberlain", point.Tag);
            TriggerOn(point);
            // A missing figure and a figure without the hand both end as null here, so one message
            // covers the two cases.
            foreach (var figure in new[] { "chamberlain_r", "chamberlain_l" })
                Assert.True(point.GetChildByName(figure)?.GetChildByName("Bip001 R Hand") is not null, $"{Where(point)}: {figure} with a \"Bip001 R Hand\"");
        }
        foreach (var (frame, _) in With<Doorframe>(level))
        {
            Assert.Equal("doorframe", frame.Tag);
            TriggerOn(frame);
        }
        // A tag the runner reacts to without the component it reads is an authoring fault.
        var tagged = new Dictionary<string, Type>
        {
            ["turnoff"] = typeof(TurnMarker), ["chamberlain"] = typeof(DeliveryPoint), ["packet"] = typeof(Bag),
        };
        // The loops above go from component to tag; this one goes from tag to component, and so
        // catches a node tagged "packet" that has no Bag, which With would never return.
        foreach (var o in Nodes(level))
            if (tagged.TryGetValue(o.Tag, out var type))
                Assert.True(o.GetComponent(type) is not null, $"{Where(o)} is tagged \"{o.Tag}\" without {type.Name}");
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Gates_OfferDistinctNumbersFromTwoToFiveWithPartnersAndMaterials(int n)
    {
        var level = Template(n);
        var nodes = Nodes(level);
        var multipliers = new List<int>();
        foreach (var (gate, _) in With<MultiplierGate>(level))
        {
            var parts = gate.Name.Split('_');
            // NumberStyles.None accepts digits only, so a suffix such as "-3" or " 3" is refused,
            // and a second underscore fails the length check.
            Assert.True(parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _), $"gate name {gate.Name}");
            string num = parts[1];
            multipliers.Add(int.Parse(num, CultureInfo.InvariantCulture));
            TriggerOn(gate);
            Assert.NotNull(gate.GetChildByName("shang")?.GetComponent<MeshRenderer>());
            // The partner and the material are looked up with the suffix as text, not as a parsed
            // number, so a gate ending in "03" would need a "chamberlain_03".
            Assert.Single(nodes, o => o.Name == "chamberlain_" + num);
            Assert.NotNull(ShippedRun.Library.Load<Material>("Materials/x_" + num));
        }
        // A row of three or four: each number once (its partner is found by name).
        Assert.InRange(multipliers.Count, 3, 4);
        // With the count and the distinctness check, four gates must be exactly 2, 3, 4 and 5, and
        // three gates leave out just one of these.
        Assert.All(multipliers, m => Assert.InRange(m, 2, 5));
        Assert.Equal(multipliers.Count, multipliers.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Surfaces_AreSolidBoxesWithTagsTheGroundProbeKnows(int n)
    {
        var level = Template(n);
        int ground = Layers.NameToLayer("ground");
        foreach (var o in Nodes(level))
        {
            foreach (var c in o.GetComponents<Collider>())
            {
                // Colliders on other layers are free to be triggers or other shapes, and their
                // tags are not checked here.
                if (o.Layer != ground) continue;
                Assert.True(c is BoxCollider { IsTrigger: false }, $"{Where(o)}: a surface must be a solid box");
                Assert.Contains(o.Tag, SurfaceTags);
            }
        }
        // Two separate nodes are needed, since one must be on the ground layer and the other off
        // it: a surface to run on and a trigger zone to enter.
        Assert.Contains(Nodes(level), o => o.Tag == "finish" && o.Layer == ground);
        Assert.Contains(Nodes(level), o => o.Tag == "finish" && o.Layer != ground && o.GetComponent<BoxCollider>() is { IsTrigger: true });
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void FinishZone_RunsAcrossTheLastHeading(int n)
    {
        // The finish pulls her onto its centre line across the way it faces: it must face the
        // way she runs on the last stretch, which is the heading of the last turn (or +z).
        var level = Template(n);
        var zone = Assert.Single(Nodes(level), o => o.Tag == "finish" && o.Layer != Layers.NameToLayer("ground"));
        // The turn nearest the zone in a straight line is taken as the last one. A level without
        // turns gives null, and the expected heading falls back to +z.
        var last = With<TurnMarker>(level).Select(t => t.Component).OrderBy(t => Vector3.Distance(t.Owner.Position, zone.Position)).FirstOrDefault();
        var expected = last?.Direction!.Forward ?? Vector3.UnitZ;
        // For unit vectors 0.999 allows about 2.6 degrees of error; a zone facing backwards gives
        // -1 and fails.
        Assert.True(Vector3.Dot(zone.Forward, expected) > 0.999f, $"level {n}: the finish zone faces {zone.Forward}, she runs along {expected}");
    }

    [Fact]
    public void LevelTwo_TurnsRightOnceBeforeTheFinish()
    {
        // Single also fixes the number of turns, so adding another to this level breaks the test.
        var turn = Assert.Single(With<TurnMarker>(Template(2))).Component;
        Assert.True(Vector3.Dot(turn.Direction!.Forward, Vector3.UnitX) > 0.999f);
    }

    /// <summary>
    /// Limits the probe below to the ground layer, so props on other layers cannot be mistaken for
    /// the surface. That ray starts 1 above the point and is 1.5 long, so it finds surfaces down to
    /// 0.5 below it: a bag at height 0.4 still meets a track at 0, one at 0.6 does not.
    /// </summary>
    private static readonly int GroundMask = Layers.GetMask("ground");

    // What her ground probe would meet standing at p: the tag of the surface, or null for none.
    private static string? SurfaceUnder(Vector3 p) =>
        Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, 1.5f, GroundMask, out var hit) ? hit.Object.Tag : null;

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Props_StandOnTheSurfacesTheirReactionsNeed(int n)
    {
        using var run = new ShippedRun(n);
        var level = run.Level;
        // The start must be on plain ground; a log or bridge under her would fail, unlike for the
        // bags below, where any surface will do.
        Assert.Equal("ground", SurfaceUnder(run.RunnerObject.Position));
        foreach (var (bag, _) in With<Bag>(level))
            Assert.True(SurfaceUnder(bag.Position) is not null, $"{Where(bag)} floats over a gap");
        // Ponds are looked for only from ground tagged "ground", throw spots only from a bridge.
        foreach (var (pond, _) in With<Pond>(level))
            Assert.True(SurfaceUnder(pond.Position) == "ground", $"{Where(pond)} lies on {SurfaceUnder(pond.Position) ?? "nothing"}");
        foreach (var (spot, _) in With<ThrowTrigger>(level))
            Assert.True(SurfaceUnder(spot.Position) == "bridge", $"{Where(spot)} lies on {SurfaceUnder(spot.Position) ?? "nothing"}");
        foreach (var (hazard, _) in With<Hazard>(level))
        {
            // Hazards may hang well above the track, out of the probe's reach, so the check is
            // made at track height beneath them.
            var foot = hazard.Position with { Y = 0 };
            // A door panel can stand near or past the track's edge at the ends of its slide, so
            // its parent's position is probed instead.
            if (hazard.GetComponent<Door>() is not null) foot = hazard.Parent!.Position;
            Assert.True(SurfaceUnder(foot) is not null, $"{Where(hazard)} stands over a gap");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void MovingHazards_TravelAcrossTheTrack(int n)
    {
        using var run = new ShippedRun(n);
        foreach (var (node, _) in With<Door>(run.Level))
        {
            // The slide's ends (-2.45 and 3.04 along the x of the door's parent, which the prop
            // sets a little left of its root) fit a 6-wide track only when the placed prop
            // stands on the centre line.
            var centre = node.Parent!.Parent!;
            // The probes bracket the edges of a 6-wide track at 3 either side: 2.8 must hit and
            // 3.3 must miss. A prop placed 0.25 to the right puts its 2.8 probe at 3.05, off the
            // track, and fails.
            var across = centre.Right;
            foreach (float side in new[] { -2.8f, 2.8f })
                Assert.True(SurfaceUnder(centre.Position + across * side) is not null, $"{Where(node)}: no track at {side}");
            foreach (float side in new[] { -3.3f, 3.3f })
                Assert.True(SurfaceUnder(centre.Position + across * side) is null, $"{Where(node)}: not on the centre line (track at {side})");
        }
        foreach (var (node, cutter) in With<Cutter>(run.Level))
        {
            if (!cutter.Sweeps) continue;
            // Compared without a tolerance, and before this test steps the world, because a cutter
            // already under way would have left its starting point.
            Assert.Equal(node.Position, cutter.SweepFrom); // its sweep starts where it stands
            Assert.True(Vector3.Distance(cutter.SweepFrom, cutter.SweepTo) > 1f, $"{Where(node)} barely moves");
            // Y is set to 0 so that the probe starts near the track whatever height the blade
            // travels at.
            foreach (var end in new[] { cutter.SweepFrom, cutter.SweepTo })
                Assert.True(SurfaceUnder(end with { Y = 0 }) is not null, $"{Where(node)} sweeps off the track to {end}");
        }
    }

    // The height span of a node's box collider, in world units.
    private static (float Low, float High) Heights(SceneObject o, BoxCollider box)
    {
        // The centre is transformed as a point and the size as a direction, so the node's position
        // moves only the centre while its scale affects both. An upright box 2 high at scale 1.5,
        // centred at height 2, spans 0.5 to 3.5. Abs keeps the half height positive when an axis
        // is flipped. The span is exact when one of the box's axes is vertical.
        float centre = o.TransformPoint(box.Center).Y;
        float half = MathF.Abs(Vector3.TransformNormal(box.Size, o.WorldMatrix).Y) * 0.5f;
        return (centre - half, centre + half);
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void Hazards_MeetTheRunnerAtTheHeightsTheyAreMeantFor(int n)
    {
        // The shipped runner standing on the track (its top at y 0).
        var runner = ShippedRun.Library.Load<SceneObject>("Characters/Women3")!;
        var capsule = runner.GetComponent<CapsuleCollider>()!;
        // The capsule's centre plus half its height: a centre at 0.9 with a height of 1.8 would
        // put the top at 1.8.
        float bodyTop = capsule.Center.Y + capsule.Height * 0.5f;
        // Array position equals the number in the anchor's name, so the indices Touched returns
        // are anchor numbers.
        var anchors = Enumerable.Range(0, 10).Select(i =>
        {
            var a = runner.GetChildByName("l_" + i)!;
            return Heights(a, a.GetComponent<BoxCollider>()!);
        }).ToArray();
        // Compares heights only, and strictly: an anchor spanning 1.0 to 1.2 is not touched by a
        // bar whose underside is at 1.2.
        int[] Touched((float Low, float High) span) =>
            Enumerable.Range(0, 10).Where(i => anchors[i].Low < span.High && anchors[i].High > span.Low).ToArray();

        var level = Template(n);
        foreach (var (node, _) in With<Barrier>(level))
        {
            var span = Heights(node, node.GetComponent<BoxCollider>()!);
            // A barrier whose underside is at or below the top of her body can meet her directly,
            // so the rule for overhead bars does not apply to it.
            if (span.Low <= bodyTop) continue;
            // A bar over her head may only take the top of a tall stack: anchors ranked 7 and up.
            var touched = Touched(span);
            // Needed before the next check, because Assert.All passes on an empty set and a bar
            // too high to reach any anchor would slip through.
            Assert.NotEmpty(touched);
            // The anchor number is turned into its rank first, since the limit of 7 is on the rank
            // and not on the number in the name.
            Assert.All(touched, i => Assert.True(Runner.AnchorRanks[i].Rank >= 7, $"{Where(node)} reaches anchor {i}"));
        }
        // Rails must overlap the height of anchor 0; whatever other anchors they reach is left
        // open.
        foreach (var (node, _) in With<WoodBridge>(level))
            Assert.Contains(0, Touched(Heights(node, node.GetComponent<BoxCollider>()!)));
    }
}
