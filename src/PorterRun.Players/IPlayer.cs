namespace PorterRun.Players;

/// <summary>A scripted finger: asked once per frame for the movement to make (reference pixels
/// this frame), or null for no finger on the screen.</summary>
public interface IPlayer
{
    float? Steer(World world);
}

/// <summary>The players the benchmarks and tests know by name.</summary>
public static class PlayerKinds
{
    public static readonly string[] Names = ["bot", "watchful", "careless", "still"];

    /// <summary>A fresh player of that kind; <paramref name="seed"/> drives whatever is random in it.</summary>
    public static IPlayer Create(string name, int seed) => name switch
    {
        "bot" => new BotPlayer(),
        "watchful" => new WatchfulPlayer(),
        "careless" => new CarelessPlayer(seed),
        "still" => new StillPlayer(),
        _ => throw new ArgumentException($"unknown player \"{name}\"; known: {string.Join(", ", Names)}", nameof(name)),
    };
}

/// <summary>The game's own bot.</summary>
public sealed class BotPlayer : IPlayer
{
    private readonly AutoPilot _pilot = new();
    public float? Steer(World world) => _pilot.Steer(world);
}

/// <summary>A finger that touches the screen to start and then never moves.</summary>
public sealed class StillPlayer : IPlayer
{
    public float? Steer(World world) => 0f;
}
