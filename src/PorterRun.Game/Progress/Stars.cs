namespace PorterRun.Game.Progress;

/// <summary>A level's three stars as bits: finished, the bag target kept, the best gate passed.</summary>
public static class Stars
{
    public const int Finish = 1, Bags = 2, Gate = 4, All = 7;

    /// <summary>The stars of one run; none without the finish.</summary>
    public static int Of(bool finished, int bagsAtFinish, int multiplier, LevelAims aims)
    {
        if (!finished) return 0;
        int stars = Finish;
        if (bagsAtFinish >= aims.BagTarget) stars |= Bags;
        // A level without gates gives the gate star with the finish.
        if (multiplier >= aims.BestGate) stars |= Gate;
        return stars;
    }

    public static int Count(int stars) => System.Numerics.BitOperations.PopCount((uint)(stars & All));

    /// <summary>What a missing star asks for, in a line.</summary>
    public static string Ask(int star, LevelAims aims) => star switch
    {
        Finish => "Reach the finish",
        Bags => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Finish with {aims.BagTarget} bags"),
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Pass the ×{aims.BestGate} gate"),
    };
}
