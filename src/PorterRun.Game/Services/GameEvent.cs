namespace PorterRun.Game.Services;

/// <summary>What the <see cref="EventManager"/> bus carries: the level run's moments the HUD
/// listens for. Anything else uses a C# event on the object it is about.</summary>
public enum GameEvent
{
    /// <summary>The first touch started the run.</summary>
    StartGame = 3,
    /// <summary>The result screen is due (argument 1).</summary>
    GameOver = 8,
    /// <summary>A runner got her name tag (argument: her scene object).</summary>
    RunnerNamed = 10,
}
