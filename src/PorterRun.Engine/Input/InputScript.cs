using System.Globalization;

namespace PorterRun.Engine.Input;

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

    /// <summary>The frame of the script's last event, or null for an empty script.</summary>
    public long? LastFrame => _byFrame.Count > 0 ? _byFrame.Keys.Max() : null;

    public IReadOnlyList<InputEvent> EventsAt(long frame) =>
        _byFrame.TryGetValue(frame, out var list) ? list : Array.Empty<InputEvent>();

    /// <summary>The longest line a script may have: a real line is a few dozen characters, and a
    /// file without line breaks (a binary file, /dev/zero) must not be read whole into memory.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>The largest finger movement of one line, in reference pixels: a hundred screen
    /// widths in one frame is already no finger; larger values only carry the run off into
    /// numbers the physics cannot hold.</summary>
    public const float MaxMovement = 100_000f;

    /// <summary>The most characters of a bad token an error message quotes.</summary>
    public const int MaxQuoted = 80;

    public static InputScript Parse(TextReader reader, string sourceName = "input")
    {
        var script = new InputScript();
        string? line;
        int number = 0;
        var buffer = new System.Text.StringBuilder();
        while ((line = ReadLine(reader, buffer, number + 1, sourceName)) is not null)
        {
            number++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            script.Add(ParseLine(text, number, sourceName));
        }
        return script;
    }

    public static InputScript Parse(string text, string sourceName = "input") => Parse(new StringReader(text), sourceName);

    /// <summary>The next line without its line break, or null at the end; a line longer than
    /// <see cref="MaxLineLength"/> is an error, found before more of it is read.</summary>
    private static string? ReadLine(TextReader reader, System.Text.StringBuilder buffer, int number, string source)
    {
        buffer.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return buffer.ToString();
            if (c == '\r')
            {
                if (reader.Peek() == '\n') reader.Read();
                return buffer.ToString();
            }
            if (buffer.Length == MaxLineLength)
                throw new InputScriptException($"{source}:{number}: the line is longer than {MaxLineLength} characters (it starts {Quote(buffer.ToString())})");
            buffer.Append((char)c);
        }
        return buffer.Length > 0 ? buffer.ToString() : null;
    }

    /// <summary><paramref name="token"/> as an error message shows it: in double quotes, at most
    /// <see cref="MaxQuoted"/> characters (then "…" and the full length), with quotes,
    /// backslashes and control characters escaped, so a message is always one short line.</summary>
    public static string Quote(string token)
    {
        var sb = new System.Text.StringBuilder("\"");
        int shown = Math.Min(token.Length, MaxQuoted);
        for (int i = 0; i < shown; i++)
        {
            char ch = token[i];
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(ch) || char.IsSurrogate(ch) || ch == '\uFFFD') sb.Append(FormattableString.Invariant($"\\u{(int)ch:x4}"));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
        if (token.Length > shown) sb.Append(FormattableString.Invariant($"… ({token.Length} characters)"));
        return sb.ToString();
    }

    private static InputEvent ParseLine(string text, int number, string source)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string Where() => $"{source}:{number}: ";
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            throw new InputScriptException($"{Where()}{Quote(parts[0])} is not a frame number (a whole number ≥ 0)");
        if (parts.Length < 2) throw new InputScriptException($"{Where()}missing event after the frame number (update, up, click or key)");
        switch (parts[1])
        {
            case "update":
                if (parts.Length != 3) throw new InputScriptException($"{Where()}\"update\" takes one number, the finger's horizontal movement");
                if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx) || !float.IsFinite(dx))
                    throw new InputScriptException($"{Where()}{Quote(parts[2])} is not a number");
                if (MathF.Abs(dx) > MaxMovement)
                    throw new InputScriptException(FormattableString.Invariant(
                        $"{Where()}{Quote(parts[2])} is outside -{MaxMovement}..{MaxMovement} (a finger's movement in one frame, in reference pixels)"));
                return new InputEvent(frame, InputEventKind.Update, dx);
            case "up":
                if (parts.Length != 2) throw new InputScriptException($"{Where()}\"up\" takes nothing after it");
                return new InputEvent(frame, InputEventKind.Up);
            case "click":
            case "key":
                if (parts.Length != 3) throw new InputScriptException($"{Where()}{Quote(parts[1])} takes one name");
                return new InputEvent(frame, parts[1] == "click" ? InputEventKind.Click : InputEventKind.Key, 0, parts[2]);
            default:
                throw new InputScriptException($"{Where()}unknown event {Quote(parts[1])} (expected update, up, click or key)");
        }
    }
}
