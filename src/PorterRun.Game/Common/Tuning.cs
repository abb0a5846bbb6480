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
    /// <summary>Gold for each bag held at the finish.</summary>
    public const float GoldPerBag = 100f;

    /// <summary>A completed run's reward before the x1 or x3 choice: every bag held, plus each
    /// step of the last gate's multiplier at the first rank's reward.</summary>
    public static float RewardFor(int bags, int multiplier) => bags * GoldPerBag + RankRewards[0] * multiplier;

    /// <summary>Rank rewards of the result screen.</summary>
    public static readonly float[] RankRewards = [20, 80, 60, 20, 0, 0, 0, 0];
}
