namespace PorterRun.Game.Common;

/// <summary>The game's tuning values.</summary>
public static class Tuning
{
    /// <summary>Forward speed factor on ground (times the physics step: 6.4 units/s at 0.02 s).</summary>
    public const float RunSpeed = 320f;
    /// <summary>Forward speed factor on a log.</summary>
    public const float LogSpeed = 128f;
    /// <summary>Forward speed factor from the finish line until her next step on ground.</summary>
    public const float FinishSpeed = 480f;
    /// <summary>Lateral speed factor per pixel of finger movement.</summary>
    public const float SteerSpeed = 40f;
    /// <summary>Balance drift on a log, degrees per second.</summary>
    public const float BalanceDriftSpeed = 10f;
    /// <summary>Rank rewards of the result screen.</summary>
    public static readonly float[] RankRewards = [20, 80, 60, 20, 0, 0, 0, 0];
}
