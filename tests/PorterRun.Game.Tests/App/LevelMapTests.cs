using System.Numerics;
using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Game.Tests.Hazards;

namespace PorterRun.Game.Tests.App;

public class LevelMapTests
{

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void TheMap_ShowsEveryPlacedThingOnceWithItsKind(int n)
    {
        using var run = new ShippedRun(n);
        var shapes = LevelMap.Shapes(run.Level);
        int Count(MapLook look) => shapes.Count(s => s.Style == LevelMap.StyleOf(look));

        Assert.Equal(run.Level.GetComponentsInChildren<Bag>().Count(), Count(Bag.Look));
        Assert.Equal(run.Level.GetComponentsInChildren<Pond>().Count(), Count(Pond.Look));
        Assert.Equal(run.Level.GetComponentsInChildren<Door>().Count(), Count(Door.Look));
        Assert.Equal(run.Level.GetComponentsInChildren<Cutter>().Count(), Count(Cutter.Look));
        Assert.Equal(run.Level.GetComponentsInChildren<DeliveryPoint>().Count(), Count(DeliveryPoint.Look));
        Assert.True(shapes.Any(s => s.Style.Legend == "finish"), "no finish on the map");
        // Each gate carries its number, as on the track.
        var gates = shapes.Where(s => s.Style == LevelMap.StyleOf(MultiplierGate.Look)).Select(s => s.Label).Order().ToList();
        var placed = run.Level.GetComponentsInChildren<MultiplierGate>()
            .Select(m => GateName.TryParse(m.Owner.Name, out var g) ? $"x{g.Multiplier}" : null).Order().ToList();
        Assert.NotEmpty(gates);
        Assert.Equal(placed, gates);
        // Every door's box spans the whole stretch it slides across.
        Assert.All(shapes.Where(s => s.Style == LevelMap.StyleOf(Door.Look)), d => Assert.True(d.Half.X * 2 > 6.5f, $"door travel {d.Half.X * 2}"));
        // She starts on a piece of track.
        var start = run.RunnerObject.Position;
        Assert.Contains(shapes, s => s.Style.Legend == "track" && Inside(s, new Vector2(start.X, start.Z)));
    }

    /// <summary>
    /// Tests a point against a rotated rectangle by measuring its offset from the centre along the
    /// shape's own two axes. Right must have length 1, or the distances would be scaled. With
    /// centre (0, 6), Right (1, 0) and Half (3, 6), the point (0, 0) is 0 across and 6 along, so it
    /// lies on the edge, and the 0.01 margin counts it as inside.
    /// </summary>
    private static bool Inside(in MapShape s, Vector2 p)
    {
        var d = p - s.Center;
        // Right turned a quarter counter-clockwise: (1, 0) gives (0, 1).
        var fwd = new Vector2(-s.Right.Y, s.Right.X);
        return MathF.Abs(Vector2.Dot(d, s.Right)) <= s.Half.X + 0.01f && MathF.Abs(Vector2.Dot(d, fwd)) <= s.Half.Y + 0.01f;
    }

    [Fact]
    public void TheBotsPath_RunsFromTheStartToTheFinish()
    {
        var scratch = Directory.CreateTempSubdirectory("porterrun-map-").FullName;
        try
        {
            GameEntry.RegisterComponents();
            var data = LevelMap.Build(new AppOptions { Seed = 1, DataDir = scratch, Level = 1 }, ShippedRun.Library, 1);

            Assert.NotNull(data.Start);
            Assert.True(data.BotPath.Count > 60 * 20, $"a path of {data.BotPath.Count} frames is too short for a level");
            Assert.True(Vector2.Distance(data.BotPath[0], data.Start!.Value) < 1f, $"the path starts at {data.BotPath[0]}, not at the start {data.Start}");
            Assert.Contains(data.Shapes, s => s.Style.Legend == "finish" && Inside(s, data.BotPath[^1]));
            Assert.Contains("finished", data.Summary);
            // Handing bags over at the delivery point is not a loss.
            Assert.Contains(data.Events, e => !e.Bad && e.Text.StartsWith("handed over", StringComparison.Ordinal));
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    // One map of each shipped level (the bot plays it whole), for every test that reads it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<LevelMapData>> Maps = new();

    private static LevelMapData Build(int n) => Maps.GetOrAdd(n, k => new Lazy<LevelMapData>(() => BuildMap(k))).Value;

    private static LevelMapData BuildMap(int n)
    {
        var scratch = Directory.CreateTempSubdirectory("porterrun-map-").FullName;
        try
        {
            GameEntry.RegisterComponents();
            return LevelMap.Build(new AppOptions { Seed = 1, DataDir = scratch, Level = n }, ShippedRun.Library, n);
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void EachStraight_IsAPanelOfItsOwn_RunningUpThePage(int n)
    {
        var data = Build(n);
        using var run = new ShippedRun(n);
        int turns = run.Level.GetComponentsInChildren<TurnMarker>().Count();

        Assert.Equal(turns + 1, data.Panels.Count);
        // Every frame of the bot's run and every gate is on some panel; a gate stands across its
        // panel's way, so the gates of a row sit side by side there and their labels read in a line.
        Assert.All(data.BotPath, p => Assert.Contains(data.Panels, panel => Within(panel, p)));
        var gateStyle = LevelMap.StyleOf(MultiplierGate.Look);
        foreach (var gate in data.Shapes.Where(s => s.Style == gateStyle))
        {
            var panel = data.Panels.FirstOrDefault(p => Within(p, gate.Center, -1f));
            Assert.True(panel is not null, $"the gate {gate.Label} at {gate.Center} is on no panel");
            Assert.True(MathF.Abs(Vector2.Dot(gate.Right, panel!.Up)) < 0.01f, $"the gate {gate.Label} is not across its panel's way");
        }
        // Past a corner her way is the corner's: the path runs up the panel it ends on.
        var last = data.Panels[^1];
        Assert.True(last.ToPanel(data.BotPath[^1]).Y > last.ToPanel(data.BotPath[^60]).Y + 5, "the path does not run up the last panel");
    }

    private static bool Within(MapPanel panel, Vector2 p, float margin = 0)
    {
        var q = panel.ToPanel(p);
        return q.X >= panel.Min.X - margin && q.X <= panel.Max.X + margin && q.Y >= panel.Min.Y - margin && q.Y <= panel.Max.Y + margin;
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void TheBotsRun_ShowsASecondATick_AndWhichBagsItLeft(int n)
    {
        var data = Build(n);

        Assert.Equal((data.BotPath.Count - 1) / 60 + 1, data.Ticks.Count);
        // A second apart: as far as she runs in one, on a log (2.56 u/s) to past the finish line (9.6 u/s).
        Assert.All(data.Ticks.Zip(data.Ticks.Skip(1)), t => Assert.InRange(Vector2.Distance(t.First.At, t.Second.At), 2.2f, 10.5f));
        // A bag she took lay within her reach of the path; a bag left lying did not (she picks
        // up within 0.55 of a hand, her hands reaching 0.6 from her centre).
        float Nearest(Vector2 bag) => data.BotPath.Min(p => Vector2.Distance(p, bag));
        var taken = data.Shapes.Where(s => s.Style == LevelMap.StyleOf(Bag.Look)).ToList();
        var missed = data.Shapes.Where(s => s.Style.Legend == "bag the bot missed").ToList();
        Assert.NotEmpty(taken);
        Assert.All(taken, b => Assert.True(Nearest(b.Center) < 1.4f, $"a bag at {b.Center} marked taken lay {Nearest(b.Center):0.00} from her path"));
        Assert.All(missed, b => Assert.True(Nearest(b.Center) > 0.5f, $"a bag at {b.Center} marked missed lay {Nearest(b.Center):0.00} from her path"));
        // Each door she passed is drawn where it stood then.
        using var run = new ShippedRun(n);
        Assert.Equal(run.Level.GetComponentsInChildren<Door>().Count(), data.Shapes.Count(s => s.Style.Legend == "door as the bot passed"));
    }

    public static TheoryData<float, float, float, float, bool> Spacings => new()
    {
        // Left half then right half of the track, 3 units (0.47 s) apart: no lane is open for both.
        { -1.5f, 20f, 1.5f, 23f, true },
        // The same 5 units (0.78 s) apart: time enough to cross.
        { -1.5f, 20f, 1.5f, 25f, false },
        // Both on the left, 3 apart: the right lane stays open for both.
        { -1.5f, 20f, -1.5f, 23f, false },
        // Narrow barriers on each side leave the middle open for both.
        { -2.4f, 20f, 2.4f, 23f, false },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void TwoBarriersCloserThanAPlayerCanChangeLanes_AreFlagged(float x1, float z1, float x2, float z2, bool flagged)
    {
        // Barriers 3 wide: each closes half of the track.
        var level = TestScenes.Node("level");
        foreach (var (x, z) in new[] { (x1, z1), (x2, z2) })
            HazardProps.Make(HazardKind.Barrier, new Vector3(x, 0.65f, z), new Vector3(3, 1.3f, 0.5f)).SetParent(level, false);
        var panel = new MapPanel("straight", Vector2.Zero, Vector2.UnitY, new Vector2(-7, -5), new Vector2(7, 100));

        var flags = LevelMapSpacing.Flags(level, [panel]);

        if (!flagged) Assert.Empty(flags);
        else Assert.InRange(Assert.Single(flags).At.Y, z2 - 0.5f, z2 + 0.5f);
    }

    /// <summary>
    /// A null error means the arguments must parse cleanly, and such rows must ask for level 3
    /// because the test compares with that number. Other rows give a part of the expected message.
    /// A seed and a content folder may go with the map, while --headless and --at-frame are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level-map", "3", "--screenshot", "m.png" }, null)]
    [InlineData(new[] { "--level-map", "3", "--screenshot", "m.png", "--seed", "4", "--content", "c" }, null)]
    [InlineData(new[] { "--level-map", "3" }, "--level-map needs --screenshot FILE")]
    [InlineData(new[] { "--level-map", "3", "--screenshot", "m.png", "--headless" }, "--level-map takes only")]
    [InlineData(new[] { "--level-map", "3", "--screenshot", "m.png", "--at-frame", "5" }, "--level-map takes only")]
    [InlineData(new[] { "--level-map", "0", "--screenshot", "m.png" }, "too small")]
    public void TheOption_TakesAPictureFileAndNoRunOptions(string[] args, string? error)
    {
        var parsed = CommandLine.Parse(args, TextWriter.Null);
        if (error is null)
        {
            Assert.Empty(parsed.Errors);
            Assert.Equal(3, parsed.Options!.LevelMap);
        }
        else Assert.Contains(parsed.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>A road of any width or length gives a picture the software renderer can draw into (at most 4,096
    /// pixels a side), and a level of the shipped size keeps its full 20 pixels a metre.</summary>
    [Theory]
    [InlineData(6f, 300f, 20f)]
    [InlineData(1e4f, 12f, null)]
    [InlineData(1e5f, 12f, null)]
    [InlineData(1e8f, 12f, null)]
    [InlineData(6f, 1e5f, null)]
    [InlineData(6f, 1e9f, null)]
    [InlineData(1e5f, 1e5f, null)]
    public void AMapOfAnyRoad_FitsOnePicture(float width, float length, float? pixelsPerMetre)
    {
        var track = new PorterRun.Desktop.LevelMap.MapStyle("track", Color.FromHex("#F1E3C2"));
        var road = new PorterRun.Desktop.LevelMap.MapShape(track, new Vector2(0, length / 2), new Vector2(width / 2, length / 2), Vector2.UnitX);
        var panel = new PorterRun.Desktop.LevelMap.MapPanel("", Vector2.Zero, Vector2.UnitY, new Vector2(-width / 2, 0), new Vector2(width / 2, length));
        var words = new PorterRun.Desktop.LevelMap.MapWords("", "", "", "", "", "");
        var data = new PorterRun.Desktop.LevelMap.LevelMapData("Level 1", "", [road], [], [], null, [track], track, [panel], [], [], words);

        var layout = PorterRun.Desktop.LevelMap.LevelMapPicture.LayoutOf(data);

        Assert.InRange(layout.Width, 1, 4096);
        Assert.InRange(layout.Height, 1, 4096);
        if (pixelsPerMetre is float ppm) Assert.Equal(ppm, layout.PixelsPerUnit);
    }

    /// <summary>The picture's file is checked before the level is built or drawn, as every other
    /// output is: no display is needed to be told.</summary>
    [Theory]
    [InlineData("/proc/x.png", "/proc does not")]
    [InlineData("/dev/null/x.png", "/dev/null is a file, not a folder")]
    public void APictureThatCannotBeWritten_IsRefusedFirst_ExitCode2(string picture, string problem)
    {
        var options = CommandLine.Parse(["--level-map", "1", "--screenshot", picture], TextWriter.Null).Options!;
        var error = new StringWriter();

        int code = GameRunner.Run(options, TextWriter.Null, error);

        Assert.Equal(CommandLine.UsageError, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"--screenshot: cannot write {picture}: {problem}", line);
    }
}

[Trait("Category", "Window")]
public sealed class LevelMapWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one writes to its own directory and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-levelmap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheApp_WritesAMapOfTrackAndWater()
    {
        // Nothing here creates the "maps" folder, so the app has to make it before it can write
        // the picture.
        var picture = Path.Combine(_dir, "maps", "level2.png");
        var run = Xvfb.RunGame(["--level-map", "2", "--screenshot", picture, "--seed", "3"], _dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("level map written", run.Output);
        var png = PngPixels.Read(picture);
        Assert.True(png.Width > 600 && png.Height > 600, $"a map of {png.Width} x {png.Height}");
        // The water around the track and the track itself are both there.
        var water = SceneRenderer.ToRl(Color.FromHex("#6CCBE6"));
        var track = SceneRenderer.ToRl(Color.FromHex("#F1E3C2"));
        bool sawWater = false, sawTrack = false;
        // Looking at each fourth pixel both ways reads a sixteenth of the picture; one exact match
        // per colour is enough.
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b, _) = png[x, y];
                sawWater |= r == water.R && g == water.G && b == water.B;
                sawTrack |= r == track.R && g == track.G && b == track.B;
            }
        Assert.True(sawWater && sawTrack, $"water {sawWater}, track {sawTrack}");
    }

    [WindowFact]
    public void ANumberPastTheLastLevel_IsDrawnAsTheLevelItPlays_AndSaysWhy()
    {
        var picture = Path.Combine(_dir, "m.png");
        int past = LevelTemplates.CountIn(ShippedRun.Library) + 37;
        var run = Xvfb.RunGame(["--level-map", past.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", picture], _dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Matches($@"Level {past} plays level \d+", run.Output);
        Assert.Contains("a random level", run.Output);
        Assert.True(File.Exists(picture));
    }

    // The map plays the level with the bot: none of it may reach the player's own progress.
    [WindowFact]
    public void TheMap_LeavesThePlayersSaveAndAnalyticsAsTheyWere()
    {
        var home = Path.Combine(_dir, "home");
        var data = Path.Combine(home, "PorterRun");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home };
        // A real save and log, written by the game itself: one level played and stored.
        var played = AppProcess.RunGame(["--headless", "--autoplay", "--runs", "1"], _dir, env);
        Assert.True(played.ExitCode == 0, played.Error);
        var before = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Contains("settings.json", before.Keys);
        Assert.Contains("analytics.jsonl", before.Keys);

        var run = Xvfb.RunGame(["--level-map", "3", "--screenshot", Path.Combine(_dir, "m.png")], _dir, env);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var after = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
    }
}
