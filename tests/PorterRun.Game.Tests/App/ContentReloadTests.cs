/*
 * Checks that a running game can reload its content folder, and that a broken folder leaves the
 * game as it was. The constructor copies the shipped content to a temp folder, boots the game on
 * that copy at level 1 and runs one frame. Tests then change files in the copy and call
 * ContentReload.Reload, which returns null when it takes the new content and a one-line problem
 * otherwise. After that they step the host to see that the level still plays, and some compare the
 * problem with the one start-up gives for the same folder.
 */
using PorterRun.App;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.App;

/// <summary>Hot reload through the game: a copy of the shipped content, edited between frames.</summary>
public sealed class ContentReloadTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test a folder of its own, so edits in one cannot show up in another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"porterrun-reload-{Guid.NewGuid():N}");
    private readonly TempSettings _settings;
    private readonly PlatformScope _platform;
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from an unedited copy. The
    /// content source and the stored level number are set before Boot, because booting is what
    /// loads the level from them.
    /// </summary>
    public ContentReloadTests()
    {
        ShippedContent.ShippedRun.CopyContentTo(_root);
        GameEntry.RegisterComponents();
        _host = new HeadlessHost(1);
        _settings = new TempSettings();
        _platform = new PlatformScope();
        _host.World.ContentSource = new ContentLibrary(_root);
        // Level 1 must be the one loaded, as the tests edit level1.template.jsonc and look for its
        // bag_1 and BornPos.
        _settings.Reopen().SetInt("LEVELID_NEW", 1);
        GameEntry.Boot(_host.World);
        _host.Step();
    }

    private string LevelFile => Path.Combine(_root, "Resources", "Maps", "level1.template.jsonc");
    /// <summary>
    /// Looked up afresh on each use, because a reload that succeeds puts a new level object in
    /// place of the old one.
    /// </summary>
    private SceneObject Level => LevelRun.Instance!.level!;
    private float Bag1X => Level.GetChildByName("bag_1")!.Position.X;

    private void Edit(string relative, string from, string to)
    {
        // Path.Combine returns the second path alone when it is absolute, so this takes both
        // LevelFile and paths relative to the root.
        var path = Path.Combine(_root, relative);
        var text = File.ReadAllText(path);
        // Without this check, a change in the shipped text would make Replace do nothing and the
        // test would go on with an unbroken file.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void AnEditedLevel_IsPlayedFromTheNewFileAtOnce()
    {
        // Lets the level run for a while, so the reload replaces one in use and not one just
        // built.
        for (int i = 0; i < 90; i++) _host.Step();
        var before = Level;
        Assert.Equal(0f, Bag1X);
        Edit(LevelFile, "\"name\": \"bag_1\", \"position\": [0, 0, 6]", "\"name\": \"bag_1\", \"position\": [1.5, 0, 6]");

        Assert.Null(ContentReload.Reload(_host.World));

        // The level is built anew from the edited file, not patched in place, and its run is back
        // in the waiting phase.
        Assert.NotSame(before, Level);
        Assert.Equal(1.5f, Bag1X, 3);
        Assert.Equal(RunPhase.Waiting, LevelRun.Instance!.Phase);
        for (int i = 0; i < 60; i++) _host.Step();
        Assert.True(Level.IsAlive());
    }

    /// <summary>Each breaks one file (a null replacement deletes it); the last column says whether
    /// start-up refuses the folder too, in which case F5 must give start-up's line.</summary>
    public static TheoryData<string, string, string?, string, bool> BrokenFiles => new()
    {
        { "Resources/Materials/bag.material.jsonc", "\"color\"", "\"colour\"", "bag.material.jsonc", true },
        { "Resources/Maps/level1.template.jsonc", "\"name\": \"bag_2\",", "\"name\": \"bag_2\" ", "level1.template.jsonc", true },
        { "Resources/Maps/level1.template.jsonc", "\"name\": \"BornPos\"", "\"name\": \"StartHere\"", "BornPos", true },
        { "Resources/Maps/level2.template.jsonc", "\"name\": \"endCameraPos\"", "\"name\": \"endCamera\"", "node \"level2/endCameraPos\"", true },
        { "Resources/Maps/level3.template.jsonc", "", null, "the content file for \"Maps/level3\" is missing", true },
        { "Resources/Materials/x_4.material.jsonc", "", null, "the gate's material \"Materials/x_4\" is missing", true },
        // Start-up only warns about a broken scenery file; a reload refuses it.
        { "Resources/Maps/scenery.jsonc", "\"meadow\"", "\"forest\"", "scenery.jsonc", false },
    };

    /// <summary>
    /// Some rows break the syntax, such as the comma dropped after bag_2. Others leave valid JSON
    /// that lacks something the game needs, such as the renamed BornPos, so parsing the files is
    /// not enough to pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFile_IsOneLineAndTheGameGoesOnWithWhatItHad(string file, string from, string? to, string named, bool startUpRefuses)
    {
        var source = _host.World.ContentSource;
        var path = Path.Combine(_root, file);
        var original = File.ReadAllText(path);
        if (to is null) File.Delete(path);
        else Edit(file, from, to);

        var problem = ContentReload.Reload(_host.World);

        Assert.NotNull(problem);
        Assert.Contains(named, problem);
        Assert.DoesNotContain('\n', problem);
        // Has to run while the file is still broken, as it starts the game on the same folder to
        // get the line to compare with.
        if (startUpRefuses) Assert.Equal(StartUpRefusal(), problem);
        // Still the good content, and a level that plays on.
        Assert.Equal(0f, Bag1X);
        // The row that renames BornPos would lose this node if any of the refused level had been
        // put in place.
        Assert.NotNull(Level.GetChildByName("BornPos"));
        for (int i = 0; i < 120; i++) _host.Step();
        Assert.True(Level.IsAlive());
        // A refused reload must leave the very same content source installed, not an equal one.
        Assert.Same(source, _host.World.ContentSource);

        // Fixed, the next reload takes.
        File.WriteAllText(path, original);
        // An earlier refusal must not stick: with the file restored, the same call succeeds.
        Assert.Null(ContentReload.Reload(_host.World));
    }

    [Theory]
    [InlineData("Resources/Maps/level1.template.jsonc", "level1.template.jsonc: is a named pipe")]
    [InlineData("Resources/Props/water.template.jsonc", "water.template.jsonc: is a named pipe")]
    [InlineData("Resources/Textures/emoji_happy_0.png", "emoji_happy_0.png: is a named pipe")]
    [InlineData("Resources/Audio/coin.wav", "coin.wav: is a named pipe")]
    [InlineData("Resources/Maps/scenery.jsonc", "scenery.jsonc: it is a named pipe")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task ANamedPipeInTheContent_IsOneLine_AndF5DoesNotWaitOnIt(string file, string named)
    {
        var path = Path.Combine(_root, file);
        var original = File.ReadAllBytes(path);
        EndToEnd.BadInputTests.MakeFifo(path);

        // Opening a named pipe for reading blocks until someone writes to it. The reload therefore
        // runs on another thread with a limit of 30 seconds, so that a hang fails the test instead
        // of stalling the whole run.
        var problem = await Task.Run(() => ContentReload.Reload(_host.World)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Contains(named, problem);
        // The pipe has to go first: writing to its path would open the pipe itself and wait for a
        // reader.
        File.Delete(path);
        File.WriteAllBytes(path, original);
        Assert.Null(ContentReload.Reload(_host.World));
    }

    /// <summary>Every shipped file, broken in turn (text cut to a lone brace, binaries to a few
    /// bytes): F5 refuses it, naming it, and where start-up's content check refuses the folder
    /// too, F5 gives start-up's very line. The level plays on with the content it had.</summary>
    [Fact]
    public void EveryContentFile_Broken_IsRefusedByF5_WithStartUpsLineWhereStartUpRefusesIt()
    {
        var resources = Path.Combine(_root, "Resources");
        // Sorted and put into a list before the loop starts rewriting the files, so the order is
        // the same on each run.
        var files = Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".jsonc", StringComparison.Ordinal) || f.EndsWith(".png", StringComparison.Ordinal)
                || f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".ogg", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        // Guards against a wrong folder or filter, with which the loop would check next to nothing
        // and still pass.
        Assert.True(files.Count > 100, $"only {files.Count} content files found");
        var source = _host.World.ContentSource;
        var wrong = new List<string>();
        int startUpRefused = 0;
        foreach (var file in files)
        {
            var original = File.ReadAllBytes(file);
            // A lone brace is unfinished JSON, and six bytes are less than even the eight-byte PNG
            // signature.
            File.WriteAllBytes(file, file.EndsWith(".jsonc", StringComparison.Ordinal) ? "{"u8.ToArray() : original[..Math.Min(6, original.Length)]);
            string? startUp = null;
            // Only these three exception types count as start-up refusing the folder; any other
            // fails the test. The first line of the message is kept, since the reload reports a
            // single line.
            try { PlatformSetup.InstallContent(_root); }
            catch (Exception ex) when (ex is ContentFolderException or ContentException or MissingContentException) { startUp = ex.Message.Split('\n')[0].Trim(); }

            var f5 = ContentReload.Reload(_host.World);

            var name = Path.GetRelativePath(_root, file).Replace('\\', '/');
            // Problems are collected so that one run lists every file that goes wrong. The reload
            // must refuse each file and name it; matching start-up's line is asked only where
            // start-up refused as well.
            if (f5 is null) wrong.Add($"{name}: F5 took it");
            else if (!f5.Contains(Path.GetFileName(file), StringComparison.Ordinal)) wrong.Add($"{name}: F5 said \"{f5}\"");
            else if (startUp is not null && f5 != startUp) wrong.Add($"{name}: F5 said \"{f5}\", start-up \"{startUp}\"");
            if (startUp is not null) startUpRefused++;
            // Restored before the next file is broken, so each refusal has a single cause.
            File.WriteAllBytes(file, original);
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
        // If start-up refused hardly anything, the comparison of the two lines would prove little.
        Assert.True(startUpRefused > 10, $"start-up refused only {startUpRefused} of the broken files");
        Assert.Same(source, _host.World.ContentSource);
        for (int i = 0; i < 60; i++) _host.Step();
        Assert.True(Level.IsAlive());
    }

    /// <summary>What the game prints when asked to start on the content folder as it is now (it
    /// must refuse with exit code 4), without "cannot start: ".</summary>
    private string StartUpRefusal()
    {
        // A data folder of its own keeps this second start away from the settings the running game
        // uses.
        var data = Directory.CreateTempSubdirectory("porterrun-reload-data-").FullName;
        try
        {
            var options = CommandLine.Parse(["--headless", "--frames", "1", "--content", _root, "--data-dir", data], TextWriter.Null).Options!;
            var error = new StringWriter();
            // One headless frame is asked for, so a folder that is wrongly accepted ends the run
            // quickly and shows up here as a different exit code.
            Assert.Equal(GameRunner.BadContent, GameRunner.Run(options, TextWriter.Null, error, RunHooks.Shipped));
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("cannot start: ", line);
            return line["cannot start: ".Length..];
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// The host goes first, while the platform and settings it ran with are still in place, and the
    /// content copy last. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _platform.Dispose();
        _settings.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
