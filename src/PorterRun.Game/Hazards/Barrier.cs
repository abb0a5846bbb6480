namespace PorterRun.Game.Hazards;

/// <summary>A fixed block on the track; raised over it, it is the bar only a tall stack reaches.</summary>
public class Barrier : Hazard
{
    public static readonly DeathCause Death = new("Barrier", "She ran into a barrier", "Steer round it: only a hand may touch one", GameSounds.HitBody);
    public static readonly MapLook Block = new("barrier", "#E2402F");
    public static readonly MapLook Bar = new("overhead bar (6+ stacks)", "#F08A24");

    public override DeathCause Cause => Death;
    protected override string KindHitSound => GameSounds.HandBarrier;
    // Its trigger high over the track (the bar) is met only by the top of a tall stack.
    public override MapLook MapLook => Owner.GetComponent<BoxCollider>() is { Center.Y: > 1.5f } ? Bar : Block;
}
