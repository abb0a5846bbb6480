namespace PorterRun.Game;

/// <summary>The player's runner: ends the level run when she dies or finishes.</summary>
public class PlayerCharactor : Charactor
{
    protected override void OnUpdate()
    {
        base.OnUpdate();
        var game = Game.Instance!;
        if (charactorStatus is CharactorStatus.DIE or CharactorStatus.DANCE) game.SetGameStatus(GameStatus.READY_SETTLE);
        if (isReachEnd && !isAI) game.SetGameStatus(GameStatus.READY_SETTLE);
    }
}
