/*
 * Turns the argument array into checked AppOptions, or into a list of errors, or into printed help
 * or version text with nothing to run. Each option is a static field whose own parser checks its
 * single value; Build registers those fields on a root command, and Parse reads the results back
 * through the same fields. Check then looks at the combinations, which needs all values at once. A
 * new option therefore needs a field, an entry in Build, a line in Parse and, if it clashes with
 * others, a rule in Check.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PorterRun.App;

/// <summary>The command line of the game: options, their checks, and the usage text.</summary>
public static class CommandLine
{
    /// <summary>Exit code for an unknown, malformed or contradictory option.</summary>
    public const int UsageError = 2;

    /// <summary>The outcome of parsing: options to run with, or help or the version printed
    /// (<c>HelpShown</c>: nothing to run), or errors.</summary>
    public sealed record Parsed(AppOptions? Options, bool HelpShown, IReadOnlyList<string> Errors);

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, on the headless host (fixed 1/60 s frames)." };
    private static readonly Option<int?> Frames = IntOption("--frames", "N", "Stop after N frames.", min: 1);
    /// <summary>
    /// The lowest int as minimum means every int is accepted, zero and negatives included.
    /// </summary>
    private static readonly Option<int?> Seed = IntOption("--seed", "N", "Seed the engine's random generator.", min: int.MinValue);
    private static readonly Option<string?> DataDir = PathOption("--data-dir", "DIR", "Keep the settings store, analytics log and screenshots in DIR.");
    /// <summary>
    /// The help text and the check share one constant, so the range shown is the range enforced.
    /// </summary>
    private static readonly Option<int?> Level = IntOption("--level", "N", $"Store N (1 to {SaveManager.MaxLevelId}) as the level number before boot.", min: 1, max: SaveManager.MaxLevelId);
    private static readonly Option<string?> Input = PathOption("--input", "FILE", "Replay scripted input: one event per line, FRAME update DX | FRAME up | FRAME click NAME | FRAME key KEY.");
    private static readonly Option<string?> Screenshot = PathOption("--screenshot", "FILE", "Save what the window shows at --at-frame as a PNG (window mode).");
    private static readonly Option<int?> AtFrame = IntOption("--at-frame", "N", "The frame (from 0 at boot) that --screenshot saves.", min: 0);
    /// <summary>
    /// Has no upper bound here, unlike --level: any number from 1 up passes this parser.
    /// </summary>
    private static readonly Option<int?> LevelMap = IntOption("--level-map", "N", "With --screenshot FILE: write a top-down map of level N with the bot's path, and exit.", min: 1);
    private static readonly Option<string?> Report = PathOption("--report", "FILE", "Write a JSON report of every level run when the program ends.");
    private static readonly Option<string?> Record = PathOption("--record", "FILE", "Write the input the run received (mouse, keys or autoplay) as an --input file.");
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the built-in player steer and press the buttons." };
    private static readonly Option<int?> Runs = IntOption("--runs", "N", "With --autoplay: stop after N level runs (the next run entered).", min: 1);
    private static readonly Option<string?> ContentDir = PathOption("--content", "DIR", "Load the game's content from DIR (a folder holding Resources/) instead of the shipped one.");
    private static readonly Option<bool> Mute = new("--mute") { Description = "Play without sound this session (M toggles it in the window)." };
    private static readonly Option<bool> NoFrameCap = new("--no-frame-cap") { Description = "Draw frames as fast as the machine can (no vsync, no 60 fps cap); a replayed, recorded or autoplayed run then goes faster than real time." };
    private static readonly Option<bool> MarkFirstFrame = new("--mark-first-frame") { Description = "Print a line with the time from process start once the window shows the first game frame." };

    /// <summary>
    /// Builds a whole-number option with inclusive bounds. A bad value is reported through
    /// AddError, which makes Parse stop before it reads any option, so a null seen later means the
    /// option was not given.
    /// </summary>
    private static Option<int?> IntOption(string name, string valueName, string description, int min, int max = int.MaxValue) => new(name)
    {
        Description = description,
        HelpName = valueName,
        CustomParser = r =>
        {
            // Any token count but one becomes an empty text, which fails the number test below and
            // gets the same message.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Only digits with an optional leading sign pass: "-5" parses, while "1,000", "1e3"
            // and " 5" do not. A number beyond int, such as 3000000000, also fails here, so it is
            // called not a whole number rather than too large.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                r.AddError($"{name}: {PorterRun.Engine.Input.InputScript.Quote(text)} is not a whole number");
                return null;
            }
            if (v < min)
            {
                r.AddError($"{name}: {v} is too small (at least {min})");
                return null;
            }
            if (v > max)
            {
                r.AddError($"{name}: {v} is too large (at most {max})");
                return null;
            }
            return v;
        },
    };

    /// <summary>
    /// Builds a path option. Only the form of the path is checked here; whether an input file
    /// exists is left to Check.
    /// </summary>
    private static Option<string?> PathOption(string name, string valueName, string description) => new(name)
    {
        Description = description,
        HelpName = valueName,
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Path.GetFullPath throws on an empty path or one holding a NUL character, so both
            // become a usage error first.
            if (text.Length == 0 || text.IndexOf('\0') >= 0)
            {
                r.AddError($"{name}: needs a path");
                return null;
            }
            // Resolved against the current directory at parse time, so a later change of directory
            // cannot move the file. "out/a.png" given in /home/x becomes /home/x/out/a.png.
            return Path.GetFullPath(text);
        },
    };

    private static readonly Option<bool> Version = new("--version") { Description = "Print the game's version and exit." };

    public static RootCommand Build()
    {
        var root = new RootCommand("Porter Run: steer the runner, carry the bags, reach the finish.")
        {
            Headless, Frames, Seed, DataDir, Level, Input, Screenshot, AtFrame, Report, Record, Autoplay, Runs, ContentDir, MarkFirstFrame, NoFrameCap, Mute,
            LevelMap,
        };
        // Our own --version, which names the game, in place of the library's bare number.
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(builtIn);
        // Added only once the built-in option is gone, so that a single option answers to
        // --version. The loop above walks a ToList copy because removing from a collection while
        // enumerating it throws.
        root.Options.Add(Version);
        return root;
    }

    /// <summary>Parses <paramref name="args"/>. Help goes to <paramref name="output"/>; nothing
    /// else is printed here.</summary>
    public static Parsed Parse(string[] args, TextWriter output)
    {
        var root = Build();
        var result = root.Parse(args);
        // Errors win over --version: "--version --frames x" reports the bad number and prints no
        // version. Messages can echo raw arguments, hence the pass through Printable.
        if (result.Errors.Count > 0) return new Parsed(null, false, result.Errors.Select(e => Printable(e.Message)).ToList());
        if (result.GetValue(Version))
        {
            output.WriteLine($"Porter Run {AppVersion.Text}");
            return new Parsed(null, true, []);
        }
        // The library picks this action when help was asked for; invoking it writes the usage
        // text, with both of its streams sent to the caller's writer.
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new Parsed(null, true, []);
        }

        // Kept nullable so that SeedGiven can tell a typed seed from a drawn one. A drawn seed
        // runs from 1 to int.MaxValue - 1, as the upper bound of Next is exclusive.
        int? seed = result.GetValue(Seed);
        var o = new AppOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Seed = seed ?? Random.Shared.Next(1, int.MaxValue),
            SeedGiven = seed.HasValue,
            DataDir = result.GetValue(DataDir),
            Level = result.GetValue(Level),
            InputFile = result.GetValue(Input),
            ScreenshotFile = result.GetValue(Screenshot),
            AtFrame = result.GetValue(AtFrame),
            LevelMap = result.GetValue(LevelMap),
            ReportFile = result.GetValue(Report),
            RecordFile = result.GetValue(Record),
            Autoplay = result.GetValue(Autoplay),
            Runs = result.GetValue(Runs),
            ContentDir = result.GetValue(ContentDir),
            MarkFirstFrame = result.GetValue(MarkFirstFrame),
            NoFrameCap = result.GetValue(NoFrameCap),
            Mute = result.GetValue(Mute),
        };
        // Runs last because its rules compare finished values, such as absolute paths. On any
        // error the options are withheld, so a caller cannot start a run with a rejected
        // combination.
        var errors = Check(o);
        return errors.Count > 0 ? new Parsed(null, false, errors) : new Parsed(o, false, []);
    }

    /// <summary>The parser's message, which echoes a bad argument whole: control characters
    /// escaped and cut to a line that fits a terminal.</summary>
    internal static string Printable(string message)
    {
        // Tested before each character, so a message of exactly 200 stays whole. An escape begun
        // at length 199 takes six more, which makes 206 with the ellipsis the longest result.
        const int Max = 200;
        var sb = new System.Text.StringBuilder();
        foreach (char c in message)
        {
            if (sb.Length >= Max) { sb.Append("…"); break; }
            if (char.IsControl(c)) sb.Append(FormattableString.Invariant($"\\u{(int)c:x4}"));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Options that parse alone but not together.</summary>
    private static List<string> Check(AppOptions o)
    {
        // Rules add to this list rather than stop at the first failure, so one attempt shows the
        // user several conflicts together.
        var errors = new List<string>();
        if (o.LevelMap is not null)
        {
            // A map is a picture of the level, not a run: only the seed and content folder apply.
            if (o.ScreenshotFile is null) errors.Add("--level-map needs --screenshot FILE (where to write the map)");
            // One message covers the whole group, however many of these options were given.
            if (o.Headless || o.AtFrame is not null || o.Frames is not null || o.InputFile is not null || o.RecordFile is not null || o.ReportFile is not null || o.Autoplay || o.Level is not null)
                errors.Add("--level-map takes only --screenshot FILE, --seed and --content");
            // Leaves before the rules for a run: the next one would demand --at-frame beside
            // --screenshot, which a map refuses.
            return errors;
        }
        // With the following rule this makes the two options a pair: either one alone is an error.
        if (o.ScreenshotFile is not null && o.AtFrame is null) errors.Add("--screenshot needs --at-frame N (the frame to save)");
        if (o.AtFrame is not null && o.ScreenshotFile is null) errors.Add("--at-frame needs --screenshot FILE");
        if (o.Headless && o.ScreenshotFile is not null) errors.Add("--screenshot needs a window: leave out --headless");
        // A replay's input is its --input file already: recording it again would only copy it.
        if (o.RecordFile is not null && o.InputFile is not null) errors.Add("--record with --input would only copy the input file: replay that file instead");
        // The run limit is handed to the autoplayer, so without it nothing would count the runs.
        if (o.Runs is not null && !o.Autoplay) errors.Add("--runs counts the autoplayer's runs: add --autoplay");
        if (o.Headless && o.NoFrameCap) errors.Add("--no-frame-cap paces the window: a headless run has no frame cap");
        if (o.Headless && o.MarkFirstFrame) errors.Add("--mark-first-frame marks the window's first frame: leave out --headless");
        if (o.InputFile is not null && o.Autoplay) errors.Add("--input and --autoplay both drive the finger: choose one");
        // A headless run has no window to close. Autoplay brings its own limit, one run by
        // default, but a replay does not, so --headless --input still needs --frames.
        if (o.Headless && o.Frames is null && !o.Autoplay) errors.Add("--headless needs --frames N (or --autoplay) to know when to stop");
        // Frames count from 0, so --frames 100 ends with frame 99: --at-frame 99 passes and 100 is
        // refused.
        if (o.AtFrame is int at && o.Frames is int n && at >= n) errors.Add($"--at-frame {at} is never reached in --frames {n} (frames count from 0)");
        // File.Exists is also false for a directory, so naming a folder is reported here, with its
        // absolute path.
        if (o.InputFile is { } input && !File.Exists(input)) errors.Add($"--input: no such file {input}");
        if (o.RecordFile is { } rec && rec == o.InputFile) errors.Add("--record would overwrite the --input file");
        return errors;
    }
}
