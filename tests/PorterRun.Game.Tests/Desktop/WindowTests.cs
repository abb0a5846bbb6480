namespace PorterRun.Game.Tests.Desktop;

/// <summary>The game in a real window under Xvfb, as a child process: it opens, draws, saves the
/// screenshot asked for, writes nothing into its working directory, and exits cleanly.</summary>
[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private AppProcess.Result RunInXvfb(params string[] gameArgs) => Xvfb.RunGame(gameArgs, _dir);

    [WindowFact]
    public void Window_DrawsFramesAndSavesANonBlankScreenshot()
    {
        var shot = Path.Combine(_dir, "out", "frame.png");
        var data = Path.Combine(_dir, "data");
        var work = Path.Combine(_dir, "work");
        Directory.CreateDirectory(work);
        var run = Xvfb.RunGame(["--seed", "5", "--frames", "12", "--screenshot", shot, "--at-frame", "8", "--data-dir", data], work);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Not blank: many distinct colours, and the sky runs from blue at the top to a paler horizon.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add((r, g, b));
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the frame looks blank");
        var top = png[png.Width / 2, 2];
        Assert.True(top.B > top.R + 40, $"the top of the frame should be sky blue, was {top}");
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
        Assert.True(Directory.Exists(data), "the --data-dir folder was not set up");
    }

    /// <summary>The scenery's overrides come from the content folder the game plays (--content),
    /// not from the shipped one: a copy whose file clears both banks of the first pieces shows
    /// water where the shipped content shows green.</summary>
    [WindowFact]
    public void Window_SceneryOverrides_AreReadFromTheContentFolderInUse()
    {
        var copy = Path.Combine(_dir, "content");
        ShippedRun.CopyContentTo(copy);
        File.WriteAllText(Path.Combine(copy, "Resources", "Maps", "scenery.jsonc"),
            """{ "level1/road_1": { "left": "none", "right": "none" }, "level1/road_alt_1": { "left": "none", "right": "none" } }""");

        int Green(string? content)
        {
            var shot = Path.Combine(_dir, content is null ? "shipped.png" : "copy.png");
            string[] from = content is null ? [] : ["--content", content];
            var run = RunInXvfb([.. from, "--seed", "5", "--frames", "12", "--screenshot", shot, "--at-frame", "8", "--mute", "--data-dir", Path.Combine(_dir, "data")]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            var png = PngPixels.Read(shot);
            int green = 0;
            // The outer fifths either side, beside the first pieces: banks there, or water.
            for (int y = png.Height * 9 / 20; y < png.Height * 7 / 10; y += 4)
                foreach (int x0 in (int[])[0, png.Width * 4 / 5])
                    for (int x = x0; x < x0 + png.Width / 5; x += 4)
                    {
                        var (r, g, b, _) = png[x, y];
                        if (g > r + 20 && g > b + 20) green++;
                    }
            return green;
        }

        int shipped = Green(null), cleared = Green(copy);
        Assert.True(cleared * 4 < shipped, $"green beside the track: {shipped} samples shipped, {cleared} with the banks cleared");
    }


    [Fact]
    public void Window_WithoutDisplay_SaysSoAndExitsNonZero()
    {
        var run = AppProcess.RunGame(["--frames", "3", "--data-dir", Path.Combine(_dir, "data")], _dir,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no display", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    [WindowFact]
    public void Window_Record_WritesAScriptThatReplays()
    {
        var record = Path.Combine(_dir, "rec", "input.txt");
        var first = RunInXvfb("--no-frame-cap", "--frames", "20", "--seed", "4", "--record", record, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(first.ExitCode == 0, first.Error);

        // Nothing touched the mouse or keys: only the header, and it replays as an input file.
        var script = Engine.Input.InputScript.Parse(File.ReadAllText(record));
        Assert.Empty(script.Events);
        var replay = RunInXvfb("--no-frame-cap", "--frames", "20", "--seed", "4", "--input", record, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(replay.ExitCode == 0, replay.Error);
    }

    [WindowFact]
    public void WindowAndHeadless_SameSeedAndInput_GiveTheSameReport()
    {
        var input = Path.Combine(_dir, "steer.txt");
        File.WriteAllLines(input, ["# start, then weave", "20 update 0", .. Enumerable.Range(30, 200).Select(f => $"{f} update {(f / 25 % 2 == 0 ? 4 : -4)}"), "240 up"]);
        string[] Args(string report, string data) => ["--input", input, "--frames", "300", "--seed", "17", "--report", report, "--data-dir", data];

        // Fixed-step frames: the window's run is compared frame for frame, so it need not wait for the clock.
        var window = RunInXvfb(["--no-frame-cap", .. Args(Path.Combine(_dir, "window.json"), Path.Combine(_dir, "dw"))]);
        var headless = AppProcess.RunGame(["--headless", .. Args(Path.Combine(_dir, "headless.json"), Path.Combine(_dir, "dh"))], _dir);

        Assert.True(window.ExitCode == 0, $"window run: exit {window.ExitCode}\n{window.Error}");
        Assert.True(headless.ExitCode == 0, $"headless run: exit {headless.ExitCode}\n{headless.Error}");
        var report = File.ReadAllText(Path.Combine(_dir, "window.json"));
        Assert.Contains("\"GAMING\"", report);
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "headless.json")), report);
    }

    [WindowFact]
    public void Window_ScreenshotFrameNeverReached_FailsWithMessage()
    {
        // --frames bounds the run: a screenshot frame past it is refused before any window opens.
        var run = RunInXvfb("--frames", "3", "--screenshot", Path.Combine(_dir, "x.png"), "--at-frame", "5");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--at-frame 5 is never reached", run.Error);
    }
}
