/*
 * States the runner moves through; Charactor.SetStatus lets none follow DIE.
 */
namespace PorterRun.Game;

public enum CharactorStatus
{
    NONE = 0,
    IDLE = 1,
    WALK = 2,
    DIE = 3,
    DANCE = 4,
    IN_AIR = 5,
    SLOW_WALK = 6,
}
