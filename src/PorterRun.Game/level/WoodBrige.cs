namespace PorterRun.Game;

/// <summary>A wooden bridge whose rails knock bags off the hands that touch them.</summary>
public class WoodBrige : Component
{
    protected override void OnCollisionBegin(Collision collision)
    {
        var o = collision.Collider.Owner;
        if (!Tags.IsHand(o.Tag) || !HandAnchor.TryParse(o.Name, out var anchor)) return;
        var players = Game.Instance!.players;
        if (players.Count == 0) return;
        var runner = players[0].GetComponent<PlayerCharactor>();
        if (runner is null) return;
        this.Delay(0, () =>
        {
            if (runner.IsAlive()) runner.cleanPacket(anchor.Side, anchor.Index, false);
        });
    }
}
