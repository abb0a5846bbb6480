using PorterRun.Game.Hazards;
using PorterRun.Game.Level;

namespace PorterRun.LevelGen;

/// <summary>
/// The sizes the blocks and the rules work with, read from the shipped props themselves, so a
/// block cannot drift from a prop that changes. Sizes are in track units, across (l) and along (s).
/// </summary>
public sealed class PropShapes
{
    public const string Bag = "Props/bag", Barrier = "Props/barrier", Bar = "Props/bar", Door = "Props/door",
        Cutter = "Props/cutter", Groove = "Props/groove", Pond = "Props/pond", WidePond = "Props/pond_wide",
        Log = "Props/log", Water = "Props/water", Bridge = "Props/bridge", ThrowSpot = "Props/throw_spot",
        WoodBridge = "Props/wood_bridge", Delivery = "Props/delivery", TurnRight = "Props/turn_right",
        TurnLeft = "Props/turn_left", Gate = "Props/gate", GatePlate = "Props/gate_plate", Finish = "Props/finish",
        FinishGround = "Props/finish_ground", Road = "Props/road", RoadAlt = "Props/road_alt";

    // Her body and hands (the runner "Women3"): body radius, and how far a hand stack reaches
    // from her centre line (anchors at 0.48, boxes 0.24 wide).
    public const float BodyRadius = 0.26f;
    public const float HandReach = 0.6f;
    public const float TrackHalfWidth = 3f;
    public const float RunSpeed = 6.4f;   // on ground
    public const float LogSpeed = 2.56f;  // on a log

    public float BarrierWidth { get; }
    public Vector2 PondSize { get; }
    public Vector2 WidePondSize { get; }
    public float LogWidth { get; }
    public float BridgeLength { get; }
    public Vector2 WoodDeck { get; }
    public float WoodRail { get; }
    /// <summary>How far the spinning blade reaches from its hub: the corner of its square box.</summary>
    public float CutterReach { get; }
    public float DoorPanelWidth { get; }
    /// <summary>The panel centre's travel across the track, from one end to the other.</summary>
    public (float Low, float High) DoorTravel { get; }
    public float GateWidth { get; }
    public float SpotDepth { get; }

    public PropShapes(ContentLibrary library)
    {
        GameEntry.RegisterComponents();
        SceneObject Prop(string path) => library.Load<SceneObject>(path) ?? throw new InvalidOperationException($"the prop \"{path}\" is missing");
        static BoxCollider Box(SceneObject o, string? child = null)
        {
            var node = child is null ? o : Child(o, child);
            return node.GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"\"{node.Name}\" has no box collider");
        }
        BarrierWidth = Box(Prop(Barrier)).Size.X;
        var pond = Box(Prop(Pond)).Size;
        PondSize = new Vector2(pond.X, pond.Z);
        var wide = Box(Prop(WidePond)).Size;
        WidePondSize = new Vector2(wide.X, wide.Z);
        LogWidth = Box(Prop(Log)).Size.X;
        BridgeLength = Box(Prop(Bridge)).Size.Z;
        SpotDepth = Box(Prop(ThrowSpot)).Size.Z;
        var wood = Prop(WoodBridge);
        var deck = Box(wood, "deck").Size;
        WoodDeck = new Vector2(deck.X, deck.Z);
        WoodRail = MathF.Abs(Child(wood, "rail_l").LocalPosition.X) - Box(wood, "rail_l").Size.X / 2;
        CutterReach = Box(Prop(Cutter), "blade").Size.X * MathF.Sqrt(0.5f);
        var door = Prop(Door);
        var slide = Child(door, "slide");
        DoorPanelWidth = Box(door, "slide/door").Size.X;
        DoorTravel = (slide.LocalPosition.X + Game.Hazards.Door.LeftEnd, slide.LocalPosition.X + Game.Hazards.Door.RightEnd);
        GateWidth = Box(Prop(Gate)).Size.X;
    }

    private static SceneObject Child(SceneObject root, string path)
    {
        var node = root;
        foreach (var name in path.Split('/'))
            node = node.Children.FirstOrDefault(c => c.Name == name) ?? throw new InvalidOperationException($"\"{root.Name}\" has no node \"{path}\"");
        return node;
    }

    /// <summary>The gap a wooden bridge spans: its deck rests 1 on the track at each end.</summary>
    public float WoodGap => WoodDeck.Y - 2f;
}

/// <summary>The override targets and fields the blocks set and the rules read, named from the
/// game's own types so that a renamed field cannot leave the levels behind.</summary>
public static class Fields
{
    public const string DoorTarget = "slide/door/" + nameof(Game.Hazards.Door);
    public const string DoorStartSide = nameof(Game.Hazards.Door.StartSide);
    public const string DoorSlideTime = nameof(Game.Hazards.Door.SlideTime);
    public const string CutterTarget = "blade/" + nameof(Game.Hazards.Cutter);
    public const string CutterSweeps = nameof(Game.Hazards.Cutter.Sweeps);
    public const string CutterSweepTo = nameof(Game.Hazards.Cutter.SweepTo);
    public const string CutterSweepTime = nameof(Game.Hazards.Cutter.SweepTime);
    public const string GateLabelTarget = "shang/" + nameof(MeshRenderer);
    public const string Material = nameof(MeshRenderer.Material);
    public const string LevelGoal = nameof(Game.Level.LevelGoal);
    public const string BagTarget = nameof(Game.Level.LevelGoal.BagTarget);
}
