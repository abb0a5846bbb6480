namespace PorterRun.Players;

/// <summary>
/// A player who only has eyes for the bags: she heads for the nearest bag ahead of her and
/// never looks at a hazard, a pond or the gates, and she reacts a beat late (she acts on what
/// she saw a reaction time ago). On a log she leans as late as she steers. The seed sets how
/// late she is and how far her finger wanders.
/// </summary>
public sealed class CarelessPlayer : IPlayer
{
    private const float LookAhead = 10f;
    private const float TrackWidth = 6f;
    private readonly AutoPilot _balance = new();
    private readonly Queue<(Vector3? target, float? lean)> _plans = new();
    private readonly int _reactionFrames;
    private readonly float _wander;
    private readonly Random _random;
    private List<Bag>? _bags;
    private SceneObject? _level;
    private float _drift;

    public CarelessPlayer(int seed)
    {
        _random = new Random(seed);
        _reactionFrames = 14 + _random.Next(10);          // 0.23 to 0.38 s
        _wander = 0.2f + (float)_random.NextDouble() * 0.3f;
    }

    public float? Steer(World world)
    {
        float? bot = _balance.Steer(world);
        var game = LevelRun.Instance;
        if (bot is null || game is null || game.Phase != RunPhase.Playing) return bot;
        var runner = game.players[0].GetComponent<Runner>()!;
        var me = runner.Owner;
        if (game.level != _level)
        {
            _level = game.level;
            _bags = _level?.GetComponentsInChildren<Bag>(includeInactive: true) ?? new();
        }
        float perPixel = runner.SteerSpeed * world.Clock.FixedDeltaTime;
        float lateral = Vector3.Dot(me.Position, me.Right);
        bool balancing = runner.Motion == MotionMode.Balancing;

        // What she sees now: the nearest bag still lying ahead on her stretch of track (not one
        // beyond a corner), or straight on. She remembers where it lies, not how far across,
        // so a plan made before a turn still points at the same bag after it.
        Vector3? goal = null;
        float nearest = float.PositiveInfinity;
        foreach (var bag in _bags!)
        {
            if (bag.IsPickedUp || !bag.Owner.ActiveInHierarchy) continue;
            var d = bag.Owner.Position - me.Position;
            float ahead = Vector3.Dot(d, me.Forward);
            if (ahead < 0.3f || ahead > LookAhead || ahead >= nearest || MathF.Abs(Vector3.Dot(d, me.Right)) > TrackWidth) continue;
            nearest = ahead;
            goal = bag.Owner.Position;
        }
        _plans.Enqueue(balancing ? (null, bot) : (goal ?? me.Position, null));
        if (_plans.Count <= _reactionFrames) return 0f;
        var (target, lean) = _plans.Dequeue();
        if (balancing || target is null) return lean ?? 0f;

        if (_random.Next(30) == 0) _drift = (float)(_random.NextDouble() * 2 - 1) * _wander;
        return Math.Clamp((Vector3.Dot(target.Value, me.Right) + _drift - lateral) / 0.25f / perPixel, -40f, 40f);
    }
}
