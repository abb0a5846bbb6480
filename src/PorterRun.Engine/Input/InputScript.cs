using System.Globalization;

namespace PorterRun.Engine;

public enum InputEventKind { Update, Up, Click, Key }

/// <summary>One scripted input event: at frame <see cref="Frame"/> (counted from 0 at boot).</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, float Dx = 0, string Name = "")
{
    /// <summary>The event as a line of the script format.</summary>
    public string ToLine() => Kind switch
    {
        InputEventKind.Update => $"{Frame} update {Dx.ToString("R", CultureInfo.InvariantCulture)}",
        InputEventKind.Up => $"{Frame} up",
        InputEventKind.Click => $"{Frame} click {Name}",
        _ => $"{Frame} key {Name}",
    };
}

/// <summary>A malformed line of an input script; the message names the line.</summary>
public sealed class InputScriptException(string message) : FormatException(message);

/// <summary>
/// Scripted input, one event per line: <c>FRAME update DX</c> (finger 0 on the screen, moved DX
/// reference pixels; it stays down, still, in later frames until <c>FRAME up</c>),
/// <c>FRAME up</c>, <c>FRAME click NAME</c> (the active button on the node NAME),
/// <c>FRAME key KEY</c>. Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<long, List<InputEvent>> _byFrame = new();

    public IEnumerable<InputEvent> Events => _byFrame.Values.SelectMany(l => l);

    public void Add(InputEvent e)
    {
        if (!_byFrame.TryGetValue(e.Frame, out var list)) _byFrame[e.Frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    public IReadOnlyList<InputEvent> EventsAt(long frame) =>
        _byFrame.TryGetValue(frame, out var list) ? list : Array.Empty<InputEvent>();

    public static InputScript Parse(TextReader reader, string sourceName = "input")
    {
        var script = new InputScript();
        string? line;
        int number = 0;
        while ((line = reader.ReadLine()) is not null)
        {
            number++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            script.Add(ParseLine(text, number, sourceName));
        }
        return script;
    }

    public static InputScript Parse(string text, string sourceName = "input") => Parse(new StringReader(text), sourceName);

    private static InputEvent ParseLine(string text, int number, string source)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string Where() => $"{source}:{number}: ";
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            throw new InputScriptException($"{Where()}\"{parts[0]}\" is not a frame number (a whole number ≥ 0)");
        if (parts.Length < 2) throw new InputScriptException($"{Where()}missing event after the frame number (update, up, click or key)");
        switch (parts[1])
        {
            case "update":
                if (parts.Length != 3) throw new InputScriptException($"{Where()}\"update\" takes one number, the finger's horizontal movement");
                if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx) || !float.IsFinite(dx))
                    throw new InputScriptException($"{Where()}\"{parts[2]}\" is not a number");
                return new InputEvent(frame, InputEventKind.Update, dx);
            case "up":
                if (parts.Length != 2) throw new InputScriptException($"{Where()}\"up\" takes nothing after it");
                return new InputEvent(frame, InputEventKind.Up);
            case "click":
            case "key":
                if (parts.Length != 3) throw new InputScriptException($"{Where()}\"{parts[1]}\" takes one name");
                return new InputEvent(frame, parts[1] == "click" ? InputEventKind.Click : InputEventKind.Key, 0, parts[2]);
            default:
                throw new InputScriptException($"{Where()}unknown event \"{parts[1]}\" (expected update, up, click or key)");
        }
    }
}

/// <summary>Turns an input script into each frame's <see cref="InputState"/>.</summary>
public sealed class ScriptedInput
{
    private readonly InputScript _script;
    private bool _fingerDown;

    public ScriptedInput(InputScript script) => _script = script;

    /// <summary>Extra events for this frame (autoplay, tests), applied after the script's.</summary>
    public List<InputEvent> Injected { get; } = new();

    private long _keysTakenFor = long.MinValue;

    /// <summary>Moves the key presses of <paramref name="frame"/> (the script's, then injected
    /// ones) into <paramref name="into"/>, once: the window host offers them to its own keys
    /// before the frame steps, and a later <see cref="Fill"/> of the same frame leaves them out.</summary>
    public void TakeKeys(long frame, List<string> into)
    {
        if (_keysTakenFor == frame) return;
        _keysTakenFor = frame;
        foreach (var e in _script.EventsAt(frame))
            if (e.Kind == InputEventKind.Key) into.Add(e.Name);
        for (int i = 0; i < Injected.Count; i++)
        {
            if (Injected[i].Kind != InputEventKind.Key) continue;
            into.Add(Injected[i].Name);
            Injected.RemoveAt(i--);
        }
    }

    public void Fill(InputState input, long frame)
    {
        bool keysTaken = _keysTakenFor == frame;
        input.Clear();
        float dx = 0;
        bool updated = false, up = false;
        void Apply(InputEvent e)
        {
            switch (e.Kind)
            {
                case InputEventKind.Update: dx = e.Dx; updated = true; up = false; break;
                case InputEventKind.Up: up = true; updated = false; break;
                case InputEventKind.Click: input.ButtonClicks.Add(e.Name); break;
                case InputEventKind.Key: if (!keysTaken) input.KeysPressed.Add(e.Name); break;
            }
        }
        foreach (var e in _script.EventsAt(frame)) Apply(e);
        foreach (var e in Injected) Apply(e);
        Injected.Clear();

        if (updated) _fingerDown = true;
        if (_fingerDown && !up)
        {
            var delta = updated ? dx : 0f;
            input.Fingers.Add(new FingerSample(0, new System.Numerics.Vector2(InputState.ReferenceWidth / 2, InputState.ReferenceHeight * 0.75f), new System.Numerics.Vector2(delta, 0)));
            input.PointerDeltaX = delta;
        }
        if (up && _fingerDown)
        {
            _fingerDown = false;
            input.FingersUp.Add(0);
        }
    }
}
