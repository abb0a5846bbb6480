/*
 * Forwards reads and writes to the clock of World.Current, looked up anew on each access, so
 * values follow a change of current world.
 */
namespace PorterRun.Engine;

/// <summary>Static access to the current world's clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// With no current world, every member throws InvalidOperationException rather than returning
    /// zero.
    /// </summary>
    private static GameClock Clock => World.Current?.Clock ?? throw new InvalidOperationException("no world");

    public static float DeltaTime => Clock.DeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    /// <summary>
    /// Setting this changes the current world's clock only; nothing is stored here.
    /// </summary>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
    public static long FrameCount => Clock.FrameCount;
    public static double TimeSinceStart => Clock.TimeSinceStart;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
}
