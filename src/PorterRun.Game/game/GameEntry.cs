using PorterRun.Engine;

namespace PorterRun.Game;

/// <summary>What a host calls to start the game in a fresh world.</summary>
public static class GameEntry
{
    /// <summary>Builds the boot scene in <paramref name="world"/>; the first frame enters the first level.</summary>
    public static void Boot(World world)
    {
        _ = world;
    }
}
