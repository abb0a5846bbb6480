namespace PorterRun.Game.Player;

// What ended her run, and the hits on her hands, for the HUD to show.
public partial class Runner
{
    /// <summary>The first cause that killed her in this run; null while she lives.</summary>
    public DeathCause? deathCause;

    /// <summary>Raised when a hazard knocks the bags off one of her hands.</summary>
    public event Action? HandHit;

    /// <summary>Kills her (as the Dead state does) and remembers why, unless she is already dead.
    /// <paramref name="from"/>: where what hit her is (its sound comes from that side).</summary>
    public void Die(DeathCause cause, Vector3? from = null)
    {
        if (State != RunnerState.Dead)
        {
            deathCause ??= cause;
            GameSounds.Play(cause.Sound, pan: from is { } at ? GameSounds.PanOfPlace(Owner, at) : 0f);
        }
        SetStatus(RunnerState.Dead);
    }

    internal void RaiseHandHit() => HandHit?.Invoke();

    /// <summary>Raised when bags leave a hand without being paid or handed over (a hazard, a
    /// rail, shedding): which hand (true: left) and how many.</summary>
    public event Action<bool, int>? BagsKnocked;
}
