using System.Globalization;
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Players;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// <c>--level-map N --screenshot FILE</c>: a top-down picture of level N for its designer. The
/// level is built headless in a throwaway world (with a temporary save, so the player's progress
/// is never touched), read into shapes by kind, and then played once by the built-in bot, whose
/// path and the places it lost or handed over bags go on the picture.
/// </summary>
public static class LevelMap
{
    /// <summary>How long the bot may take before the map is drawn with the path so far.</summary>
    private const double MaxSeconds = 120;

    public static int Run(AppOptions options, int level, string picture, TextWriter output, TextWriter error)
    {
        if (!DisplayProbe.TryReach(out _))
        {
            // The map is drawn off screen, but OpenGL still needs a display to draw with.
            error.WriteLine("--level-map needs a display to draw the map: run it in a desktop session or under xvfb-run");
            return GameRunner.NoDisplay;
        }
        if (GameRunner.LoadContent(() => PlatformSetup.InstallContent(options.ContentDir), error) is not ContentLibrary library)
            return GameRunner.BadContent;
        // A number past the last level plays one of the others, as in the game: that one is drawn.
        if (LevelTemplates.CountIn(library) == 0)
        {
            error.WriteLine($"--level-map: the content folder holds no level (\"{LevelTemplates.PathOf(1)}\" is missing)");
            return CommandLine.UsageError;
        }

        var scratch = Path.Combine(Path.GetTempPath(), $"porterrun-map-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            LevelMapData data;
            try { data = Build(options with { DataDir = scratch, Level = level }, library, level); }
            catch (Exception ex) when (ex is ContentException or MissingContentException)
            {
                error.WriteLine($"cannot start: {ex.Message}");
                return GameRunner.BadContent;
            }
            LevelMapPicture.Save(data, picture, library.Root);
            output.WriteLine($"level map written: {picture} ({data.Title}: {data.Summary})");
            return GameRunner.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine($"--level-map: {ex.Message}");
            return GameRunner.Failed;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Builds level <paramref name="level"/> and plays it with the bot.</summary>
    public static LevelMapData Build(AppOptions options, ContentLibrary library, int level)
    {
        // Released after the world: the scratch folder's lock must not outlive the map.
        using var platform = PlatformSetup.Install(options);
        using var host = new HeadlessHost(options.Seed);
        var world = host.World;
        world.RethrowHandlerExceptions = false;
        platform.InstallInto(world, library);
        GameEntry.Boot(world);
        host.Step();
        var game = LevelRun.Instance ?? throw new MissingContentException("the game did not start");
        var root = game.level ?? throw new MissingContentException($"level {level} was not built");
        var owners = new List<SceneObject>();
        var shapes = Shapes(root, owners);
        int bagsOnTrack = shapes.Count(s => s.Style == StyleOf(Bag.Look));
        var surroundings = Scenery(world, library).ToList();
        var start = game.StartNode?.GetChildByName(NodeNames.FirstBornPoint) is { } p0 ? Flat(p0.Position) : (Vector2?)null;
        var heading = Flat(game.players[0].Forward);
        var doors = root.GetComponentsInChildren<Door>().ToList();
        var doorsPassed = new List<MapShape>();

        var pilot = new AutoPilot();
        var path = new List<Vector2>();
        var ticks = new List<MapTick>();
        var events = new List<MapEvent>();
        int lastBags = 0;
        string outcome = "did not finish";
        double seconds = 0;
        long started = -1;
        for (int frame = 0; frame < MaxSeconds * 60; frame++)
        {
            if (pilot.Steer(world) is float dx) host.Finger(dx);
            host.Step();
            if (game.players.Count == 0 || !game.players[0].IsAlive()) break;
            var me = game.players[0];
            var runner = me.GetComponent<Runner>()!;
            if (started < 0 && game.Phase == RunPhase.Playing) started = world.Clock.FrameCount;
            if (started < 0) continue;
            var at = Flat(me.Position);
            path.Add(at);
            if ((path.Count - 1) % 60 == 0)
            {
                int s = (path.Count - 1) / 60;
                ticks.Add(new MapTick(at, Flat(me.Forward), s > 0 && s % 5 == 0 ? string.Create(CultureInfo.InvariantCulture, $"{s} s") : null));
            }
            seconds = (world.Clock.FrameCount - started) / 60.0;
            PassDoors(doors, me, doorsPassed);
            int bags = runner.LeftStack.Count + runner.RightStack.Count;
            // At the finish the bags are counted, not lost.
            if (bags < lastBags && !runner.HasReachedEnd) events.Add(WhyLost(at, lastBags - bags, shapes));
            lastBags = bags;
            if (runner.HasReachedEnd)
            {
                var data = DataManager.Instance!;
                outcome = string.Create(CultureInfo.InvariantCulture, $"finished with {data.BagsAtFinish} bags, gate x{Math.Max(1, data.Multiplier)}");
                break;
            }
            if (runner.State == RunnerState.Dead)
            {
                outcome = string.Create(CultureInfo.InvariantCulture, $"failed at z {at.Y:0}");
                break;
            }
        }
        // The bags the bot left lying where they were placed.
        for (int i = 0; i < shapes.Count; i++)
            if (owners[i].GetComponent<Bag>() is { IsPickedUp: false })
                shapes[i] = shapes[i] with { Style = StyleOf(BagMissed) };
        shapes.AddRange(doorsPassed);
        var turns = root.GetComponentsInChildren<TurnMarker>().Where(t => t.Direction is not null)
            .Select(t => new LevelMapStretches.Turn(Flat(t.Owner.Position), Flat(t.Direction!.Forward), t.MapLabel ?? "turn")).ToList();
        var panels = LevelMapStretches.Panels(start ?? Vector2.Zero, heading, turns, shapes, path, StyleOf(Track));
        var flags = LevelMapSpacing.Flags(root, panels);
        shapes.InsertRange(0, surroundings);

        int played = DataManager.Instance!.PlayedTemplate;
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"{bagsOnTrack} bags on the track · the bot {outcome} after {seconds:0.0} s (seed {options.Seed})");
        var title = played == level
            ? $"Level {level} — {root.Name}"
            // Past the last level the game draws another one at random (never the one drawn last).
            : string.Create(CultureInfo.InvariantCulture, $"Level {level} plays level {played}: past the last of the {LevelTemplates.CountIn(library)} levels each number plays a random level other than the last one drawn (here with seed {options.Seed})");
        return new LevelMapData(title, summary, shapes, path, events, start, LegendFor(shapes), StyleOf(Water), panels, ticks, flags, Words);
    }

    private static readonly MapWords Words = new("the bot's path", "a tick a second (time every 5)", "start", "bags lost", "bags handed over or paid",
        "under 0.6 s between two lanes");

    /// <summary>Marks each door where it stands at the moment she crosses its line.</summary>
    private static void PassDoors(List<Door> doors, SceneObject me, List<MapShape> passed)
    {
        for (int i = doors.Count - 1; i >= 0; i--)
        {
            var door = doors[i];
            if (!door.IsAlive() || Vector3.Dot(me.Position - door.Owner.Position, me.Forward) < 0) continue;
            if (FromBox(door.Owner, door.Owner.GetComponent<BoxCollider>()) is { } area)
                passed.Add(new MapShape(StyleOf(DoorWhenPassed), area.Center, area.Half, area.Right));
            doors.RemoveAt(i);
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The world beside the track as the game lays it out: banks and what stands on them.</summary>
    private static IEnumerable<MapShape> Scenery(World world, ContentLibrary library)
    {
        var pieces = new List<TrackPiece>();
        var footprints = new List<Footprint>();
        SceneryLayout.FindPieces(world, pieces);
        SceneryLayout.FindFootprints(world, footprints);
        Dictionary<string, SceneryOverride>? overrides = null;
        try { overrides = SceneryOverrides.Load(library.Root); }
        catch (FormatException) { } // the game lays the scenery out without them too
        foreach (var p in SceneryLayout.Build(pieces, footprints, overrides))
        {
            var m = p.World;
            var at = new Vector2(m.M41, m.M43);
            if (p.Kind == SceneryKind.Bank)
            {
                var right = new Vector2(m.M11, m.M13);
                float hx = right.Length() / 2, hz = new Vector2(m.M31, m.M33).Length() / 2;
                yield return new MapShape(StyleOf(Bank), at, new Vector2(hx, hz), Vector2.Normalize(right));
            }
            else yield return new MapShape(StyleOf(SceneryLook), at, new Vector2(SceneryLayout.RadiusOf(p.Kind)), Vector2.UnitX);
        }
    }

    /// <summary>Bags leaving her hands at a delivery point, pond or throw spot are paid or handed
    /// over; anywhere else they are lost.</summary>
    private static MapEvent WhyLost(Vector2 at, int count, List<MapShape> shapes)
    {
        foreach (var s in shapes)
        {
            bool delivery = s.Style == StyleOf(DeliveryPoint.Look);
            if (!delivery && s.Style != StyleOf(Pond.Look) && s.Style != StyleOf(ThrowTrigger.Look)) continue;
            var d = at - s.Center;
            float along = MathF.Abs(Vector2.Dot(d, new Vector2(-s.Right.Y, s.Right.X))), across = MathF.Abs(Vector2.Dot(d, s.Right));
            if (along > s.Half.Y + 1.2f || across > s.Half.X + 1.2f) continue;
            string what = delivery ? "handed over" : "paid";
            return new MapEvent(at, $"{what} {count}", Bad: false);
        }
        return new MapEvent(at, $"lost {count}", Bad: true);
    }

    // The ground and what lies beside it; what is placed on it says its own look (IMapped).
    private static readonly MapLook Water = new("water (a fall)", "#6CCBE6");
    private static readonly MapLook Bank = new("grass bank (scenery only)", "#9BD66E");
    private static readonly MapLook SceneryLook = new("tree, rock or house", "#3F8A4E", MapGlyph.Disc);
    private static readonly MapLook Track = new("track", "#F1E3C2", MapGlyph.EdgedArea, Edge: "#9C8152");
    private static readonly MapLook Finish = new("finish", "#F5C542", MapGlyph.EdgedArea, Edge: "#9C8152");
    private static readonly MapLook Bridge = new("bridge planks", "#A8773F");
    private static readonly MapLook Log = new("log (balance)", "#7A4A22");
    // A bag the bot took keeps the bag's own look.
    private static readonly MapLook BagMissed = new("bag the bot missed", "#F4DDFB", MapGlyph.Dot, Edge: "#B23BD6");
    private static readonly MapLook DoorWhenPassed = new("door as the bot passed", "#7B1E14", MapGlyph.EdgedArea);
    private static readonly MapLook[] Surroundings = [Water, Bank, SceneryLook];

    /// <summary>The legend, in drawing order: the ground first, what is placed on it next, bags on top.
    /// A look not listed here (a new hazard's) is drawn and listed before the bags.</summary>
    private static readonly MapLook[] LegendOrder =
    [
        Water, Bank, SceneryLook, Track, Finish, Bridge, Log, WoodBridge.Look, Pond.Look, ThrowTrigger.Look,
        DeliveryPoint.Look, TurnMarker.Look, MultiplierGate.Look, Barrier.Block, Barrier.Bar, Doorframe.Look,
        Door.Look, DoorWhenPassed, Cutter.Look, BagMissed, Bag.Look,
    ];

    private static readonly Dictionary<MapLook, MapStyle> _styles = new();

    /// <summary>How the picture draws <paramref name="look"/> (one style per look, so shapes and legend match).</summary>
    public static MapStyle StyleOf(MapLook look)
    {
        lock (_styles)
        {
            if (_styles.TryGetValue(look, out var style)) return style;
            style = new MapStyle(look.Legend, Color.FromHex(look.Color), look.Mark, look.Edge is { } e ? Color.FromHex(e) : null, look.Alpha,
                Surrounding: Array.IndexOf(Surroundings, look) >= 0);
            _styles[look] = style;
            return style;
        }
    }

    /// <summary>The legend for <paramref name="shapes"/>: every known look in order, with any other
    /// look they use before the bags (those missed, then the rest).</summary>
    public static List<MapStyle> LegendFor(IEnumerable<MapShape> shapes)
    {
        var legend = LegendOrder.Select(StyleOf).ToList();
        int bags = legend.IndexOf(StyleOf(BagMissed));
        foreach (var s in shapes)
            if (!legend.Contains(s.Style)) legend.Insert(bags++, s.Style);
        return legend;
    }

    /// <summary>Everything on the level that a designer places, as ground rectangles by look.</summary>
    public static List<MapShape> Shapes(SceneObject level, List<SceneObject>? owners = null)
    {
        var shapes = new List<MapShape>();
        foreach (var o in level.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            var box = o.GetComponent<BoxCollider>();
            if (o.GetComponent<IMapped>() is { } mapped)
            {
                if (mapped.MapAreaOf(FromBox(o, box)) is { } area)
                {
                    shapes.Add(new MapShape(StyleOf(mapped.MapLook), area.Center, area.Half, area.Right, mapped.MapLabel));
                    owners?.Add(o);
                }
            }
            else if (box is not null && !box.IsTrigger && o.Tag is Tags.Finish or Tags.Footlog or Tags.Bridge or Tags.Ground
                && FromBox(o, box) is { } ground)
            {
                var look = o.Tag switch { Tags.Finish => Finish, Tags.Footlog => Log, Tags.Bridge => Bridge, _ => Track };
                // A deck narrower than the track is a footbridge.
                if (look == Track && ground.Half.X < 2.25f) look = Bridge;
                shapes.Add(new MapShape(StyleOf(look), ground.Center, ground.Half, ground.Right));
                owners?.Add(o);
            }
        }
        return shapes;
    }

    /// <summary>The rectangle a box collider covers on the ground, turned with its object.</summary>
    internal static MapArea? FromBox(SceneObject o, BoxCollider? box)
    {
        if (box is null) return null;
        var m = o.WorldMatrix;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        var center = Vector3.Transform(box.Center, m);
        var right = new Vector2(rx.X, rx.Z);
        if (right.LengthSquared() < 1e-8f) right = Vector2.UnitX;
        right = Vector2.Normalize(right);
        var half = new Vector2(rx.Length() * MathF.Abs(box.Size.X), rz.Length() * MathF.Abs(box.Size.Z)) / 2;
        return new MapArea(Flat(center), half, right);
    }
}
