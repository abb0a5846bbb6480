namespace PorterRun.Game;

/// <summary>States of a level run; they only move forward within a run.</summary>
public enum GameStatus
{
    WAITIING = 0,
    GAMING = 1,
    READY_SETTLE = 2,
    SETTLE = 3,
}
