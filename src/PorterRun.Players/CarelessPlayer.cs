using PorterRun.App;

namespace PorterRun.Players;

/// <summary>
/// A player who means well but reacts late: she heads for where the bot wanted to be a
/// reaction time ago, with a finger that wanders, so she takes the easy bags and meets the
/// hazards a beat too late. On a log she leans as late as she steers.
/// </summary>
public sealed class CarelessPlayer(int seed) : IPlayer
{
    private const int ReactionFrames = 22;       // about 0.37 s at 60 frames per second
    private const float Wander = 0.45f;          // how far off the line her finger drifts, in units
    private readonly AutoPilot _pilot = new();
    private readonly Random _random = new(seed);
    private readonly Queue<(float? target, float? raw)> _plans = new();
    private float _drift, _driftGoal;

    public float? Steer(World world)
    {
        float? raw = _pilot.Steer(world);
        var game = Game.Game.Instance;
        if (raw is null || game is null || game.gameStatus != GameStatus.GAMING) return raw;
        var runner = game.players[0].GetComponent<PlayerCharactor>()!;
        var me = runner.Owner;
        float perPixel = runner.LR_Speed * world.Clock.FixedDeltaTime;
        float lateral = Vector3.Dot(me.Position, me.Right);
        bool balancing = runner.optType == 1;
        // Where the bot wants her now, as a lateral position; she acts on it later.
        _plans.Enqueue(balancing ? (null, raw) : (lateral + raw.Value * 0.25f * perPixel, null));
        if (_plans.Count <= ReactionFrames) return 0f;
        var (target, late) = _plans.Dequeue();
        if (balancing || target is null) return late ?? 0f;

        if (_random.Next(30) == 0) _driftGoal = (float)(_random.NextDouble() * 2 - 1) * Wander;
        _drift += (_driftGoal - _drift) * 0.05f;
        return Math.Clamp((target.Value + _drift - lateral) / 0.25f / perPixel, -40f, 40f);
    }
}
