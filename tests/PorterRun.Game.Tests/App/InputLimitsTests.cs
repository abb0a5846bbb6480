/*
 * Checks two size limits from both sides: the byte length of an --input file and the scale of an
 * object in a level. The first runs the game headless for two frames and reads the exit code and
 * error text; the second edits a copied level template and installs that content folder. Whatever
 * the tests write goes under _dir, which xUnit's new instance per case makes fresh and Dispose
 * removes.
 */
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

/// <summary>Each limit on what the game reads, at its exact bound: the largest accepted and the
/// smallest refused, through the path the game reads it by.</summary>
public sealed class InputLimitsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-limits-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(GameRunner.MaxInputBytes, true)]
    [InlineData(GameRunner.MaxInputBytes + 1, false)]
    public void AnInputFile_OfTheLargestSize_IsPlayed_AndOneByteMoreIsRefused(long size, bool played)
    {
        // One event, then blank lines up to the size.
        var file = Path.Combine(_dir, "in.txt");
        using (var stream = File.Create(file))
        {
            var head = "0 up\n"u8;
            stream.Write(head);
            var blank = new byte[1 << 20];
            // Newlines keep each padding line empty; left as zero bytes, the padding would form
            // one line far beyond InputScript.MaxLineLength and the accepted size would be refused
            // for another reason.
            Array.Fill(blank, (byte)'\n');
            // The head takes 5 bytes; whole 1 MiB blocks follow, and Math.Min trims the last one
            // so the file ends at exactly size.
            for (long left = size - head.Length; left > 0; left -= blank.Length) stream.Write(blank, 0, (int)Math.Min(left, blank.Length));
        }
        Assert.Equal(size, new FileInfo(file).Length);
        var error = new StringWriter();

        int code = GameRunner.Run(Options("--headless", "--frames", "2", "--input", file, "--data-dir", Path.Combine(_dir, "data")), TextWriter.Null, error, RunHooks.Shipped);

        if (played) Assert.True(code == GameRunner.Ok, $"exit {code}: {error}");
        else
        {
            Assert.Equal(CommandLine.UsageError, code);
            Assert.Contains($"larger than {GameRunner.MaxInputBytes >> 20} MB", error.ToString());
        }
    }

    [Theory]
    [InlineData("100000", true)]
    [InlineData("100000.02", false)]
    public void AContentSize_AtTheLargestAllowed_Loads_AndJustAboveIsRefusedAtStartUp(string length, bool loads)
    {
        var content = ShippedRun.CopyContentTo(Path.Combine(_dir, "content"));
        var level = Path.Combine(content, "Resources", "Maps", "level1.template.jsonc");
        const string road = "\"name\": \"road_1\", \"position\": [0, 0, 0], \"scale\": [6, 1, 12]";
        var text = File.ReadAllText(level);
        // Replace changes nothing when the text is absent, so this stops a reworded template from
        // being tested unedited.
        Assert.Contains(road, text);
        File.WriteAllText(level, text.Replace(road, road.Replace("12]", length + "]")));

        var load = () => PlatformSetup.InstallContent(content);

        if (loads) Assert.NotNull(load());
        else Assert.Contains("is outside the range", Assert.Throws<ContentException>(load).Message);
    }

    private static AppOptions Options(params string[] args) => CommandLine.Parse(args, TextWriter.Null).Options!;
}
