/*
 * Names the statuses Runner.SetStatus switches between, from None before creation to Dead, which
 * is final.
 */
namespace PorterRun.Game.Player;

public enum RunnerState
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Dead = 3,
    Dance = 4,
    InAir = 5,
    SlowWalk = 6,
}
