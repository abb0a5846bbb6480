using System.Globalization;
using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Desktop.Window;

// The pause menu (Esc, Start) and the stats overlay (F3), drawn over the canvas in window pixels.
public sealed partial class WindowHost
{
    private readonly double[] _frameTimes = new double[60];
    private int _frameTimeIndex, _frameTimeCount;
    private readonly string[] _statLines = new string[5];
    private int _menuPressRow = -1, _menuPressPart;

    private static readonly RlColor MenuBox = new((byte)30, (byte)42, (byte)66, (byte)240);
    private static readonly RlColor MenuRowColor = new((byte)52, (byte)70, (byte)104, (byte)255);
    private static readonly RlColor MenuText = new((byte)235, (byte)242, (byte)252, (byte)255);
    private static readonly RlColor MenuDim = new((byte)170, (byte)186, (byte)212, (byte)255);
    private static readonly RlColor FocusRing = new((byte)255, (byte)214, (byte)64, (byte)255);

    private void RecordFrameTime(double seconds)
    {
        _frameTimes[_frameTimeIndex] = seconds;
        _frameTimeIndex = (_frameTimeIndex + 1) % _frameTimes.Length;
        if (_frameTimeCount < _frameTimes.Length) _frameTimeCount++;
    }

    /// <summary>Frames per second over the last second of real time (measured here: Raylib's own
    /// figure can be wrong after the cap changes).</summary>
    public double MeasuredFps
    {
        get
        {
            if (_frameTimeCount == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _frameTimeCount; i++) sum += _frameTimes[i];
            return sum <= 0 ? 0 : _frameTimeCount / sum;
        }
    }

    private void DrawOverlays(World world)
    {
        float s = _viewport.Scale;
        DrawReloadNote();
        DrawMuteNote(world, s);
        if (_paused) DrawPauseMenu(s);
        // Over the pause menu too: a paused frame is a good moment to read the figures.
        if (_showStats) DrawStats(world, s);
    }

    // ---- pause menu -------------------------------------------------------------------------

    // The menu box's heading (taller while asking to confirm) and foot, in reference pixels.
    private float MenuHead => _menu.Confirming ? 330 : 230;
    private const float MenuFoot = 110;

    /// <summary>A row's height: 118 reference pixels, less when more rows than that allows must
    /// fit the portrait area.</summary>
    private float MenuRowHeight
    {
        get
        {
            float room = (1920 - 120 - MenuHead - MenuFoot) / (float)Math.Max(1, _menu.Rows.Count);
            return MathF.Min(118, room) * _viewport.Scale;
        }
    }

    /// <summary>The menu's box and its rows, in window pixels.</summary>
    private (Rectangle Box, float FirstRowY) MenuLayout()
    {
        float s = _viewport.Scale;
        int rows = _menu.Rows.Count;
        float boxW = 820 * s, head = MenuHead * s, foot = MenuFoot * s;
        float boxH = head + rows * MenuRowHeight + foot;
        var box = new Rectangle(_viewport.X + (_viewport.Width - boxW) / 2, _viewport.Y + (_viewport.Height - boxH) / 2, boxW, boxH);
        return (box, box.Y + head);
    }

    private Rectangle MenuRowRect(int i)
    {
        var (box, first) = MenuLayout();
        float s = _viewport.Scale;
        return new Rectangle(box.X + 50 * s, first + i * MenuRowHeight + 10 * s, box.Width - 100 * s, MenuRowHeight - 20 * s);
    }

    /// <summary>The − (−1) and + (+1) buttons at the ends of a volume row; 0 elsewhere.</summary>
    private int MenuRowPart(Rectangle row, Vector2 p)
    {
        float w = row.Height * 1.1f;
        if (p.X < row.X + w) return -1;
        if (p.X > row.X + row.Width - w) return 1;
        return 0;
    }

    private int MenuRowAt(Vector2 p)
    {
        for (int i = 0; i < _menu.Rows.Count; i++)
            if (Raylib.CheckCollisionPointRec(p, MenuRowRect(i))) return i;
        return -1;
    }

    /// <summary>The mouse on the pause menu: a row is chosen when the button is pressed and
    /// released on it (on the same − or + of a volume row).</summary>
    private void PauseMenuMouse()
    {
        var p = Raylib.GetMousePosition();
        int row = MenuRowAt(p);
        int part = row < 0 ? 0
            : _menu.Rows[row].Kind == PauseMenu.Row.Volume ? MenuRowPart(MenuRowRect(row), p)
            : _menu.Rows[row].Kind == PauseMenu.Row.Pages ? PagePartAt(MenuRowRect(row), p) : 0;
        // The ring follows the pointer when it moves, so mouse and keys show the same focus.
        var moved = Raylib.GetMouseDelta();
        if (row >= 0 && (moved.X != 0 || moved.Y != 0)) _menu.FocusOn(row);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { _menuPressRow = row; _menuPressPart = part; }
        if (!Raylib.IsMouseButtonReleased(MouseButton.Left)) return;
        bool same = row >= 0 && row == _menuPressRow && part == _menuPressPart;
        _menuPressRow = -1;
        if (!same) return;
        if (row >= 0 && _menu.Rows[row].Kind == PauseMenu.Row.Pages) Carry(_menu.ChoosePage(row, PagePartAt(MenuRowRect(row), p)));
        else Carry(_menu.Choose(row, part * PauseMenu.VolumeStep));
    }

    /// <summary>The player's text size: large text is drawn larger, never past its row or box.</summary>
    private float TextScale => _options.TextScale?.Invoke() ?? 1f;

    private void DrawPauseMenu(float s)
    {
        Raylib.DrawRectangle((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height, new RlColor((byte)0, (byte)0, (byte)0, (byte)150));
        var (box, _) = MenuLayout();
        Raylib.DrawRectangleRounded(box, 0.08f, 12, MenuBox);
        float t = TextScale, inside = box.Width - 80 * s;
        if (_menu.Confirming)
        {
            DrawCentredText("Reset progress?", box.Y + 110 * s, 88 * s * t, MenuText, inside);
            DrawCentredText("Gold, wardrobe and records", box.Y + 200 * s, 44 * s * t, MenuDim, inside);
            DrawCentredText("go: you start at level 1.", box.Y + 255 * s, 44 * s * t, MenuDim, inside);
        }
        else DrawCentredText("Paused", box.Y + 120 * s, 110 * s * t, MenuText, inside);

        var rows = _menu.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = MenuRowRect(i);
            Raylib.DrawRectangleRounded(r, 0.3f, 10, MenuRowColor);
            if (i == _menu.Focus)
                Raylib.DrawRectangleRoundedLinesEx(Grow(r, 6 * s), 0.3f, 10, MathF.Max(2, 8 * s), FocusRing);
            float cy = r.Y + r.Height / 2, size = MathF.Min(56 * s * t, r.Height * 0.8f), room = r.Width - 40 * s;
            var (kind, volume) = rows[i];
            if (kind == PauseMenu.Row.Volume)
            {
                var v = _menu.Volumes[volume];
                float w = r.Height * 1.1f;
                DrawTextAt("−", r.X + w / 2, cy, size * 1.2f, MenuText, centred: true);
                DrawTextAt("+", r.X + r.Width - w / 2, cy, size * 1.2f, MenuText, centred: true);
                DrawTextAt(v.Label, r.X + w + 10 * s, cy, size, MenuText, centred: false, r.Width / 2 - w);
                var pct = _menu.VolumeText(volume);
                var m = Raylib.MeasureTextEx(_fonts.Default, pct, size, 0);
                DrawTextAt(pct, r.X + r.Width - w - 10 * s - m.X, cy, size, MenuDim, centred: false);
            }
            else if (kind == PauseMenu.Row.Choice) DrawTextAt(_menu.Choices[volume].Line, r.X + r.Width / 2, cy, size, MenuText, centred: true, room);
            else if (kind == PauseMenu.Row.Pages) DrawPagesRow(r, cy, size, i == _menu.Focus);
            else DrawTextAt(MenuLabel(kind), r.X + r.Width / 2, cy, size, MenuText, centred: true, room);
        }
        var hint = _menu.Confirming ? "↑ ↓ choose   Enter confirm   Esc back" : "↑ ↓ choose   ← → change   Enter select";
        DrawCentredText(hint, box.Y + box.Height - 55 * s, 38 * s * t, MenuDim, inside);
    }

    private string MenuLabel(PauseMenu.Row kind) => kind switch
    {
        PauseMenu.Row.Resume => "Resume",
        PauseMenu.Row.Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen: on" : "Fullscreen: off",
        PauseMenu.Row.Restart => "Restart level",
        PauseMenu.Row.Reset => "Reset progress…",
        PauseMenu.Row.Quit => "Quit",
        PauseMenu.Row.ConfirmYes => "Yes, reset",
        PauseMenu.Row.ConfirmNo => "No, keep it",
        _ => "",
    };

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawTextAt(string text, float x, float centreY, float size, RlColor color, bool centred, float maxWidth = float.MaxValue)
    {
        var m = Fit(text, ref size, maxWidth);
        var at = new Vector2(MathF.Round(centred ? x - m.X / 2 : x), MathF.Round(centreY - m.Y / 2));
        Raylib.DrawTextEx(_fonts.Default, text, at, size, 0, color);
    }

    // ---- stats ------------------------------------------------------------------------------

    /// <summary>The stats overlay's lines now.</summary>
    internal string[] StatLines(World world)
    {
        var clock = world.Clock;
        var level = _options.Level?.Invoke();
        _statLines[0] = string.Create(CultureInfo.InvariantCulture, $"{MeasuredFps:0} fps  {LastWorkMs:0.0} ms");
        _statLines[1] = string.Create(CultureInfo.InvariantCulture, $"steps {clock.PhysicsStepsThisFrame}  objs {world.ObjectCount}");
        _statLines[2] = string.Create(CultureInfo.InvariantCulture, $"meshes {_scene.DrawnMeshes}/{_scene.DrawCalls}");
        _statLines[3] = string.Create(CultureInfo.InvariantCulture, $"level {(level is int n ? n.ToString(CultureInfo.InvariantCulture) : "-")}  seed {_options.Seed}");
        _statLines[4] = string.Create(CultureInfo.InvariantCulture, $"frame {clock.FrameCount}  x{clock.TimeScale:0.##}  v{_options.Version}");
        return _statLines;
    }

    /// <summary>Reference pixels from the top of the canvas to below the HUD's top row (progress
    /// bar, gold counter, level label).</summary>
    private const float BelowTopRow = 320f;

    /// <summary>In a box fitted to its widest line, in a small fixed size: in the bars beside or
    /// above the portrait view when it fits there, else at the left edge below the HUD's top
    /// row, so it covers neither the level label nor the progress bar at any window size.</summary>
    private void DrawStats(World world, float s)
    {
        var lines = StatLines(world);
        float size = MathF.Max(12f, 30 * s), pad = MathF.Max(4f, 10 * s), lineH = size * 1.15f;
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, Raylib.MeasureTextEx(_fonts.Default, line, size, 0).X);
        float w = width + 2 * pad, h = lines.Length * lineH + 2 * pad;
        var at = _viewport.X >= w + pad ? new Vector2(pad / 2, pad / 2)
            : _viewport.Y >= h + pad ? new Vector2(_viewport.X + pad / 2, pad / 2)
            : new Vector2(_viewport.X + pad / 2, _viewport.Y + BelowTopRow * s);
        var box = new Rectangle(at.X, at.Y, w, h);
        Raylib.DrawRectangleRec(box, new RlColor((byte)0, (byte)0, (byte)0, (byte)205));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawTextEx(_fonts.Default, lines[i], new Vector2(box.X + pad, box.Y + pad + i * lineH), size, 0, RlColor.White);
    }

    private void DrawCentredText(string text, float centreY, float size, RlColor color, float maxWidth = float.MaxValue)
    {
        var m = Fit(text, ref size, maxWidth);
        var at = new Vector2(_viewport.X + (_viewport.Width - m.X) / 2, centreY - m.Y / 2);
        Raylib.DrawTextEx(_fonts.Default, text, at, size, 0, color);
    }

    /// <summary>Measures <paramref name="text"/>, first making <paramref name="size"/> smaller if it
    /// would be wider than <paramref name="maxWidth"/>.</summary>
    private Vector2 Fit(string text, ref float size, float maxWidth)
    {
        var m = Raylib.MeasureTextEx(_fonts.Default, text, size, 0);
        if (m.X <= maxWidth || m.X <= 0) return m;
        size *= maxWidth / m.X;
        return Raylib.MeasureTextEx(_fonts.Default, text, size, 0);
    }
}
