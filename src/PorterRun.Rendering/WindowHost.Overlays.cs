/*
 * Draws the host's own panels over the frame and keeps the frame-time history behind the fps
 * figure. RecordFrameTime feeds a ring of durations, MeasuredFps averages it on demand and
 * DrawStats prints the result. DrawOverlays is the way in and picks the panels from flags that the
 * host keys toggle. Layout numbers are design units multiplied by the viewport scale, so the
 * panels keep their proportions at any scale.
 */
using System.Globalization;
using System.Numerics;
using PorterRun.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Rendering;

// The pause overlay (Esc) and the stats overlay (F3), drawn over the canvas in window pixels.
public sealed partial class WindowHost
{
    private readonly double[] _frameTimes = new double[60];
    private int _frameTimeIndex, _frameTimeCount;

    /// <summary>
    /// Until the ring is full, slots 0 to count - 1 are the filled ones; after that the oldest
    /// entry is overwritten. MeasuredFps relies on this when it sums from slot 0 without looking at
    /// the index.
    /// </summary>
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
            // Count over total time, not a mean of per-frame rates, so a slow frame weighs by its
            // length: 59 frames of 10 ms and one of 410 ms add up to 1 s and give 60.
            return sum <= 0 ? 0 : _frameTimeCount / sum;
        }
    }

    private void DrawOverlays(World world)
    {
        float s = _viewport.Scale;
        DrawReloadNote();
        if (_paused) DrawPauseOverlay(s);
        // Over the pause overlay too: a paused frame is a good moment to read the figures.
        if (_showStats) DrawStats(world, s);
    }

    private void DrawPauseOverlay(float s)
    {
        Raylib.DrawRectangle((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height, new RlColor((byte)0, (byte)0, (byte)0, (byte)140));
        float boxW = 720 * s, boxH = 420 * s;
        var box = new Rectangle(_viewport.X + (_viewport.Width - boxW) / 2, _viewport.Y + (_viewport.Height - boxH) / 2, boxW, boxH);
        Raylib.DrawRectangleRounded(box, 0.18f, 12, new RlColor((byte)30, (byte)42, (byte)66, (byte)235));
        DrawCentredText("Paused", box.Y + 120 * s, 110 * s, RlColor.White);
        DrawCentredText("Esc  resume", box.Y + 250 * s, 52 * s, new RlColor((byte)210, (byte)225, (byte)245, (byte)255));
        DrawCentredText("Q  quit", box.Y + 330 * s, 52 * s, new RlColor((byte)210, (byte)225, (byte)245, (byte)255));
    }

    private void DrawStats(World world, float s)
    {
        var clock = world.Clock;
        // A missing Level delegate and one that returns null both end as null here, and print as a
        // dash.
        var level = _options.Level?.Invoke();
        var lines = new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"{MeasuredFps:0} fps   {LastWorkMs:0.0} ms"),
            string.Create(CultureInfo.InvariantCulture, $"physics steps {clock.PhysicsStepsThisFrame}"),
            string.Create(CultureInfo.InvariantCulture, $"objects {world.ObjectCount}   meshes {_scene.DrawnMeshes} ({_scene.DrawCalls} draws)"),
            string.Create(CultureInfo.InvariantCulture, $"level {(level is int n ? n.ToString(CultureInfo.InvariantCulture) : "-")}   seed {_options.Seed}"),
            string.Create(CultureInfo.InvariantCulture, $"frame {clock.FrameCount}   time scale {clock.TimeScale:0.##}"),
        };
        float size = 38 * s, pad = 16 * s, lineH = size * 1.2f;
        // The panel starts half a pad outside the text and is one pad taller: at scale 1, five
        // lines of 45.6 plus 16 make 244 pixels.
        Raylib.DrawRectangle((int)(_viewport.X + pad / 2), (int)(_viewport.Y + pad / 2), (int)(560 * s), (int)(lines.Length * lineH + pad), new RlColor((byte)0, (byte)0, (byte)0, (byte)150));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawTextEx(_fonts.Default, lines[i], new Vector2(_viewport.X + pad, _viewport.Y + pad + i * lineH), size, 0, RlColor.White);
    }

    /// <summary>
    /// centreY is the middle of the text line, so half the measured height is taken off to get the
    /// top edge Raylib draws from.
    /// </summary>
    private void DrawCentredText(string text, float centreY, float size, RlColor color)
    {
        var m = Raylib.MeasureTextEx(_fonts.Default, text, size, 0);
        var at = new Vector2(_viewport.X + (_viewport.Width - m.X) / 2, centreY - m.Y / 2);
        Raylib.DrawTextEx(_fonts.Default, text, at, size, 0, color);
    }
}
