namespace PorterRun.Game.Progress;

/// <summary>What a level's second and third stars ask: bags at the finish, and the level's best gate.</summary>
public readonly record struct LevelAims(int BagTarget, int BestGate)
{
    /// <summary>Of the bags a level holds, the share a level without its own target asks for: the
    /// careful players of the shipped levels keep about seven in ten.</summary>
    public const float DefaultBagShare = 0.7f;

    /// <summary>Read from the level as built: its <see cref="LevelGoal"/> (else its bags) and the
    /// highest multiplier among its gates (0 when it has none).</summary>
    public static LevelAims Of(SceneObject? level)
    {
        if (level is null) return new LevelAims(1, 0);
        int target = level.GetComponent<LevelGoal>()?.BagTarget ?? 0;
        if (target <= 0)
        {
            int bags = level.GetComponentsInChildren<Bag>(includeInactive: true).Count;
            target = Math.Max(1, (int)MathF.Round(bags * DefaultBagShare));
        }
        int best = 0;
        foreach (var gate in level.GetComponentsInChildren<MultiplierGate>(includeInactive: true))
            if (GateName.TryParse(gate.Owner.Name, out var name) && name.Multiplier is int m) best = Math.Max(best, m);
        return new LevelAims(target, best);
    }
}
