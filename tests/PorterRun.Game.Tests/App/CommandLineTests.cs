/*
 * Checks how command-line arguments become run options, which values and combinations are refused,
 * and what the messages say. The option tests parse in-process: accepted arguments fill Options,
 * refused ones leave it null and put messages into Errors, and help or version sets HelpShown with
 * Options null. The last test starts the built game as a child process, to check that parse
 * results reach the exit code and the right output stream.
 */
using PorterRun.App;

namespace PorterRun.Game.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// Drops whatever the parser prints; the help and version tests call CommandLine.Parse with a
    /// writer of their own to read it.
    /// </summary>
    private static CommandLine.Parsed Parse(params string[] args) => CommandLine.Parse(args, TextWriter.Null);

    [Fact]
    public void EveryOption_IsReadIntoTheOptions()
    {
        // The file has to exist, because --input is refused for a missing one; an empty file is
        // enough for the parser.
        var input = Path.GetTempFileName();
        try
        {
            var o = Parse("--headless", "--frames", "90", "--seed", "-7", "--data-dir", "d", "--level", "4",
                "--input", input, "--report", "r.json").Options!;

            Assert.True(o.Headless);
            Assert.Equal(90, o.Frames);
            Assert.Equal(-7, o.Seed);
            Assert.True(o.SeedGiven);
            // Relative paths come out absolute, resolved against the current directory. The input
            // path is absolute already and is compared as it is.
            Assert.Equal(Path.GetFullPath("d"), o.DataDir);
            Assert.Equal(4, o.Level);
            Assert.Equal(input, o.InputFile);
            Assert.Equal(Path.GetFullPath("r.json"), o.ReportFile);
            Assert.False(o.Autoplay);
        }
        finally { File.Delete(input); }
    }

    [Fact]
    public void Autoplay_HeadlessNeedsNoFrameCount()
    {
        // A headless run without --frames is refused otherwise; --autoplay lifts that rule, and
        // Frames stays null rather than getting a default.
        var o = Parse("--headless", "--autoplay").Options!;

        Assert.True(o.Autoplay);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void WindowOptions_ScreenshotAndRecord_AreRead()
    {
        // Frames count from 0, so 0 is a valid --at-frame and must not be taken for a missing
        // value.
        var o = Parse("--screenshot", "s.png", "--at-frame", "0", "--record", "rec.txt", "--frames", "5").Options!;

        Assert.False(o.Headless);
        Assert.Equal(Path.GetFullPath("s.png"), o.ScreenshotFile);
        Assert.Equal(0, o.AtFrame);
        Assert.Equal(Path.GetFullPath("rec.txt"), o.RecordFile);
        // Recording is what fixes the frame time here, as this run has a window and no autoplayer.
        Assert.True(o.FixedFrameTime);
    }

    [Fact]
    public void RecordWithAutoplay_HeadlessOrNot_IsAccepted_WithContentAndRuns()
    {
        var headless = Parse("--headless", "--autoplay", "--runs", "6", "--record", "r.txt", "--content", "c").Options!;
        // --mark-first-frame and --no-frame-cap are tried on the window run because each is
        // refused together with --headless.
        var window = Parse("--autoplay", "--record", "r.txt", "--mark-first-frame", "--no-frame-cap").Options!;

        Assert.Equal(6, headless.Runs);
        Assert.Equal(Path.GetFullPath("r.txt"), headless.RecordFile);
        Assert.Equal(Path.GetFullPath("c"), headless.ContentDir);
        Assert.True(window.MarkFirstFrame);
        Assert.True(window.NoFrameCap);
        Assert.True(window.FixedFrameTime);
    }

    /// <summary>
    /// A frame limit alone leaves the frame time free; being headless, recording or autoplaying is
    /// each enough to fix it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "10" }, false)]
    [InlineData(new[] { "--headless", "--frames", "10" }, true)]
    [InlineData(new[] { "--record", "x.txt" }, true)]
    [InlineData(new[] { "--autoplay" }, true)]
    public void FixedFrameTime_HeadlessRecordedOrReplayed(string[] args, bool fixedTime) =>
        Assert.Equal(fixedTime, Parse(args).Options!.FixedFrameTime);

    /// <summary>The largest (or smallest) value each limited option takes; the next one past it
    /// is refused in <see cref="BadOptions_AreErrorsNamingTheProblem"/>.</summary>
    [Theory]
    [InlineData(new[] { "--level", "1000000" }, 1_000_000)]
    [InlineData(new[] { "--level", "1" }, 1)]
    [InlineData(new[] { "--frames", "1" }, 1)]
    [InlineData(new[] { "--autoplay", "--runs", "1" }, 1)]
    [InlineData(new[] { "--frames", "5", "--screenshot", "a.png", "--at-frame", "4" }, 4)]
    [InlineData(new[] { "--screenshot", "a.png", "--at-frame", "0" }, 0)]
    public void LimitedOption_AtItsBound_IsTaken(string[] args, int value)
    {
        var parsed = Parse(args);

        Assert.Empty(parsed.Errors);
        var o = parsed.Options!;
        // Picks the property by the last option on the line, args[^2], so a new row must put the
        // option under test and its value at the end. With "--frames 5 --screenshot a.png
        // --at-frame 4" that is --at-frame, and 4 is the last of the frames 0 to 4. An option not
        // named in the switch is read as --at-frame.
        Assert.Equal(value, args[^2] switch { "--level" => o.Level, "--frames" => o.Frames, "--runs" => o.Runs, _ => o.AtFrame });
    }

    [Fact]
    public void NoSeed_PicksOneAndSaysItWasNotGiven()
    {
        var o = Parse().Options!;

        // SeedGiven tells a picked seed from a typed one; the seed's value alone cannot.
        Assert.False(o.SeedGiven);
        Assert.NotEqual(0, o.Seed);
    }

    /// <summary>
    /// The rows cover unknown options, missing or malformed values, values just past a bound, and
    /// options that need or exclude each other. For example, --frames 4 runs frames 0 to 3, so
    /// --at-frame 4 is never reached, and 99999999999 does not fit a 32-bit seed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "ten" }, "\"ten\" is not a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames: 0 is too small")]
    [InlineData(new[] { "--frames", "2.5" }, "\"2.5\" is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--level", "0" }, "--level: 0 is too small")]
    [InlineData(new[] { "--level", "1000001" }, "--level: 1000001 is too large (at most 1000000)")]
    [InlineData(new[] { "--level", "2147483647" }, "--level: 2147483647 is too large")]
    [InlineData(new[] { "--at-frame", "-1", "--screenshot", "a.png" }, "--at-frame: -1 is too small")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --at-frame")]
    [InlineData(new[] { "--at-frame", "3" }, "--at-frame needs --screenshot")]
    [InlineData(new[] { "--headless", "--frames", "9", "--screenshot", "a.png", "--at-frame", "2" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--mark-first-frame", "--frames", "9" }, "leave out --headless")]
    [InlineData(new[] { "--headless", "--no-frame-cap", "--frames", "9" }, "a headless run has no frame cap")]
    [InlineData(new[] { "--runs", "3" }, "--runs counts the autoplayer's runs")]
    [InlineData(new[] { "--autoplay", "--runs", "0" }, "--runs: 0 is too small")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--frames", "4", "--screenshot", "a.png", "--at-frame", "4" }, "--at-frame 4 is never reached in --frames 4")]
    [InlineData(new[] { "--input", "/no/such/input.txt" }, "--input: no such file")]
    [InlineData(new[] { "--input", "/no/such/input.txt", "--record", "r.txt" }, "--record with --input would only copy")]
    [InlineData(new[] { "extra" }, "extra")]
    public void BadOptions_AreErrorsNamingTheProblem(string[] args, string expected)
    {
        var parsed = Parse(args);

        Assert.Null(parsed.Options);
        Assert.False(parsed.HelpShown);
        // One matching message is enough, since a line can break several rules at once: the row
        // with --input and --record also names a file that does not exist.
        Assert.Contains(parsed.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--")]
    [InlineData("\u001b[2J--bogus")]
    [InlineData("12")]
    public void HugeOrRawArgument_IsEchoedShortAndPrintable(string start)
    {
        // Over 100,000 characters ending in a newline and a bell, and in one row starting with a
        // terminal escape. Echoed raw, it would flood or upset the terminal that shows the error.
        var parsed = Parse([start + new string('x', 100_000) + "\n\u0007"]);

        var message = Assert.Single(parsed.Errors);
        // The bound covers the whole message, not just the echoed argument.
        Assert.True(message.Length <= 201, $"a {message.Length}-character message");
        Assert.DoesNotContain(message, char.IsControl);
    }

    [Fact]
    public void Help_ListsEveryOption()
    {
        var text = new StringWriter();
        var parsed = CommandLine.Parse(["--help"], text);

        Assert.True(parsed.HelpShown);
        Assert.Null(parsed.Options);
        // The list is kept by hand: an option added to the parser is checked here only once it is
        // added to the list too.
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--level", "--input", "--screenshot", "--at-frame", "--report", "--record", "--autoplay", "--runs", "--content", "--mark-first-frame", "--no-frame-cap", "--version" })
            Assert.Contains(option, text.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    public void Version_IsTheRepositorysAndNothingRuns(params string[] args)
    {
        var text = new StringWriter();
        // --version wins over the other rules: "--headless" without --frames would be an error on
        // its own. It reports through HelpShown, the same sign as --help, that there is nothing to
        // run.
        var parsed = CommandLine.Parse(args, text);

        Assert.True(parsed.HelpShown);
        Assert.Null(parsed.Options);
        // The expected number is read from the repository's VERSION file, so a version change
        // needs no edit here, but the game must be rebuilt to match.
        Assert.Equal($"Porter Run {File.ReadAllText(RepoFile.Find("VERSION")).Trim()}", text.ToString().Trim());
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "--bogus")]
    [InlineData(new[] { "--frames", "x" }, 2, "not a whole number")]
    [InlineData(new[] { "--help" }, 0, "")]
    public void Process_ExitCodes(string[] args, int exitCode, string inError)
    {
        // The working directory is the temp folder, so the game has to start without being run
        // from its own folder.
        var run = AppProcess.RunGame(args, Path.GetTempPath());

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(inError, run.Error);
        // Usage errors go to the error stream and point to --help, while the help text itself goes
        // to standard output.
        if (exitCode == 2) Assert.Contains("--help", run.Error);
        else Assert.Contains("--frames", run.Output);
    }
}
