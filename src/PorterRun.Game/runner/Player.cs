namespace PorterRun.Game;

/// <summary>Keeps its scene object on the player runner's position.</summary>
public class Player : Component
{
    protected override void OnPhysicsStep()
    {
        var players = Game.Instance?.players;
        if (players is { Count: > 0 } && players[0].IsAlive()) Owner.Position = players[0].Position;
    }
}
