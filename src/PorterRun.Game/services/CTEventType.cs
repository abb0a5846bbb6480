namespace PorterRun.Game;

/// <summary>The event types of the <see cref="EventManager"/> bus.</summary>
public enum CTEventType
{
    SHOW_WINDOW = 0,
    REMOVE_WINDOW = 1,
    REMOVE_ALL_WINDOW = 2,
    START_GAME = 3,
    SETUP = 4,
    CHANGE_GOLD = 5,
    CHANGE_HUNGER = 6,
    CHANGE_BODYFORCE = 7,
    GAME_OVER = 8,
    PLAYER_RANKING = 9,
    PLAYER_NAME = 10,
    ANIMATOR_IK = 11,
}
