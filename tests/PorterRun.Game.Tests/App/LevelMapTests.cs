using System.Numerics;
using PorterRun.App;
using PorterRun.Engine;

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

    private static bool Inside(in MapShape s, Vector2 p)
    {
        var d = p - s.Center;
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
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-levelmap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheApp_WritesAMapOfTrackAndWater()
    {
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
    public void AnUnknownLevel_IsAUsageError()
    {
        var run = Xvfb.RunGame(["--level-map", "999", "--screenshot", Path.Combine(_dir, "m.png")], _dir);
        Assert.Equal(CommandLine.UsageError, run.ExitCode);
        Assert.Contains("there is no level 999", run.Error);
        Assert.False(File.Exists(Path.Combine(_dir, "m.png")));
    }
}
