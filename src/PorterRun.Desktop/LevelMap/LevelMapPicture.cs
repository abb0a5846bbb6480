using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Font = Raylib_cs.Font;
using EngineColor = PorterRun.Engine.Assets.Color;

namespace PorterRun.Desktop.LevelMap;

/// <summary>A legend entry: its text and how its shapes are drawn. Shapes are drawn in legend
/// order; <paramref name="Surrounding"/> ones (water, banks, trees) do not size the map.</summary>
public sealed record MapStyle(string Legend, EngineColor Fill, MapGlyph Glyph = MapGlyph.Area, EngineColor? Edge = null, float Alpha = 1f, bool Surrounding = false);

/// <summary>One thing on the map: a rectangle on the ground (engine x, z) turned by the world
/// direction of its own x axis, with an optional label drawn on it.</summary>
public readonly record struct MapShape(MapStyle Style, Vector2 Center, Vector2 Half, Vector2 Right, string? Label = null);

/// <summary>A labelled point on the path: bad ones in red, the others in green.</summary>
public readonly record struct MapEvent(Vector2 At, string Text, bool Bad);

/// <summary>A tick across the path at <paramref name="At"/> (the path heading <paramref name="Along"/>), with an optional label.</summary>
public readonly record struct MapTick(Vector2 At, Vector2 Along, string? Label);

/// <summary>A warning marked on the ground: a triangle and its text.</summary>
public readonly record struct MapFlag(Vector2 At, string Text);

/// <summary>One panel of the map: the ground around <paramref name="Origin"/> turned so that
/// <paramref name="Up"/> runs up the page. A ground point p sits in the panel at
/// (dot(p − Origin, right of Up), dot(p − Origin, Up)), and the panel shows <paramref name="Min"/>
/// to <paramref name="Max"/> of that; a long one is cut into columns.</summary>
public sealed record MapPanel(string Title, Vector2 Origin, Vector2 Up, Vector2 Min, Vector2 Max)
{
    public Vector2 Right => new(Up.Y, -Up.X);

    public Vector2 ToPanel(Vector2 ground) => new(Vector2.Dot(ground - Origin, Right), Vector2.Dot(ground - Origin, Up));
}

/// <summary>The legend's words for the marks that are not shapes.</summary>
public sealed record MapWords(string Path, string Ticks, string Start, string Bad, string Good, string Flag);

/// <summary>Everything a level map draws.</summary>
public sealed record LevelMapData(string Title, string Summary, List<MapShape> Shapes, List<Vector2> BotPath, List<MapEvent> Events, Vector2? Start,
    IReadOnlyList<MapStyle> Legend, MapStyle Background, IReadOnlyList<MapPanel> Panels, List<MapTick> Ticks, List<MapFlag> Flags, MapWords Words);

/// <summary>
/// A top-down picture drawn from what it is given: panels of ground, each turned so its way runs
/// up the page, with shapes in their styles and labels, a path with ticks, marked points,
/// warnings and a legend. Drawn off screen in a hidden window and written as a PNG.
/// </summary>
public static class LevelMapPicture
{
    // The columns' width together: the picture stays within what the software renderer draws into.
    private const float MaxColumnsWidth = 3600f;
    private const float MaxPixelsPerUnit = 20f, MaxColumnHeight = 1800f, Margin = 36f, HeaderHeight = 110f, LegendWidth = 340f, ColumnGap = 28f, ColumnTitle = 30f;
    private static float LegendHeight(LevelMapData data) => data.Legend.Count * 34 + 270;

    private static readonly RlColor PathColor = Hex("#1B2A4A"), Ink = Hex("#22252B"), Paper = Hex("#EAF3F7"), FlagColor = Hex("#FFD23F");

    /// <summary>Draws <paramref name="data"/> and writes it to <paramref name="path"/> (PNG).
    /// Opens and closes its own hidden window: call with no other window open.</summary>
    /// <summary>The picture's scale and size: pixels per metre, the width its columns take, and
    /// the whole picture's width and height.</summary>
    public readonly record struct Layout(float PixelsPerUnit, float ColumnsWidth, int Width, int Height);

    public static Layout LayoutOf(LevelMapData data) => LayoutOf(data, Columns(data.Panels));

    private static Layout LayoutOf(LevelMapData data, List<Column> columns)
    {
        float longest = columns.Max(c => c.To - c.From);
        float across = columns.Sum(c => c.Panel.Max.X - c.Panel.Min.X);
        // However wide the road, the columns together stay within a texture a GPU is sure to take.
        float ppu = MathF.Min(MaxPixelsPerUnit, MathF.Min(MaxColumnHeight / longest, MaxColumnsWidth / MathF.Max(across, 1e-3f)));
        float columnsWidth = columns.Sum(c => MathF.Ceiling((c.Panel.Max.X - c.Panel.Min.X) * ppu) + ColumnGap);
        int width = (int)(Margin + columnsWidth + LegendWidth + Margin);
        int legendH = (int)(HeaderHeight + Margin + LegendHeight(data) + Margin);
        int height = (int)MathF.Max(HeaderHeight + Margin + ColumnTitle + MathF.Ceiling(longest * ppu) + Margin, legendH);
        return new Layout(ppu, columnsWidth, width, height);
    }

    public static void Save(LevelMapData data, string path, string? contentRoot)
    {
        var columns = Columns(data.Panels);
        var (ppu, columnsWidth, width, height) = LayoutOf(data, columns);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Porter Run level map");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (OpenGL 3.3 is needed)");
        try
        {
            using var fonts = new FontLibrary(contentRoot);
            var target = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Paper);
            float top = HeaderHeight + Margin + ColumnTitle;
            float left = Margin;
            foreach (var column in columns)
            {
                var panel = column.Panel;
                int colW = (int)MathF.Ceiling((panel.Max.X - panel.Min.X) * ppu), colH = (int)MathF.Ceiling((column.To - column.From) * ppu);
                Raylib.DrawTextEx(fonts.Default, column.Title, new Vector2(left, top - ColumnTitle + 4), 20, 0, Ink);
                // Ground (x, z) to picture pixels: the panel's Up runs up the page.
                float x0 = left, z1 = column.To;
                Vector2 ToPx(Vector2 w)
                {
                    var q = panel.ToPanel(w);
                    return new(x0 + (q.X - panel.Min.X) * ppu, top + (z1 - q.Y) * ppu);
                }
                Raylib.BeginScissorMode((int)left, (int)top, colW, colH);
                // Beyond the track there is only water, as in the game.
                Raylib.DrawRectangle((int)left, (int)top, colW, colH, Rl(data.Background.Fill));
                DrawMap(data, fonts.Default, ToPx, ppu, left + colW / 2f);
                Raylib.EndScissorMode();
                Raylib.DrawRectangleLinesEx(new Rectangle(left, top, colW, colH), 1.5f, Ink.WithAlpha(0.6f));
                left += colW + ColumnGap;
            }
            DrawHeader(data, fonts.Default, width);
            DrawLegend(data, fonts.Default, Margin + columnsWidth, HeaderHeight + Margin);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            if (!written) throw new IOException($"could not write the level map {full}");
        }
        finally { Raylib.CloseWindow(); }
    }

    private readonly record struct Column(MapPanel Panel, float From, float To, string Title);

    /// <summary>The panels cut into columns read left to right, each running up the page and
    /// overlapping the next of its panel a little, so that the track is wide enough to read.</summary>
    private static List<Column> Columns(IReadOnlyList<MapPanel> panels)
    {
        float total = panels.Sum(p => p.Max.Y - p.Min.Y), across = panels.Max(p => p.Max.X - p.Min.X);
        int wanted = Math.Clamp((int)MathF.Round(MathF.Sqrt(total / (across * 1.6f))), panels.Count, panels.Count + 6);
        float slice = total / wanted;
        var columns = new List<Column>();
        foreach (var panel in panels)
        {
            float length = panel.Max.Y - panel.Min.Y;
            int n = Math.Max(1, (int)MathF.Round(length / slice));
            float part = length / n;
            for (int i = 0; i < n; i++)
            {
                float from = panel.Min.Y + i * part - (i > 0 ? 1f : 0f), to = panel.Min.Y + (i + 1) * part + (i < n - 1 ? 1f : 0f);
                string title = n > 1 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{panel.Title} {i + 1}/{n}") : panel.Title;
                columns.Add(new Column(panel, from, to, title));
            }
        }
        return columns;
    }

    private static Vector2[] Corners(in MapShape s)
    {
        var r = s.Right * s.Half.X;
        var f = new Vector2(-s.Right.Y, s.Right.X) * s.Half.Y;
        return [s.Center - r - f, s.Center + r - f, s.Center + r + f, s.Center - r + f];
    }

    private static void DrawMap(LevelMapData data, Font font, Func<Vector2, Vector2> toPx, float ppu, float middle)
    {
        var rank = new Dictionary<MapStyle, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < data.Legend.Count; i++) rank.TryAdd(data.Legend[i], i);
        var order = data.Shapes.OrderBy(s => rank.GetValueOrDefault(s.Style, data.Legend.Count)).ToList();
        foreach (var s in order)
        {
            var style = s.Style;
            var color = Rl(style.Fill);
            var edge = style.Edge is { } e ? Rl(e) : (RlColor?)null;
            var px = Corners(s).Select(toPx).ToArray();
            switch (style.Glyph)
            {
                case MapGlyph.Disc:
                    Raylib.DrawCircleV(toPx(s.Center), MathF.Max(2f, s.Half.X * ppu * 0.6f), color);
                    break;
                case MapGlyph.Dot:
                    {
                        var c = toPx(s.Center);
                        Raylib.DrawCircleV(c, MathF.Max(3.5f, 0.32f * ppu), color);
                        Raylib.DrawCircleLinesV(c, MathF.Max(3.5f, 0.32f * ppu), edge ?? Ink);
                        break;
                    }
                case MapGlyph.Ring:
                    {
                        var c = toPx(s.Center);
                        float r = MathF.Max(s.Half.X, s.Half.Y) * ppu;
                        Raylib.DrawCircleV(c, r, color.WithAlpha(0.35f));
                        Raylib.DrawCircleLinesV(c, r, color);
                        Raylib.DrawCircleV(c, MathF.Max(3, r * 0.25f), color);
                        break;
                    }
                case MapGlyph.EdgedArea:
                    Quad(px, color.WithAlpha(style.Alpha));
                    Outline(px, edge ?? Ink, 1.5f);
                    break;
                case MapGlyph.FaintArea:
                    Quad(px, color.WithAlpha(style.Alpha));
                    Outline(px, edge ?? color, 2);
                    break;
                default:
                    Quad(px, color.WithAlpha(style.Alpha));
                    break;
            }
        }
        // Labels over every shape, so that none is covered by the next.
        foreach (var s in order)
        {
            if (s.Label is not { } label) continue;
            var c = toPx(s.Center);
            // As large as fits across the shape (gates stand side by side), within 14..22 px.
            float across = 2 * s.Half.X * ppu;
            float size = Math.Clamp(across / (0.62f * label.Length + 0.2f), 14, 22);
            var m = Raylib.MeasureTextEx(font, label, size, 0);
            var at = c - m / 2;
            Raylib.DrawTextEx(font, label, at + new Vector2(1, 1), size, 0, Ink);
            Raylib.DrawTextEx(font, label, at, size, 0, RlColor.White);
        }

        // The path, its ticks, and what happened on the way.
        var path = data.BotPath;
        for (int i = 1; i < path.Count; i++) Raylib.DrawLineEx(toPx(path[i - 1]), toPx(path[i]), 3f, PathColor);
        foreach (var tick in data.Ticks)
        {
            var p = toPx(tick.At);
            var along = toPx(tick.At + tick.Along) - p;
            var across = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
            Raylib.DrawLineEx(p - across * 7, p + across * 7, 2.5f, PathColor);
            if (tick.Label is { } label)
            {
                var m = Raylib.MeasureTextEx(font, label, 15, 0);
                var at = p + across * (p.X <= middle ? -1 : 1) * 10;
                if (p.X <= middle) at.X -= m.X;
                Raylib.DrawTextEx(font, label, at - new Vector2(0, m.Y / 2), 15, 0, PathColor);
            }
        }
        foreach (var flag in data.Flags)
        {
            var p = toPx(flag.At);
            Raylib.DrawTriangle(p + new Vector2(0, -11), p + new Vector2(-10, 8), p + new Vector2(10, 8), FlagColor);
            Raylib.DrawTriangleLines(p + new Vector2(0, -11), p + new Vector2(-10, 8), p + new Vector2(10, 8), Ink);
            var m = Raylib.MeasureTextEx(font, flag.Text, 15, 0);
            var at = p.X <= middle ? new Vector2(p.X + 13, p.Y - 8) : new Vector2(p.X - 13 - m.X, p.Y - 8);
            Raylib.DrawRectangleRounded(new Rectangle(at.X - 3, at.Y - 1, m.X + 6, m.Y + 2), 0.3f, 4, FlagColor.WithAlpha(0.9f));
            Raylib.DrawTextEx(font, flag.Text, at, 15, 0, Ink);
        }
        if (data.Start is { } start)
        {
            var p = toPx(start);
            Raylib.DrawTriangle(p + new Vector2(0, -12), p + new Vector2(-9, 8), p + new Vector2(9, 8), Hex("#1E9E4A"));
        }
        if (path.Count > 0)
        {
            var end = toPx(path[^1]);
            Raylib.DrawCircleV(end, 7f, PathColor);
            Raylib.DrawCircleV(end, 3.5f, RlColor.White);
        }
        var taken = new List<Rectangle>();
        foreach (var e in data.Events)
        {
            var p = toPx(e.At);
            var color = e.Bad ? Hex("#D62828") : Hex("#1E7F45");
            Raylib.DrawCircleV(p, 5f, color);
            // Labels toward the column's middle, nudged apart when events come close together.
            var m = Raylib.MeasureTextEx(font, e.Text, 16, 0);
            var at = p.X <= middle ? new Vector2(p.X + 10, p.Y - 9) : new Vector2(p.X - 10 - m.X, p.Y - 9);
            // Moved up until it covers no label drawn before it.
            for (int guard = 0; guard < 20 && taken.Any(r => Raylib.CheckCollisionRecs(r, new Rectangle(at.X - 3, at.Y - 1, m.X + 6, m.Y + 2))); guard++) at.Y -= 18;
            taken.Add(new Rectangle(at.X - 3, at.Y - 1, m.X + 6, m.Y + 2));
            Raylib.DrawRectangleRounded(new Rectangle(at.X - 3, at.Y - 1, m.X + 6, m.Y + 2), 0.3f, 4, RlColor.White.WithAlpha(0.85f));
            Raylib.DrawTextEx(font, e.Text, at, 16, 0, color);
        }
    }

    private static void DrawHeader(LevelMapData data, Font font, int width)
    {
        Raylib.DrawRectangle(0, 0, width, (int)HeaderHeight - 10, Hex("#24324A"));
        Raylib.DrawTextEx(font, data.Title, new Vector2(Margin, 16), 38, 0, RlColor.White);
        Raylib.DrawTextEx(font, data.Summary, new Vector2(Margin, 60), 22, 0, Hex("#D6E4F5"));
    }

    private static void DrawLegend(LevelMapData data, Font font, float x, float y)
    {
        Raylib.DrawRectangleRounded(new Rectangle(x, y, LegendWidth - 8, LegendHeight(data)), 0.04f, 6, RlColor.White);
        float row = y + 16;
        Raylib.DrawTextEx(font, "Legend", new Vector2(x + 16, row), 26, 0, Ink);
        row += 40;
        foreach (var style in data.Legend)
        {
            var (label, color) = (style.Legend, Rl(style.Fill));
            var swatch = new Rectangle(x + 16, row, 34, 22);
            if (style.Glyph is MapGlyph.Dot or MapGlyph.Ring or MapGlyph.Disc)
            {
                Raylib.DrawCircleV(new Vector2(swatch.X + 17, swatch.Y + 11), 9, color);
                Raylib.DrawCircleLinesV(new Vector2(swatch.X + 17, swatch.Y + 11), 9, Ink);
            }
            else
            {
                Raylib.DrawRectangleRec(swatch, color);
                Raylib.DrawRectangleLinesEx(swatch, 1, Ink.WithAlpha(0.5f));
            }
            Raylib.DrawTextEx(font, label, new Vector2(x + 62, row), 20, 0, Ink);
            row += 34;
        }
        row += 8;
        var words = data.Words;
        Raylib.DrawLineEx(new Vector2(x + 16, row + 11), new Vector2(x + 50, row + 11), 3, PathColor);
        Raylib.DrawTextEx(font, words.Path, new Vector2(x + 62, row), 20, 0, Ink);
        row += 34;
        Raylib.DrawLineEx(new Vector2(x + 16, row + 11), new Vector2(x + 50, row + 11), 3, PathColor);
        Raylib.DrawLineEx(new Vector2(x + 33, row + 4), new Vector2(x + 33, row + 18), 2.5f, PathColor);
        Raylib.DrawTextEx(font, words.Ticks, new Vector2(x + 62, row), 20, 0, Ink);
        row += 34;
        Raylib.DrawTriangle(new Vector2(x + 33, row), new Vector2(x + 24, row + 20), new Vector2(x + 42, row + 20), Hex("#1E9E4A"));
        Raylib.DrawTextEx(font, words.Start, new Vector2(x + 62, row), 20, 0, Ink);
        row += 34;
        Raylib.DrawCircleV(new Vector2(x + 33, row + 11), 5, Hex("#D62828"));
        Raylib.DrawTextEx(font, words.Bad, new Vector2(x + 62, row), 20, 0, Hex("#D62828"));
        row += 34;
        Raylib.DrawCircleV(new Vector2(x + 33, row + 11), 5, Hex("#1E7F45"));
        Raylib.DrawTextEx(font, words.Good, new Vector2(x + 62, row), 20, 0, Hex("#1E7F45"));
        row += 34;
        Raylib.DrawTriangle(new Vector2(x + 33, row), new Vector2(x + 23, row + 19), new Vector2(x + 43, row + 19), FlagColor);
        Raylib.DrawTriangleLines(new Vector2(x + 33, row), new Vector2(x + 23, row + 19), new Vector2(x + 43, row + 19), Ink);
        Raylib.DrawTextEx(font, words.Flag, new Vector2(x + 62, row), 20, 0, Ink);
    }

    private static void Quad(Vector2[] p, RlColor color)
    {
        // Both windings, so the quad shows whichever way its corners turn on screen.
        Raylib.DrawTriangle(p[0], p[1], p[2], color);
        Raylib.DrawTriangle(p[0], p[2], p[3], color);
        Raylib.DrawTriangle(p[0], p[2], p[1], color);
        Raylib.DrawTriangle(p[0], p[3], p[2], color);
    }

    private static void Outline(Vector2[] p, RlColor color, float thick)
    {
        for (int i = 0; i < 4; i++) Raylib.DrawLineEx(p[i], p[(i + 1) % 4], thick, color);
    }

    private static RlColor Rl(EngineColor c) => SceneRenderer.ToRl(c);

    private static RlColor Hex(string hex) => SceneRenderer.ToRl(Engine.Assets.Color.FromHex(hex));

    private static RlColor WithAlpha(this RlColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(a * 255), 0, 255));
}
