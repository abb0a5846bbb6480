using System.Globalization;
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// One game over the shipped content folder, entered at a chosen level number, in a fresh
/// headless world with a temp save and recording platform stand-ins. The first frame has run:
/// the level is built and waits for the first touch.
/// </summary>
internal sealed class ShippedRun : IDisposable
{
    private static readonly Lazy<ContentLibrary> _library = new(() =>
    {
        GameEntry.RegisterComponents();
        return new ContentLibrary(ContentLibrary.FindContentRoot());
    });

    private readonly TempSettings _settings;
    private readonly PlatformScope _platform;

    public ShippedRun(int level, int seed = 1, params (string Key, int Value)[] stored)
    {
        Host = new HeadlessHost(seed);
        _settings = new TempSettings();
        _platform = new PlatformScope();
        Host.World.ContentSource = Library;
        var store = _settings.Reopen();
        store.SetInt("LEVELID_NEW", level);
        foreach (var (key, value) in stored) store.SetInt(key, value);
        GameEntry.Boot(Host.World);
        Host.Step();
    }

    /// <summary>Every shipped level's number, for tests that check each one.</summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(1, LevelTemplates.CountIn(Library)));

    /// <summary>The shipped content, read once for every test of the process.</summary>
    public static ContentLibrary Library => _library.Value;

    /// <summary>Copies the shipped content folder to <paramref name="target"/>; returns it.</summary>
    public static string CopyContentTo(string target)
    {
        var source = ContentLibrary.FindContentRoot();
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories).Prepend(source))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        return target;
    }

    public HeadlessHost Host { get; }
    public TempSettings Settings => _settings;

    /// <summary>Presses a key (or a pause-menu command) in the next frame and steps two frames:
    /// what it opens is built in the frame after the press.</summary>
    public void Press(string key)
    {
        Host.Input.Injected.Add(new InputEvent(Host.NextFrame, InputEventKind.Key, 0, key));
        Host.Step(2);
    }
    public LevelRun Run => LevelRun.Instance!;
    public SceneObject Level => Run.level!;
    public SceneObject RunnerObject => Run.players[0];
    public Runner Runner => RunnerObject.GetComponent<Runner>()!;
    public LevelScreen Hud => Run.Screen!.GetComponent<LevelScreen>()!;

    /// <summary>
    /// Plays until she has won or died (or <paramref name="maxSeconds"/> have passed), asking
    /// <paramref name="steer"/> each frame for a finger movement (null: no finger on the screen).
    /// </summary>
    public RunOutcome Play(Func<World, float?> steer, double maxSeconds = 80)
    {
        var trace = new List<string>();
        long start = -1;
        int lastBags = 0;
        var world = Host.World;
        for (int frame = 0; frame < maxSeconds * 60; frame++)
        {
            if (steer(world) is float dx) Host.Finger(dx);
            Host.Step();
            if (start < 0 && Run.Phase == RunPhase.Playing) start = world.Clock.FrameCount;
            var r = Runner;
            int bags = r.LeftStack.Count + r.RightStack.Count;
            var p = RunnerObject.Position;
            if (bags != lastBags)
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"{Seconds(start):F2} s at ({p.X:F1}, {p.Z:F1}): bags {lastBags} -> {bags}"));
            lastBags = bags;
            if (r.HasReachedEnd || r.State == RunnerState.Dead)
                return new RunOutcome(r.HasReachedEnd, Seconds(start), DataManager.Instance!.BagsAtFinish, DataManager.Instance!.Multiplier, p, trace);
        }
        return new RunOutcome(false, Seconds(start), 0, DataManager.Instance!.Multiplier, RunnerObject.Position, trace);
    }

    private double Seconds(long start) => start < 0 ? 0 : (Host.World.Clock.FrameCount - start) / 60.0;

    public void Dispose()
    {
        Host.Dispose();
        _platform.Dispose();
        _settings.Dispose();
    }
}

/// <summary>How a played level ended: won (or died) after so many seconds of running.</summary>
internal sealed record RunOutcome(bool Won, double Seconds, int BagsAtFinish, int Mult, Vector3 At, List<string> Trace)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(Won ? "won" : "lost")} after {Seconds:F1} s at ({At.X:F1}, {At.Y:F1}, {At.Z:F1}), {BagsAtFinish} bags, mult {Mult}\n")
        + string.Join("\n", Trace);
}
