using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.App;

/// <summary>
/// Writes the input a run received (the window's mouse and keys, or what the autoplayer injected
/// on either host) as an <c>--input</c> file, so replaying it headless with the same seed and
/// fixed frame times repeats the run. Each frame's input is read once it is on the world. Finger 0
/// becomes "update" lines (the first frame down, and every frame it moves) and "up" lines;
/// game keys become "key" lines; canvas clicks become "click" lines naming the button's node,
/// found through <see cref="ClickTarget"/> (the app uses the engine's hit test, before the frame
/// steps, so the button is the one the click will reach).
/// </summary>
public sealed class InputRecorder
{
    private readonly List<string> _lines = ["# recorded by Porter Run: FRAME update DX | FRAME up | FRAME click NAME | FRAME key KEY"];
    private bool _down;

    /// <summary>The node name of the button a click at a canvas point would press, or null for
    /// none. Without it, clicks are kept only as comments.</summary>
    public Func<World, Vector2, string?>? ClickTarget { get; set; }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The level stored when the recording began: the replay must start there too.</summary>
    public int StartLevel { get; set; } = 1;

    /// <summary>Key presses are written by <see cref="Key"/> instead of <see cref="Capture"/>
    /// (the window, whose host dispatches every press, its own keys and paused ones included).</summary>
    public bool KeysFromHost { get; set; }

    /// <summary>Records one key press of frame <paramref name="frame"/> as the host dispatched it.</summary>
    public void Key(long frame, string key) => _lines.Add(new InputEvent(frame, InputEventKind.Key, 0, key).ToLine());

    /// <summary>Records the input of frame <paramref name="frame"/>.</summary>
    public void Capture(long frame, InputState input, World world)
    {
        if (input.FingersUp.Contains(0) && _down)
        {
            _lines.Add(new InputEvent(frame, InputEventKind.Up).ToLine());
            _down = false;
        }
        foreach (var f in input.Fingers)
        {
            if (f.Id != 0) continue;
            if (!_down || f.ScreenDelta.X != 0) _lines.Add(new InputEvent(frame, InputEventKind.Update, f.ScreenDelta.X).ToLine());
            _down = true;
        }
        foreach (var name in input.ButtonClicks) _lines.Add(new InputEvent(frame, InputEventKind.Click, 0, name).ToLine());
        foreach (var p in input.PointerClicks)
        {
            var name = ClickTarget?.Invoke(world, p);
            _lines.Add(name is not null
                ? new InputEvent(frame, InputEventKind.Click, 0, name).ToLine()
                : FormattableString.Invariant($"# {frame} click at {p.X:0.#},{p.Y:0.#} (no button there)"));
        }
        if (!KeysFromHost)
            foreach (var key in input.KeysPressed) _lines.Add(new InputEvent(frame, InputEventKind.Key, 0, key).ToLine());
    }

    /// <summary>Writes the lines to <paramref name="path"/>, with <paramref name="note"/> (how to
    /// replay it) as a closing comment.</summary>
    public void Save(string path, string? note = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllLines(path, note is null ? _lines : _lines.Append("# " + note));
    }
}
