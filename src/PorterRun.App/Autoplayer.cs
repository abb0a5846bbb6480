using PorterRun.Engine;
using PorterRun.Players;
using PorterRun.Game;

namespace PorterRun.App;

/// <summary>
/// <c>--autoplay</c>: the built-in bot steers through the same scripted input a replay uses and
/// presses the result screen's buttons. It stops once <paramref name="stopAfterRuns"/> level runs
/// have been left (each one's button pressed and the next run entered); null plays on.
/// </summary>
public sealed class Autoplayer(int? stopAfterRuns) : IRunHook
{
    private readonly AutoPilot _pilot = new();
    private int _runsEntered;
    private SceneObject? _level;

    public void FrameDone(World world, ScriptedInput input)
    {
        _pilot.Feed(world, input, world.Clock.FrameCount + 1);
        var level = LevelRun.Instance?.level;
        if (level is not null && level != _level)
        {
            _level = level;
            _runsEntered++;
        }
    }

    public bool WantsToStop(World world) => stopAfterRuns is int n && _runsEntered > n;

    /// <summary>Headless without <c>--frames</c> or <c>--runs</c>, one run.</summary>
    internal static IRunHook For(AppOptions o) => new Autoplayer(o.Runs ?? (o.Headless && o.Frames is null ? 1 : null));
}
