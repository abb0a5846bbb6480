namespace PorterRun.Game.Level;

/// <summary>Phases of a level run; they only move forward within a run.</summary>
public enum RunPhase
{
    /// <summary>Built, waiting for the first touch.</summary>
    Waiting = 0,
    Playing = 1,
    /// <summary>She died or finished; the result screen follows a second later.</summary>
    Ending = 2,
    Result = 3,
}
