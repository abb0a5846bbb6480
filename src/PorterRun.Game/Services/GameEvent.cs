namespace PorterRun.Game.Services;

/// <summary>The event types of the <see cref="EventManager"/> bus.</summary>
public enum GameEvent
{
    ShowWindow = 0,
    RemoveWindow = 1,
    RemoveAllWindows = 2,
    StartGame = 3,
    Setup = 4,
    GoldChanged = 5,
    NameTagChanged = 6,
    BodyForceChanged = 7,
    GameOver = 8,
    RankingChanged = 9,
    RunnerNamed = 10,
    AnimatorIk = 11,
}
