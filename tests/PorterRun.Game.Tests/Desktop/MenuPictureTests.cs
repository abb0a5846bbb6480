using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The wardrobe, the level list and the stats page as the window draws them at three window sizes:
/// the portrait canvas letterboxed whole, the menu's box where the layout puts it, its title
/// inside it, and nothing drawn on the bars.</summary>
public sealed class MenuPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-menus-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Each menu at each size: the command that opens it, its box (canvas x, y, width,
    /// height, y down) and the middle of its title line.</summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var menu in Menus.Keys)
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 900) }) data.Add(menu, w, h);
        return data;
    }

    private static readonly Dictionary<string, (float X, float Y, float W, float H, float TitleY)> Menus = new()
    {
        [KeyNames.Wardrobe] = (40, 25, 1000, 930, 90),
        [KeyNames.LevelList] = (40, 60, 1000, 1560, 130),
        [KeyNames.Stats] = (40, 130, 1000, 1500, 210),
    };

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Menu_IsDrawnInsideThePortraitView_WithItsTitleInsideItsBox(string menu, int width, int height)
    {
        var (bx, by, bw, bh, titleY) = Menus[menu];
        var data = Path.Combine(_dir, "data");
        var store = new SettingsStore(data);
        foreach (var (k, v) in new[] { ("WINDOW_WIDTH", width), ("WINDOW_HEIGHT", height), ("WINDOW_X", 0), ("WINDOW_Y", 0), ("WINDOW_FULLSCREEN", 0), ("GOLD", 12_000) })
            store.SetInt(k, v);
        var script = Path.Combine(_dir, "open.txt");
        File.WriteAllText(script, $"3 key {menu}\n");
        var shot = Path.Combine(_dir, $"{menu}-{width}x{height}.png");
        var run = Xvfb.RunGame(["--seed", "3", "--frames", "30", "--input", script, "--screenshot", shot, "--at-frame", "25", "--data-dir", data], _dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var png = PngPixels.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Where a canvas point (1080 × 1920, y down) lands in the window.
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float left = (width - 1080 * scale) / 2, top = (height - 1920 * scale) / 2;
        (int X, int Y) At(float cx, float cy) => ((int)(left + cx * scale), (int)(top + cy * scale));

        // The box in its colour, near its corners and edges.
        foreach (var (cx, cy) in new[] { (bx + 20, by + 20), (bx + bw - 20, by + 20), (bx + 20, by + bh - 20), (bx + bw - 20, by + bh - 20), (bx + 20, by + bh / 2) })
        {
            var (x, y) = At(cx, cy);
            var p = png[x, y];
            Assert.True(Math.Abs(p.R - 31) < 12 && Math.Abs(p.G - 41) < 12 && Math.Abs(p.B - 66) < 14, $"({x}, {y}) is {p}, not the box of {menu}");
        }
        // The title in white inside the box, and no white just right of the box on its line.
        var (tx0, ty0) = At(340, titleY - 50);
        var (tx1, ty1) = At(740, titleY + 50);
        int title = 0;
        for (int y = ty0; y < ty1; y++)
            for (int x = tx0; x < tx1; x++)
                if (IsWhite(png[x, y])) title++;
        Assert.True(title > 30, $"only {title} white pixels of the title");
        var (ox0, _) = At(bx + bw + 4, 0);
        var (ox1, _) = At(1080, 0);
        for (int y = ty0; y < ty1; y++)
            for (int x = ox0; x < ox1; x++)
                Assert.False(IsWhite(png[x, y]), $"white at ({x}, {y}), right of the box");
        // Nothing on the letterbox bars: every pixel there is the bars' colour.
        var bar = png[0, 0];
        if (left >= 2 || top >= 2)
            for (int y = 0; y < height; y += 3)
                for (int x = 0; x < width; x += 3)
                {
                    bool onBar = x < left - 1 || x > width - left || y < top - 1 || y > height - top;
                    if (onBar) Assert.Equal(bar, png[x, y]);
                }
    }
}
