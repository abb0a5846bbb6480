using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>What the window shows, read off its screenshots: faults that only a picture shows.</summary>
public sealed class HudPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-picture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225 && p.A > 200;

    [Fact]
    public void FailureRibbon_ShowsTheWordWhole_NotBrokenWhereTheRibbonBreaks()
    {
        var png = PngPixels.Read(RepoFile.Find(Path.Combine("art", "ui", "ui_fail.png")));
        // The word's letters are white; between two letters there are only their outlines.
        var columns = Enumerable.Range(0, png.Width)
            .Where(x => Enumerable.Range(140, 75).Any(y => IsWhite(png[x, y]))).ToList();
        Assert.True(columns.Count > 100, "no word on the ribbon");
        int widestGap = columns.Zip(columns.Skip(1), (a, b) => b - a).Max();
        Assert.True(widestGap < 14, $"a gap of {widestGap} px splits the word");
    }

    private string Store(params (string Key, int Value)[] values)
    {
        var data = Path.Combine(_dir, "data");
        var store = new SettingsStore(data);
        foreach (var (k, v) in values) store.SetInt(k, v);
        return data;
    }

    [WindowFact]
    public void GoldOfTenDigits_StaysInsideItsPill_AndTheStatsBoxHoldsItsTextClearOfTheLevelLabel()
    {
        var data = Store(("GOLD", int.MaxValue));
        var script = Path.Combine(_dir, "keys.txt");
        File.WriteAllText(script, "# fixed-step frames: the stats overlay must still time them\n2 key F3\n");
        var shot = Path.Combine(_dir, "hud.png");
        var run = Xvfb.RunGame(["--seed", "3", "--frames", "40", "--input", script, "--screenshot", shot, "--at-frame", "30", "--data-dir", data], _dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The pill spans x 322 … 522 and y 22 … 78 at this size: no digit right of it, and
        // the digits are there (white, inside it).
        var outside = Enumerable.Range(30, 40).SelectMany(y => Enumerable.Range(526, 14).Select(x => (x, y))).Where(p => IsWhite(png[p.x, p.y])).ToList();
        Assert.True(outside.Count == 0, $"gold digits past the pill at {string.Join(" ", outside.Take(5))}");
        int digits = Enumerable.Range(30, 40).Sum(y => Enumerable.Range(370, 150).Count(x => IsWhite(png[x, y])));
        Assert.True(digits > 150, $"only {digits} white pixels of digits in the pill");

        // The stats box: dark from its corner; find its right and bottom edges.
        static bool Dark((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B < 240;
        int right = 4;
        while (right < png.Width && Dark(png[right, 4])) right++;
        int bottom = 4;
        while (bottom < png.Height && Dark(png[4, bottom])) bottom++;
        Assert.InRange(right, 60, 300);
        // Every letter of the box lies inside it: nothing white just right of it.
        for (int y = 4; y < bottom; y++)
            for (int x = right + 1; x < right + 25; x++)
                Assert.False(IsWhite(png[x, y]), $"stats text runs out of its box at ({x}, {y}), box right edge {right}");
        // And the level label (centred, around y 120) is not under it.
        int labelLeft = Enumerable.Range(0, png.Width).First(x => Enumerable.Range(100, 40).Any(y => IsWhite(png[x, y]) && !(x < right && y < bottom)));
        Assert.True(labelLeft > right, $"the level label starts at x {labelLeft}, under the stats box ending at {right}");
        // The first line reads a frame rate: the box is white text on dark, with more than a "0".
        int firstLineWhite = Enumerable.Range(6, 14).Sum(y => Enumerable.Range(6, right - 6).Count(x => IsWhite(png[x, y])));
        Assert.True(firstLineWhite > 40, "the stats box has no first line");
    }

    [WindowFact]
    public void RememberedWindowSize_IsWhereTheNextStartOpens()
    {
        var data = Store(("WINDOW_WIDTH", 400), ("WINDOW_HEIGHT", 900), ("WINDOW_X", 20), ("WINDOW_Y", 30), ("WINDOW_FULLSCREEN", 0));
        var shot = Path.Combine(_dir, "sized.png");
        var run = Xvfb.RunGame(["--seed", "3", "--frames", "12", "--screenshot", shot, "--at-frame", "10", "--data-dir", data], _dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var png = PngPixels.Read(shot);
        Assert.Equal((400, 900), (png.Width, png.Height));
        var store = new SettingsStore(data);
        Assert.Equal((400, 900), (store.GetInt("WINDOW_WIDTH"), store.GetInt("WINDOW_HEIGHT")));
    }

    [WindowFact]
    public void ScriptedKeys_DriveThePauseMenuAndTheHostKeys()
    {
        var data = Store();
        var script = Path.Combine(_dir, "pause.txt");
        string[] keys =
        [
            "5 key F12",                                             // playing
            "10 key Escape", "10 key F12",                           // paused, Resume focused
            "10 key Down", "10 key Down", "10 key Right", "10 key F12", // Music focused and raised
            "10 key Escape",                                         // resumed
            "20 key Escape", "20 key Q",                             // quit from the menu
        ];
        File.WriteAllLines(script, keys);
        var run = Xvfb.RunGame(["--seed", "3", "--frames", "100000", "--input", script, "--data-dir", data], _dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var shots = Directory.GetFiles(Path.Combine(data, "screenshots")).Order(StringComparer.Ordinal).Select(PngPixels.Read).ToList();
        Assert.Equal(3, shots.Count);
        // The menu darkens the view; moving the focus changes the menu.
        static int Brightness(PngPixels p) => Enumerable.Range(0, 40).Sum(i => p[20 + i * 12, 900].R + p[20 + i * 12, 900].G);
        Assert.True(Brightness(shots[1]) < Brightness(shots[0]) * 0.8, "the pause menu did not come up");
        Assert.False(Enumerable.Range(0, 960).All(y => shots[1][270, y] == shots[2][270, y]), "the focus did not move");
        Assert.Equal(AudioVolumes.DefaultMusic + AudioVolumes.Step, new SettingsStore(data).GetInt("VOLUME_MUSIC", -1));
    }
}
