using PorterRun.App;

namespace PorterRun.Game.Tests.EndToEnd;

/// <summary>What the boot scene must hold for a level to start, each taken out of a copy of the
/// shipped content: start-up refuses the folder with exit code 4 and one line naming the file and
/// the node, before anything is written.</summary>
public sealed class StartUpContentCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The edit to the boot scene, and what the line must say: the camera rig renamed,
    /// an empty rig before the real one, nothing that launches the game.</summary>
    public static TheoryData<string, string, string> BootScenePieces => new()
    {
        { "\"name\": \"CM vcam1\"", "\"name\": \"Camera rig\"", "node \"boot/CM vcam1\"" },
        { "{ \"name\": \"Canvas\",", "{ \"name\": \"CM vcam1\" },\n    { \"name\": \"Canvas\",", "the component VirtualCamera is missing" },
        { "\"components\": [{ \"type\": \"GameLaunch\" }]", "\"components\": []", "nothing would start the first level" },
    };

    [Theory]
    [MemberData(nameof(BootScenePieces))]
    public void ABootSceneWithoutWhatTheGameLooksUp_IsRefusedAtStartUp(string from, string to, string said)
    {
        var content = ShippedRun.CopyContentTo(Path.Combine(_dir, "content"));
        var boot = Path.Combine(content, "Resources", "Scenes", "boot.template.jsonc");
        var text = File.ReadAllText(boot);
        Assert.Contains(from, text);
        File.WriteAllText(boot, text.Replace(from, to));
        var data = Path.Combine(_dir, "data");
        var options = CommandLine.Parse(["--headless", "--frames", "5", "--content", content, "--data-dir", data], TextWriter.Null).Options!;
        var error = new StringWriter();

        int code = GameRunner.Run(options, TextWriter.Null, error, RunHooks.Shipped);

        Assert.True(code == GameRunner.BadContent, $"exit {code}: {error}");
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot start: Resources/Scenes/boot.template.jsonc", line);
        Assert.Contains(said, line);
        Assert.False(Directory.Exists(data), "a refused start wrote to the data folder");
    }
}
