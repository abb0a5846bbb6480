/*
 * Runs the game on damaged content, settings, input files and arguments, and checks what it
 * prints, its exit code and what it leaves on disk. A refusal case damages its own copy or writes
 * its own bad file, stores known progress through GameSession, reads the settings bytes, runs the
 * game, and then compares those bytes with the file again. That snapshot has to come after
 * StoreProgress and before the run, or the comparison proves nothing. The damaged-settings and
 * longest-road cases expect the game to play and exit with 0 instead.
 */
using PorterRun.App;
using PorterRun.Engine;

using static PorterRun.Game.Tests.EndToEnd.GameSession;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>Bad input to the built game, as a player's machine would give it: each case prints one
/// clear message (never a stack trace), exits with its documented code, and leaves the stored
/// progress as it was.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees the data folder or
    /// content copy of another.
    /// </summary>
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    /// <summary>Each breaks one thing in a copy of the content folder.</summary>
    public static TheoryData<string, string> BrokenContent => new()
    {
        { "malformed JSON", "Maps/level2.template.jsonc" },
        { "unknown component", "Maps/level5.template.jsonc" },
        { "missing level", "the content file for \"Maps/level3\" is missing" },
        { "missing runner", "the content file for \"Characters/Women3\" is missing" },
        { "a trigger 1e30 tall", "Props/barrier.template.jsonc: node \"barrier\", component BoxCollider, field \"Size\": [2.2, 1e30, 0.5] is outside the range" },
        { "a road scaled 3e38", "Maps/level1.template.jsonc: node \"level1/road_1\", field \"scale\": [6, 1, 3e38] is outside the range" },
        { "a named pipe for a level", "Resources/Maps/level1.template.jsonc: is a named pipe, not a regular file" },
        { "a road scaled 3e38 at once", "Maps/level1.template.jsonc: node \"level1/road_1\", field \"scale\": 3e38 is outside the range" },
    };

    /// <summary>
    /// The damage label picks the switch case below and must match it letter for letter. An
    /// unmatched label leaves the content intact, and the exit code check then fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void BrokenContentFile_StopsBeforeBoot_WithExitCode4_AndTheProgressUntouched(string damage, string message)
    {
        // The damage goes into a copy, because the other tests read the same shipped content.
        var content = _session.CopyContent();
        var maps = Path.Combine(content, "Resources", "Maps");
        switch (damage)
        {
            // The children list is opened with a bracket and closed by a brace, so parsing itself
            // fails.
            case "malformed JSON": File.WriteAllText(Path.Combine(maps, "level2.template.jsonc"), "{ \"name\": \"level2\", \"children\": [ }"); break;
            case "unknown component":
                // Replace returns the text unchanged when it finds nothing, so the assertion on
                // the node name stops the case from running on undamaged content.
                var text = File.ReadAllText(Path.Combine(maps, "level5.template.jsonc"));
                Assert.Contains("\"name\": \"endCameraPos\"", text);
                // The component list goes in right after the name, which keeps the JSON well
                // formed: the unknown type name is all that is wrong.
                File.WriteAllText(Path.Combine(maps, "level5.template.jsonc"),
                    text.Replace("\"name\": \"endCameraPos\"", "\"name\": \"endCameraPos\", \"components\": [{ \"type\": \"NoSuchComponent\" }]"));
                break;
            case "missing level": File.Delete(Path.Combine(maps, "level3.template.jsonc")); break;
            case "missing runner": File.Delete(Path.Combine(content, "Resources", "Characters", "Women3.template.jsonc")); break;
            case "a named pipe for a level": MakeFifo(Path.Combine(maps, "level1.template.jsonc")); break;
            // 1e30 is finite even as a 32-bit float, whose largest value is about 3.4e38, so it
            // takes a range check to refuse it. The same holds for the 3e38 scales below.
            case "a trigger 1e30 tall": Edit(Path.Combine(content, "Resources", "Props", "barrier.template.jsonc"), "\"Size\": [2.2, 1.3, 0.5]", "\"Size\": [2.2, 1e30, 0.5]"); break;
            case "a road scaled 3e38": Edit(Path.Combine(maps, "level1.template.jsonc"), "\"name\": \"road_1\", \"position\": [0, 0, 0], \"scale\": [6, 1, 12]", "\"name\": \"road_1\", \"position\": [0, 0, 0], \"scale\": [6, 1, 3e38]"); break;
            // Here one number replaces the whole three-number list, so the range check has to
            // cover the short form of scale as well.
            case "a road scaled 3e38 at once": Edit(Path.Combine(maps, "level1.template.jsonc"), "\"name\": \"road_1\", \"position\": [0, 0, 0], \"scale\": [6, 1, 12]", "\"name\": \"road_1\", \"position\": [0, 0, 0], \"scale\": 3e38"); break;
        }
        _session.StoreProgress(gold: 1234, level: 2);
        // Raw bytes are compared rather than parsed values, so a rewrite with the same gold and
        // level would also be noticed.
        var settings = File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName));

        // The run asks for level 2 while the damage may sit in level 5 or in a character, so the
        // content check has to reach past the level about to be played. The relative folder "data"
        // resolves to DataDir from the session's working directory.
        var run = _session.RunProcess(["--headless", "--frames", "60", "--level", "2", "--content", content, "--data-dir", "data"]);

        AssertOneLine(run, GameRunner.BadContent, message);
        Assert.StartsWith("cannot start: ", run.Error);
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName)));
        Assert.False(File.Exists(Path.Combine(_session.DataDir, "analytics.jsonl")), "a run began although content was broken");
    }

    /// <summary>A named pipe in place of <paramref name="file"/>: opening it to read waits for a writer for ever.</summary>
    internal static void MakeFifo(string file)
    {
        // mkfifo fails when the path exists, so a regular file there has to go first. File.Delete
        // does nothing when there is no such file, which lets callers pass a new path.
        File.Delete(file);
        // The mode is octal 644: the owner reads and writes, others read. mkfifo returns 0 on
        // success and -1 on failure.
        Assert.Equal(0, mkfifo(file, 0b110_100_100));
    }

    /// <summary>
    /// The path is marshalled as UTF-8, so names outside ASCII reach the C library as the file
    /// system stores them.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Replaces each occurrence of the text, and fails first if there is none, so a change to the
    /// shipped content breaks the test visibly instead of turning the damage into a no-op.
    /// </summary>
    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    /// <summary>Roads stretched to the longest the content allows: the scenery beside them is
    /// bounded per piece, so the window opens and plays as quickly as on a shipped level.</summary>
    [WindowFact, Trait("Category", "Window")]
    public void RoadsOfTheLongestAllowedLength_OpenTheWindowAndPlay()
    {
        var content = _session.CopyContent();
        var level = Path.Combine(content, "Resources", "Maps", "level1.template.jsonc");
        // The roads start 24 apart and keep their positions; the last scale number goes from 12 to
        // 100000. For i = 3 the text looked for has position [0, 0, 48].
        for (int i = 1; i <= 5; i++)
            Edit(level, $"\"name\": \"road_{i}\", \"position\": [0, 0, {(i - 1) * 24}], \"scale\": [6, 1, 12]",
                $"\"name\": \"road_{i}\", \"position\": [0, 0, {(i - 1) * 24}], \"scale\": [6, 1, 100000]");

        var run = _session.RunInWindow("--frames", "30", "--content", content, "--data-dir", "data");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }

    [WindowFact, Trait("Category", "Window")]
    public void BrokenContentFile_InTheWindow_ClosesItWithExitCode4_AndTheProgressUntouched()
    {
        var content = _session.CopyContent();
        // An empty list is valid JSON but not the object that a template file holds, so the
        // message has to come from the check of its shape.
        File.WriteAllText(Path.Combine(content, "Resources", "GUI", "main_ui.template.jsonc"), "[]");
        _session.StoreProgress(gold: 40, level: 1);
        var settings = File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName));

        var run = _session.RunInWindow("--frames", "30", "--content", content, "--data-dir", "data");

        AssertOneLine(run, GameRunner.BadContent, "GUI/main_ui.template.jsonc");
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName)));
    }

    /// <summary>
    /// The first column selects how the folder is prepared, the second is text the error line must
    /// contain. Both unreadable kinds share one message.
    /// </summary>
    public static TheoryData<string, string> BadContentFolders => new()
    {
        { "missing", "does not exist" },
        { "no Resources", "has no Resources/ folder" },
        { "unreadable", "cannot be read" },
        { "unreadable level", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadContentFolders))]
    public void BadContentFolder_ExitCode4_AndTheProgressUntouched(string kind, string message)
    {
        // For "missing" the path is only named and never created. The last arm serves both
        // unreadable kinds, which need complete content before access is taken away.
        string folder = kind switch
        {
            "missing" => _session.PathOf("no-such-content"),
            "no Resources" => Directory.CreateDirectory(_session.PathOf("empty-content")).FullName,
            _ => _session.CopyContent(),
        };
        string[]? runAs = null;
        if (kind.StartsWith("unreadable", StringComparison.Ordinal))
        {
            // Closing Resources blocks the whole tree, while closing one level file leaves the
            // folder listable and fails only when that file is opened.
            var target = kind == "unreadable" ? Path.Combine(folder, "Resources") : Path.Combine(folder, "Resources", "Maps", "level4.template.jsonc");
            File.SetUnixFileMode(target, UnixFileMode.None);
            // Permissions do not stop root: run the game as an unprivileged user then.
            runAs = UnprivilegedIfRoot();
        }
        _session.StoreProgress(gold: 77, level: 3);
        // Mode 777 lets the unprivileged user work in a folder that the test's own user created.
        // Without it the run could fail over the data folder instead of the content.
        File.SetUnixFileMode(_session.DataDir, (UnixFileMode)0b111_111_111);
        var settings = File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName));

        var run = _session.RunProcess(["--headless", "--frames", "30", "--content", folder, "--data-dir", _session.DataDir], runAs);

        AssertOneLine(run, GameRunner.BadContent, message);
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName)));
    }

    [Fact]
    public void DamagedSettingsFile_IsKeptAside_OneWarning_AndTheGamePlaysFromDefaults()
    {
        // No progress is stored first in this test, so the folder has to be made by hand.
        Directory.CreateDirectory(_session.DataDir);
        // The text ends inside the GOLD number, as a write cut short would leave it. It is kept as
        // bytes so that the file set aside can be compared exactly.
        var damaged = "{\"version\":1,\"values\":{\"GOLD\":12"u8.ToArray();
        File.WriteAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName), damaged);

        var run = _session.RunProcess(["--headless", "--autoplay", "--seed", "2", "--data-dir", "data", "--report", "r.json"]);

        Assert.True(run.ExitCode == 0, run.Error);
        var warnings = run.Error.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        Assert.Contains("damaged", Assert.Single(warnings));
        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", run.Error);
        // The end of the name is chosen by the game, so the file is found by pattern, and Single
        // also rules out a second copy.
        var aside = Assert.Single(Directory.GetFiles(_session.DataDir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // From defaults: level 1 played and won, and what it paid is stored in a sound file again.
        var played = _session.ReadReport("r.json").Runs[0];
        Assert.Equal((1, "complete"), (played.Level, played.Outcome));
        Assert.Equal((played.GoldAfter, 2), (_session.StoredProgress().gold, _session.StoredProgress().level));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless", "--frames", "10", "--input", "bad.txt" }, "bad.txt:2: unknown event \"jump\"")]
    [InlineData(new[] { "--headless", "--frames", "10", "--input", "nan.txt" }, "nan.txt:1: \"NaN\" is not a number")]
    [InlineData(new[] { "--headless", "--frames", "10", "--input", "huge.txt" }, "huge.txt:2: \"1e38\" is outside")]
    public void BadCommandLineOrInputFile_IsAUsageError_AndTheProgressUntouched(string[] args, string message)
    {
        _session.Write("bad.txt", "0 update 1\n3 jump\n");
        _session.Write("nan.txt", "0 update NaN\n");
        // 1e38 parses as a finite number and is refused for its size, whereas NaN in the file
        // above is refused as not being a number.
        _session.Write("huge.txt", "0 update 1\n104 update 1e38\n");
        _session.StoreProgress(gold: 900, level: 5);
        var settings = File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName));

        // The data folder is added to each case's arguments, so even the unknown-option case
        // points at the progress that is checked afterwards.
        var run = _session.RunProcess([.. args, "--data-dir", "data"]);

        AssertOneLine(run, CommandLine.UsageError, message);
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_session.DataDir, SettingsStore.FileName)));
        Assert.False(File.Exists(Path.Combine(_session.DataDir, "analytics.jsonl")), "a run began although the input was bad");
    }
}
