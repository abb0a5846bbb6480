/*
 * Plays a shipped level without a window, so tests can steer the runner and check how the run
 * ends. Construction sets the content source and saved level, then boots the game; Play steps it
 * frame by frame and returns a RunOutcome with a readable trace. The content source, Game.Instance
 * and DataManager.Instance are process-wide, so only one run may be live at a time, and Dispose
 * puts back an earlier content source.
 */
using System.Numerics;
using PorterRun.Engine;
using PorterRun.Game.Tests.Services;

namespace PorterRun.Game.Tests.ShippedContent;

/// <summary>
/// One game over the shipped content folder, entered at a chosen level number, in a fresh
/// headless world with a temp save and recording platform stand-ins.
/// </summary>
internal sealed class ShippedRun : IDisposable
{
    private readonly TempSettings _settings = new();
    private readonly PlatformScope _platform = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the source from before the
    /// constructor replaces it.
    /// </summary>
    private readonly IContentSource? _previous = Content.HasSource ? Content.Source : null;

    public ShippedRun(int level, int seed = 1)
    {
        Content.Source = Library;
        // The level number has to be in the save before Boot starts the game from it.
        _settings.Reopen().SetInt("LEVELID_NEW", level);
        Host = new HeadlessHost(seed);
        GameEntry.Boot(Host.World);
        Host.Step();
    }

    /// <summary>The shipped content, loaded once for every test of the process.</summary>
    public static ContentLibrary Library => _library.Value;
    /// <summary>
    /// Components are registered before the library is built. Lazy runs this once, and a failure is
    /// remembered and thrown again on later use.
    /// </summary>
    private static readonly Lazy<ContentLibrary> _library = new(() =>
    {
        GameEntry.RegisterComponents();
        return new ContentLibrary(ContentLibrary.FindContentRoot());
    });

    public HeadlessHost Host { get; }
    public Game Game => Game.Instance!;
    public SceneObject Level => Game.level!;
    public SceneObject RunnerObject => Game.players[0];
    public PlayerCharactor Runner => RunnerObject.GetComponent<PlayerCharactor>()!;
    public int Bags => Runner.l_packets.Count + Runner.r_packets.Count;

    /// <summary>
    /// Plays until the result screen opens (or <paramref name="maxSeconds"/> pass), steering each
    /// frame with <paramref name="steer"/> (a finger movement, or null for no finger).
    /// </summary>
    public RunOutcome Play(Func<ShippedRun, float?> steer, double maxSeconds = 90, int traceEvery = 0)
    {
        int maxFrames = (int)(maxSeconds * 60);
        int startFrame = -1;
        var trace = new List<string>();
        int lastBags = 0;
        // Relies on the order of GameStatus: every value below SETTLE counts as still playing. The
        // frame limit is 60 per second, so the default 90 s allows 5400 steps.
        for (int frame = 0; frame < maxFrames && Game.gameStatus < GameStatus.SETTLE; frame++)
        {
            if (startFrame < 0 && Game.gameStatus == GameStatus.GAMING) startFrame = frame;
            // The finger moves before the step, so the step sees it. Null sends no finger at all,
            // which differs from a movement of 0.
            if (steer(this) is float dx) Host.Finger(dx);
            Host.Step();
            // The run also ends when a step leaves the runner no longer alive, and that step gets
            // no trace line.
            if (!RunnerObject.IsAlive()) break;
            if (traceEvery > 0 && frame % traceEvery == 0)
            {
                var q = RunnerObject.Position;
                trace.Add(FormattableString.Invariant($"t={(frame - startFrame) / 60.0:F2} pos ({q.X:F2}, {q.Y:F2}, {q.Z:F2}) yaw {RunnerObject.EulerAnglesDegrees.Y:F1} roll {RunnerObject.EulerAnglesDegrees.Z:F1} status {Runner.charactorStatus}"));
            }
            // Changes in the bag count are traced even when traceEvery is 0. Counting starts from
            // 0, so bags already held appear as a first change.
            if (Bags != lastBags)
            {
                var p = RunnerObject.Position;
                trace.Add(FormattableString.Invariant($"t={(frame - startFrame) / 60.0:F2} at ({p.X:F2}, {p.Z:F2}) bags {lastBags} -> {Bags}"));
                lastBags = Bags;
            }
        }
        var r = Runner;
        var at = RunnerObject.Position;
        return new RunOutcome(
            Won: r.isReachEnd,
            Died: r.charactorStatus == CharactorStatus.DIE,
            Seconds: startFrame < 0 ? 0 : (Host.World.Clock.FrameCount - startFrame) / 60.0,
            BagsAtEnd: DataManager.Instance!.extra,
            Mult: DataManager.Instance!.mult,
            At: at,
            Trace: trace);
    }

    public void Dispose()
    {
        // The world goes first, while the content, platform and settings it was booted with are
        // still in place.
        Host.Dispose();
        if (_previous is not null) Content.Source = _previous;
        _platform.Dispose();
        _settings.Dispose();
    }
}

/// <summary>How a played level ended.</summary>
internal sealed record RunOutcome(bool Won, bool Died, double Seconds, int BagsAtEnd, int Mult, Vector3 At, List<string> Trace)
{
    public override string ToString() =>
        FormattableString.Invariant($"won {Won}, died {Died} at ({At.X:F2}, {At.Y:F2}, {At.Z:F2}) after {Seconds:F1} s, bags {BagsAtEnd}, mult {Mult}\n") + string.Join("\n", Trace);
}
