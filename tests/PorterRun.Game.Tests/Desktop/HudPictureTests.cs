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

    private PngPixels Shoot(string name, string data, params string[] keys)
    {
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllLines(script, ["# fixed-step frames: the stats overlay must still time them", .. keys]);
        var shot = Path.Combine(_dir, name + ".png");
        var run = Xvfb.RunGame(["--seed", "3", "--frames", "40", "--input", script, "--screenshot", shot, "--at-frame", "30", "--data-dir", data], _dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        return PngPixels.Read(shot);
    }

    [WindowFact]
    public void GoldOfTenDigits_StaysInsideItsPill()
    {
        var png = Shoot("gold", Store(("GOLD", int.MaxValue)));
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The pill spans x 322 … 522 and y 22 … 78 at this size: no digit right of it, and
        // the digits are there (white, inside it).
        var outside = Enumerable.Range(30, 40).SelectMany(y => Enumerable.Range(526, 14).Select(x => (x, y))).Where(p => IsWhite(png[p.x, p.y])).ToList();
        Assert.True(outside.Count == 0, $"gold digits past the pill at {string.Join(" ", outside.Take(5))}");
        int digits = Enumerable.Range(30, 40).Sum(y => Enumerable.Range(370, 150).Count(x => IsWhite(png[x, y])));
        Assert.True(digits > 150, $"only {digits} white pixels of digits in the pill");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void StatsBox_HoldsItsText_ClearOfTheLevelLabel(int width, int height)
    {
        var data = Store(("WINDOW_WIDTH", width), ("WINDOW_HEIGHT", height), ("WINDOW_FULLSCREEN", 0));
        var without = Shoot("plain", data);
        var with = Shoot("stats", data, "2 key F3");
        Assert.Equal((width, height), (with.Width, with.Height));

        // The same frame with and without the box: what changed is the box and its letters.
        static int Sum((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
        var changed = Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width).Select(x => (x, y)))
            .Where(p => with[p.x, p.y] != without[p.x, p.y]).ToList();
        Assert.True(changed.Count > 200, "F3 showed nothing");
        // Over the view the box darkens what is behind it; in the black bars only its letters show.
        var darker = changed.Where(p => Sum(with[p.x, p.y]) < Sum(without[p.x, p.y])).ToList();
        var box = darker.Count > 0 ? darker : changed;
        var (left, top, right, bottom) = (box.Min(p => p.x), box.Min(p => p.y), box.Max(p => p.x), box.Max(p => p.y));
        Assert.InRange(right - left, 60, 300);
        Assert.InRange(bottom - top, 40, 200);
        // Every letter lies inside the box, and the first line reads more than a "0".
        var letters = changed.Where(p => IsWhite(with[p.x, p.y])).ToList();
        Assert.All(letters, p => Assert.True(p.x >= left && p.x <= right && p.y >= top && p.y <= bottom, $"stats text runs out of its box at {p}"));
        Assert.True(letters.Count(p => p.y < top + (bottom - top) / 5) > 40, "the stats box has no first line");

        // The level label: the outlined white letters in the middle of the portrait view's top
        // fifth (a white pixel with its dark outline a few pixels beside it; the fog has none).
        int viewW = Math.Min(width, height * 9 / 16), viewH = viewW * 16 / 9;
        int left0 = (width - viewW) / 2, top0 = (height - viewH) / 2;
        bool Outlined(int x, int y) => Enumerable.Range(-4, 9).Any(d => x + d >= 0 && x + d < width && Sum(without[x + d, y]) < 250);
        var label = Enumerable.Range(top0, viewH / 5).SelectMany(y => Enumerable.Range(left0 + viewW / 4, viewW / 2).Select(x => (x, y)))
            .Where(p => IsWhite(without[p.x, p.y]) && Outlined(p.x, p.y)).ToList();
        Assert.NotEmpty(label);
        // Clear by more than a letter's outline: a box that nearly touches the label reads as part of it.
        const int Clear = 12;
        int labelLeft = label.Min(p => p.x), labelTop = label.Min(p => p.y), labelBottom = label.Max(p => p.y);
        Assert.True(labelLeft > right + Clear || top > labelBottom + Clear || bottom < labelTop - Clear,
            $"the stats box ({left}, {top}) … ({right}, {bottom}) touches the level label (x ≥ {labelLeft}, y {labelTop} … {labelBottom})");
        // Nor does it cover the progress bar's level badges (deep blue, unlike the sky).
        var badges = Enumerable.Range(top0, viewH / 5).SelectMany(y => Enumerable.Range(left0, viewW).Select(x => (x, y)))
            .Where(p => without[p.x, p.y] is var c && c.B > 170 && c.R < 100 && c.G < 150).ToList();
        Assert.True(badges.Count > 50, "no level badges found");
        Assert.DoesNotContain(badges, p => p.x >= left && p.x <= right && p.y >= top && p.y <= bottom);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void SkyMeetsTheFog_WithoutASeamAtTheHorizon(int width, int height)
    {
        var png = Shoot("sky", Store(("WINDOW_WIDTH", width), ("WINDOW_HEIGHT", height), ("WINDOW_FULLSCREEN", 0)));
        int viewW = Math.Min(width, height * 9 / 16), viewH = viewW * 16 / 9;
        int left0 = (width - viewW) / 2, top0 = (height - viewH) / 2;
        // Down each column beside the level label, through the horizon: the largest step from one
        // row to the next. Trees and props make big steps in some columns; the sky and the fog
        // meet in all of them, so the smoothest column tells.
        var columns = Enumerable.Range(0, viewW).Where(x => x < viewW / 4 || x > viewW * 3 / 4).Select(x => x + left0);
        static int Step((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        int smoothest = columns.Min(x => Enumerable.Range(top0 + viewH * 12 / 100, viewH * 12 / 100).Max(y => Step(png[x, y], png[x, y + 1])));
        Assert.True(smoothest < 40, $"a step of {smoothest} between two rows where the sky meets the fog");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    public void LargeText_GrowsTheResultScreensTexts_WhichStayInsideTheView(int width, int height)
    {
        // Off the left edge in the first seconds: the failure screen, with its reason and tip.
        string[] fall = [.. Enumerable.Range(5, 115).Select(f => $"{f} update -14")];
        PngPixels Failed(int size)
        {
            var data = Store(("WINDOW_WIDTH", width), ("WINDOW_HEIGHT", height), ("WINDOW_FULLSCREEN", 0), (Comfort.TextSizeKey, size));
            var script = Path.Combine(_dir, $"fall{size}.txt");
            File.WriteAllLines(script, fall);
            var shot = Path.Combine(_dir, $"failed{size}.png");
            var run = Xvfb.RunGame(["--seed", "3", "--frames", "300", "--input", script, "--screenshot", shot, "--at-frame", "280", "--data-dir", data], _dir);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
            return PngPixels.Read(shot);
        }
        var normal = Failed(Comfort.NormalText);
        var large = Failed(Comfort.LargeText);

        int viewW = Math.Min(width, height * 9 / 16), viewH = viewW * 16 / 9;
        int left0 = (width - viewW) / 2, top0 = (height - viewH) / 2;
        static int Sum((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
        // Letters: white with their dark outline a few pixels beside them.
        List<(int x, int y)> Letters(PngPixels png, int fromY, int rows) =>
            Enumerable.Range(fromY, rows).SelectMany(y => Enumerable.Range(0, width).Select(x => (x, y)))
                .Where(p => IsWhite(png[p.x, p.y]) && Enumerable.Range(-4, 9).Any(d => p.x + d >= 0 && p.x + d < width && Sum(png[p.x + d, p.y]) < 250)).ToList();

        // The level label (its box: 130 of the canvas's 1920 rows, centred 240 from the top) is
        // taller in large text.
        int Tall(PngPixels png)
        {
            var label = Letters(png, top0 + viewH * 175 / 1920, viewH * 130 / 1920).Where(p => p.x > left0 + viewW / 4 && p.x < left0 + viewW * 3 / 4).ToList();
            Assert.NotEmpty(label);
            return label.Max(p => p.y) - label.Min(p => p.y);
        }
        Assert.True(Tall(large) >= Tall(normal) * 1.15, $"the level label is {Tall(large)} px tall in large text, {Tall(normal)} in normal");
        // Every letter of the screen stays inside the portrait view, clear of its edges.
        var letters = Letters(large, 0, height);
        Assert.All(letters, p => Assert.True(p.x >= left0 + 2 && p.x < left0 + viewW - 2 && p.y >= top0 && p.y < top0 + viewH, $"a letter at {p} is outside the view"));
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
