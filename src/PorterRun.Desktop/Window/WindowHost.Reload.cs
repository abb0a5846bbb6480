using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PorterRun.Desktop.Window;

// F5: the level designer's hot reload. The app supplies what reloading means; the host asks for
// it between frames and shows the outcome: a short note when it worked, the problem's one line
// (kept up until a reload works) when a file is broken and the game goes on with what it had.
public sealed partial class WindowHost
{
    private bool _reloadRequested;
    private string? _reloadNote;
    private bool _reloadFailed;
    private long _reloadNoteAt;
    // The note's lines, wrapped once per note and text size rather than every frame it stays up.
    private List<string>? _reloadLines;
    private float _reloadLinesSize, _reloadLinesWidth;

    /// <summary>Reloads the content and restarts the level; returns null when done, else the
    /// one-line problem. Null here: F5 does nothing.</summary>
    public Func<string?>? ContentReloader { get; set; }

    /// <summary>Why F5 is refused in this run (a recording or replay must not change under it); null allows it.</summary>
    public string? ReloadRefusal { get; set; }

    /// <summary>The line the reload note shows now (null when none).</summary>
    public string? ReloadNote => _reloadNote;

    private void RunPendingReload()
    {
        if (!_reloadRequested) return;
        _reloadRequested = false;
        if (ContentReloader is null) return;
        if (ReloadRefusal is { } refusal) { ShowReloadNote(refusal, failed: true); return; }
        var problem = ContentReloader();
        if (problem is null)
        {
            _scene.Scenery.Invalidate();
            _scene.ReleaseContentCopies();
            ShowReloadNote("Content reloaded: level restarted", failed: false);
        }
        else ShowReloadNote(problem, failed: true);
        // The time spent reading files says nothing about the frame rate.
        _timer.AfterGap();
    }

    private void ShowReloadNote(string text, bool failed)
    {
        _reloadNote = text;
        _reloadFailed = failed;
        _reloadNoteAt = Stopwatch.GetTimestamp();
        _reloadLines = null;
    }

    private void DrawReloadNote()
    {
        if (_reloadNote is null) return;
        // A success fades after two seconds; a problem stays until a reload works.
        if (!_reloadFailed && Stopwatch.GetElapsedTime(_reloadNoteAt).TotalSeconds > 2.0) { _reloadNote = null; return; }
        float s = _viewport.Scale, pad = 18 * s, size = 34 * s;
        float width = _viewport.Width - 2 * pad;
        if (_reloadLines is null || size != _reloadLinesSize || width != _reloadLinesWidth)
        {
            _reloadLines = Wrap(_reloadFailed ? "F5: " + _reloadNote : _reloadNote, size, width - 2 * pad);
            (_reloadLinesSize, _reloadLinesWidth) = (size, width);
        }
        var lines = _reloadLines;
        float lineH = size * 1.25f;
        var box = new Rectangle(_viewport.X + pad, _viewport.Y + 330 * s, width, lines.Count * lineH + 2 * pad);
        var back = _reloadFailed ? new RlColor((byte)150, (byte)28, (byte)28, (byte)230) : new RlColor((byte)24, (byte)110, (byte)60, (byte)220);
        Raylib.DrawRectangleRounded(box, 0.2f, 8, back);
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(_fonts.Default, lines[i], new Vector2(box.X + pad, box.Y + pad + i * lineH), size, 0, RlColor.White);
    }

    /// <summary>Breaks a long problem line into lines that fit the view (at spaces and slashes).</summary>
    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(_fonts.Default, candidate, size, 0).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
