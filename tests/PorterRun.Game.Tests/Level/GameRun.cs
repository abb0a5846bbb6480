using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

/// <summary>
/// One game in a fresh world with a temp save, recording platform stand-ins and content built
/// in code. <see cref="Boot"/> builds the boot scene; the first frame enters the first level.
/// </summary>
internal sealed class GameRun : IDisposable
{
    /// <summary>A game over stand-in content holding <paramref name="levels"/> levels.</summary>
    public GameRun(int seed = 1, Func<int, SceneObject>? level = null, int levels = 5)
    {
        Host = new HeadlessHost(seed);
        // The host's world is current: the stand-ins below are installed in it.
        Settings = new TempSettings();
        Platform = new PlatformScope();
        Content = new FakeContent();
        Content.Single["GUI/main_ui"] = TestScenes.Hud();
        Content.Single["Characters/Women3"] = TestScenes.Runner();
        for (int n = 1; n <= levels; n++) Content.Single[LevelTemplates.PathOf(n)] = level?.Invoke(n) ?? TestScenes.FlatLevel(LevelTemplates.NameOf(n));
        TestSounds.Install(Content.Single);
        Content.Sheets["ui"] = () => [new Sprite { Name = "ui_complete", Rect = new(0, 0, 300, 200) }, new Sprite { Name = "ui_fail", Rect = new(0, 0, 200, 100) }, new Sprite { Name = "ui_Purple", Rect = new(0, 0, 64, 64) }];
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TempSettings Settings { get; }
    public PlatformScope Platform { get; }
    public FakeContent Content { get; }

    public LevelRun Run => LevelRun.Instance!;
    public SceneObject RunnerObject => Run.players[0];
    public Runner Runner => RunnerObject.GetComponent<Runner>()!;
    public LevelScreen Hud => Run.Screen!.GetComponent<LevelScreen>()!;

    /// <summary>Builds the boot scene and runs its first frame (the first level is entered).</summary>
    public GameRun Boot()
    {
        TestScenes.Boot();
        Host.Step();
        return this;
    }

    /// <summary>Touches the screen (starting the run) and steps a frame.</summary>
    public void Start()
    {
        Host.Finger(0);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Content.Dispose();
        Platform.Dispose();
        Settings.Dispose();
    }
}
