/*
 * Pins down the script format through InputScript.Parse: which lines become events, which are
 * refused and with what message, and how long a line may be. Accepted events are read back through
 * Events and EventsAt, and one test plays them through ScriptedInput to see the finger state they
 * produce. Refusals are InputScriptExceptions whose message starts with the source name and line
 * number.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

/// <summary>The --input file format, line by line.</summary>
public sealed class InputScriptTests
{
    /// <summary>
    /// Covers repeated spaces, tabs and surrounding blanks as separators, and exponent notation:
    /// -3e1 is read as -30. The last two cases sit exactly on plus and minus MaxMovement, which is
    /// still accepted.
    /// </summary>
    [Theory]
    [InlineData("0 update 12.5", 0, InputEventKind.Update, 12.5f, "")]
    [InlineData("  31   update   -3e1  ", 31, InputEventKind.Update, -30f, "")]
    [InlineData("7 up", 7, InputEventKind.Up, 0f, "")]
    [InlineData("120 click ThreeButton", 120, InputEventKind.Click, 0f, "ThreeButton")]
    [InlineData("5 key Escape", 5, InputEventKind.Key, 0f, "Escape")]
    [InlineData("9\tupdate\t0", 9, InputEventKind.Update, 0f, "")]
    [InlineData("104 update 100000", 104, InputEventKind.Update, InputScript.MaxMovement, "")]
    [InlineData("104 update -1e5", 104, InputEventKind.Update, -InputScript.MaxMovement, "")]
    public void GoodLine_IsOneEvent(string line, long frame, InputEventKind kind, float dx, string name)
    {
        var e = Assert.Single(InputScript.Parse(line).Events);

        Assert.Equal(new InputEvent(frame, kind, dx, name), e);
    }

    [Theory]
    [InlineData("update 3", "\"update\" is not a frame number")]
    [InlineData("-1 up", "\"-1\" is not a frame number")]
    [InlineData("1.5 up", "\"1.5\" is not a frame number")]
    [InlineData("4", "missing event")]
    [InlineData("4 update", "\"update\" takes one number")]
    [InlineData("4 update 1 2", "\"update\" takes one number")]
    [InlineData("4 update left", "\"left\" is not a number")]
    [InlineData("4 update NaN", "\"NaN\" is not a number")]
    [InlineData("4 up now", "\"up\" takes nothing")]
    [InlineData("4 click", "\"click\" takes one name")]
    [InlineData("4 key A B", "\"key\" takes one name")]
    [InlineData("4 tap 3", "unknown event \"tap\"")]
    [InlineData("4 tap\u001b[2J\"\\", "unknown event \"tap\\u001b[2J\\\"\\\\\"")]
    [InlineData("4 update 1\u0007", "\"1\\u0007\" is not a number")]
    [InlineData("4 update 100000.01", "\"100000.01\" is outside -100000..100000")]
    [InlineData("4 update -100000.01", "\"-100000.01\" is outside -100000..100000")]
    [InlineData("4 update 1e38", "\"1e38\" is outside")]
    [InlineData("4 update -3e38", "\"-3e38\" is outside")]
    public void BadLine_IsAnErrorNamingTheLine(string badLine, string expected)
    {
        // The bad line is the fourth, after a comment, a blank line and a good event, so the
        // expected ":4:" also proves that skipped lines are counted.
        var text = $"# a replay\n\n0 update 1\n{badLine}\n9 up\n";

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));

        Assert.StartsWith("run.txt:4: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void CommentsAndBlankLines_AreSkipped_AndEventsKeepFileOrderWithinAFrame()
    {
        // Frame 3 comes before frame 1 here: lines need not be sorted by frame, and only the order
        // within one frame is kept.
        var script = InputScript.Parse("# start\n\n   \n3 update 2\n  # note\n3 key Space\n1 up\n3 click Go\n");

        Assert.Equal(["1 up"], script.EventsAt(1).Select(e => e.ToLine()));
        Assert.Equal(["3 update 2", "3 key Space", "3 click Go"], script.EventsAt(3).Select(e => e.ToLine()));
        Assert.Empty(script.EventsAt(2));
    }

    [Fact]
    public void ScriptedFinger_StaysDownStillUntilUp()
    {
        var input = new ScriptedInput(InputScript.Parse("1 update 6\n3 up"));
        var state = new InputState();
        var seen = new List<string>();
        for (long f = 0; f < 5; f++)
        {
            // Frames are filled in sequence because the held finger carries over: frame 2 has no
            // event, yet still shows the finger put down in frame 1.
            input.Fill(state, f);
            // Each entry reads fingers down, horizontal movement, fingers lifted.
            seen.Add($"{state.Fingers.Count}:{state.PointerDeltaX}:{state.FingersUp.Count}");
        }

        // Frame 0 nothing; 1 down moving 6; 2 still down, still; 3 lifted; 4 nothing.
        Assert.Equal(["0:0:0", "1:6:0", "1:0:0", "0:0:1", "0:0:0"], seen);
    }

    /// <summary>
    /// The first line is under the length limit, so its token is what gets quoted, cut to 80
    /// characters; 300 sevens overflow a float and are reported as not a number, not as outside the
    /// range. The other two exceed the line limit, the last without any line break in its 1,048,576
    /// characters.
    /// </summary>
    public static TheoryData<string, string> LongText => new()
    {
        // the input, and the start of what the message quotes
        { "0 update " + new string('7', 300), "\"" + new string('7', 80) + "\"… (300 characters) is not a number" },
        { "0 " + new string('x', 5000), "the line is longer than 4096 characters (it starts \"0 xxx" },
        { new string('\0', 1 << 20), "the line is longer than 4096 characters (it starts \"\\u0000\\u0000" },
    };

    /// <summary>The longest line taken is <see cref="InputScript.MaxLineLength"/> characters, one more is refused.</summary>
    [Theory]
    [InlineData(InputScript.MaxLineLength, true)]
    [InlineData(InputScript.MaxLineLength + 1, false)]
    public void LineAtTheLongestLength_IsTaken_AndOneCharacterMoreIsNot(int length, bool taken)
    {
        // "7 up" is 4 characters, so the padding brings the line to exactly length; trailing
        // spaces count towards the limit although they add nothing to the event.
        var line = "7 up" + new string(' ', length - 4);
        var text = $"0 update 1\n{line}\n";

        if (taken) Assert.Equal(2, InputScript.Parse(text).Events.Count());
        else Assert.Contains("the line is longer than 4096 characters", Assert.Throws<InputScriptException>(() => InputScript.Parse(text)).Message);
    }

    /// <summary>A bad token is quoted short and escaped; a line without end is not read whole.</summary>
    [Theory]
    [MemberData(nameof(LongText))]
    public void LongTokenOrLine_IsQuotedShort(string text, string expected)
    {
        var reader = new CountingReader(text);
        var message = Assert.Throws<InputScriptException>(() => InputScript.Parse(reader, "in.txt")).Message;
        Assert.StartsWith("in.txt:1: ", message);
        Assert.Contains(expected, message);
        // Escaping turns one NUL into six characters, so the message is measured after escaping,
        // not by the characters quoted.
        Assert.True(message.Length < 600, message);
        // 8192 is twice the line limit: room for some reading ahead, but far below the million
        // characters of the longest input.
        Assert.True(reader.CharsRead < 8192, $"read {reader.CharsRead} characters of a line that was already too long");
    }

    /// <summary>
    /// Counts calls to the single-character Read, including one that returns -1 at the end.
    /// ReadLine and block reads do not pass through this override, so the count measures a parser
    /// that reads character by character.
    /// </summary>
    private sealed class CountingReader(string text) : StringReader(text)
    {
        public int CharsRead { get; private set; }
        public override int Read() { CharsRead++; return base.Read(); }
    }
}
