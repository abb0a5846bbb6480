namespace PorterRun.Game;

/// <summary>A wooden bridge whose rails knock bags off the hands that touch them.</summary>
public class WoodBrige : Component
{
    protected override void OnCollisionBegin(Collision collision)
    {
        var o = collision.Collider.Owner;
        if (o.Tag != "r_hand" && o.Tag != "l_hand") return;
        var players = Game.Instance!.players;
        if (players.Count == 0) return;
        var runner = players[0].GetComponent<PlayerCharactor>();
        if (runner is null) return;
        var names = o.Name.Split('_');
        this.Delay(0, () =>
        {
            if (runner.IsAlive()) runner.cleanPacket(names[0], int.Parse(names[1], System.Globalization.CultureInfo.InvariantCulture), false);
        });
    }
}
