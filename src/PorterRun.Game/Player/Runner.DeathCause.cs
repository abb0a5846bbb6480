namespace PorterRun.Game.Player;

/// <summary>Why a run ended without the finish, as the result screen tells the player.</summary>
public enum DeathCause { None, Barrier, Cutter, Door, FellOff, Drowned, NoBagsForBridge, LostBalance }

// What ended her run, and the hits on her hands, for the HUD to show.
public partial class Runner
{
    /// <summary>The first cause that killed her in this run; None while she lives.</summary>
    public DeathCause deathCause;

    /// <summary>Raised when a hazard knocks the bags off one of her hands.</summary>
    public event Action? HandHit;

    /// <summary>Kills her (as the DIE status does) and remembers why, unless she is already dead.</summary>
    public void Die(DeathCause cause)
    {
        if (State != RunnerState.Dead)
        {
            if (deathCause == DeathCause.None) deathCause = cause;
            GameSounds.Play(GameSounds.DeathSound(cause));
        }
        SetStatus(RunnerState.Dead);
    }

    internal void RaiseHandHit() => HandHit?.Invoke();
}
