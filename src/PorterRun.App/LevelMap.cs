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
        if (library.Load(LevelTemplates.PathOf(level)) is null)
        {
            error.WriteLine($"--level-map: there is no level {level} (\"{LevelTemplates.PathOf(level)}\" is not in the content folder)");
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
            output.WriteLine($"level map written: {picture} ({data.Summary})");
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
        var shapes = Shapes(root);
        shapes.InsertRange(0, Scenery(world, library));
        var start = game.StartNode?.GetChildByName("P_0") is { } p0 ? Flat(p0.Position) : (Vector2?)null;

        var pilot = new AutoPilot();
        var path = new List<Vector2>();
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
            var runner = game.players[0].GetComponent<Runner>()!;
            if (started < 0 && game.Phase == RunPhase.Playing) started = world.Clock.FrameCount;
            if (started < 0) continue;
            var at = Flat(game.players[0].Position);
            path.Add(at);
            seconds = (world.Clock.FrameCount - started) / 60.0;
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
        int bagsOnTrack = shapes.Count(s => s.Kind == MapKind.Bag);
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"{bagsOnTrack} bags on the track · the bot {outcome} after {seconds:0.0} s (seed {options.Seed})");
        return new LevelMapData($"Level {level} — {root.Name}", summary, shapes, path, events, start);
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
                yield return new MapShape(MapKind.Bank, at, new Vector2(hx, hz), Vector2.Normalize(right));
            }
            else yield return new MapShape(MapKind.Scenery, at, new Vector2(SceneryLayout.RadiusOf(p.Kind)), Vector2.UnitX);
        }
    }

    /// <summary>Bags leaving her hands at a delivery point, pond or throw spot are paid or handed
    /// over; anywhere else they are lost.</summary>
    private static MapEvent WhyLost(Vector2 at, int count, List<MapShape> shapes)
    {
        foreach (var s in shapes)
        {
            if (s.Kind is not (MapKind.Delivery or MapKind.Pond or MapKind.ThrowSpot)) continue;
            var d = at - s.Center;
            float along = MathF.Abs(Vector2.Dot(d, new Vector2(-s.Right.Y, s.Right.X))), across = MathF.Abs(Vector2.Dot(d, s.Right));
            if (along > s.Half.Y + 1.2f || across > s.Half.X + 1.2f) continue;
            string what = s.Kind == MapKind.Delivery ? "handed over" : "paid";
            return new MapEvent(at, $"{what} {count}", Bad: false);
        }
        return new MapEvent(at, $"lost {count}", Bad: true);
    }

    /// <summary>Everything on the level that a designer places, as ground rectangles by kind.</summary>
    public static List<MapShape> Shapes(SceneObject level)
    {
        var shapes = new List<MapShape>();
        foreach (var o in level.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            var box = o.GetComponent<BoxCollider>();
            MapShape? s = null;
            if (o.GetComponent<Pond>() is not null) s = FromBox(MapKind.Pond, o, box);
            else if (o.GetComponent<Cutter>() is not null) s = FromBox(MapKind.Cutter, o, box) is { } c ? c with { Half = new Vector2(1.1f, 1.1f) } : null;
            else if (o.GetComponent<Door>() is not null) s = DoorTravel(o, box);
            else if (o.GetComponent<Doorframe>() is not null) s = FromBox(MapKind.DoorFrame, o, box);
            else if (o.GetComponent<MultiplierGate>() is not null)
            {
                var label = GateName.TryParse(o.Name, out var g) && g.Multiplier is int n ? "x" + n.ToString(CultureInfo.InvariantCulture) : null;
                // The gate's whole width (its trigger is narrower, with her body's width between).
                s = FromBox(MapKind.Gate, o, box) is { } gate ? gate with { Half = new Vector2(0.72f, 0.45f), Label = label } : null;
            }
            else if (o.GetComponent<Barrier>() is not null)
                s = FromBox(box is not null && box.Center.Y > 1.5f ? MapKind.Bar : MapKind.Barrier, o, box);
            else if (o.GetComponent<DeliveryPoint>() is not null) s = FromBox(MapKind.Delivery, o, box);
            else if (o.GetComponent<ThrowTrigger>() is not null) s = FromBox(MapKind.ThrowSpot, o, box);
            else if (o.GetComponent<TurnMarker>() is not null) s = FromBox(MapKind.Turn, o, box) is { } t ? t with { Label = TurnLabel(o) } : null;
            else if (o.GetComponent<WoodBridge>() is not null) s = FromBox(MapKind.Rail, o, box);
            else if (o.GetComponent<Bag>() is not null) s = new MapShape(MapKind.Bag, Flat(o.Position), new Vector2(0.3f), Vector2.UnitX);
            else if (box is not null && !box.IsTrigger && o.Tag is Tags.Finish or Tags.Footlog or Tags.Bridge or Tags.Ground)
            {
                var kind = o.Tag switch { Tags.Finish => MapKind.Finish, Tags.Footlog => MapKind.Log, Tags.Bridge => MapKind.Bridge, _ => MapKind.Track };
                s = FromBox(kind, o, box);
                // A deck narrower than the track is a footbridge.
                if (s is { Kind: MapKind.Track, Half.X: < 2.25f } deck) s = deck with { Kind = MapKind.Bridge };
            }
            if (s is { } shape) shapes.Add(shape);
        }
        return shapes;
    }

    private static string TurnLabel(SceneObject turn)
    {
        var dir = turn.GetComponent<TurnMarker>()?.Direction;
        if (dir is null) return "turn";
        var f = Vector3.Transform(Vector3.UnitZ, dir.Rotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, turn.Rotation);
        float cross = ahead.Z * f.X - ahead.X * f.Z;
        return cross > 0 ? "turn right" : "turn left";
    }

    /// <summary>The rectangle a box collider covers on the ground, turned with its object.</summary>
    private static MapShape? FromBox(MapKind kind, SceneObject o, BoxCollider? box)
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
        return new MapShape(kind, Flat(center), half, right);
    }

    /// <summary>The whole stretch a sliding door sweeps, in its parent's space.</summary>
    private static MapShape? DoorTravel(SceneObject door, BoxCollider? box)
    {
        if (FromBox(MapKind.Door, door, box) is not { } panel) return null;
        var parent = door.Parent;
        if (parent is null) return panel;
        var mid = parent.TransformPoint(new Vector3((Door.LeftEnd + Door.RightEnd) / 2, 0, door.LocalPosition.Z));
        float half = (Door.RightEnd - Door.LeftEnd) / 2 + panel.Half.X;
        return panel with { Center = Flat(mid), Half = new Vector2(half, panel.Half.Y) };
    }
}
