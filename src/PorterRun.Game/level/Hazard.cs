namespace PorterRun.Game;

/// <summary>
/// What barriers, cutters and doors share: a hit by a hand anchor knocks that hand's bags off
/// (a frame later), a hit by the runner's body kills her at once.
/// </summary>
public abstract class Hazard : Component
{
    public PlayerCharactor? charactor;

    protected override void OnStart()
    {
        var players = Game.Instance!.players;
        if (players.Count > 0) charactor = players[0].GetComponent<PlayerCharactor>();
    }

    protected override void OnCollisionBegin(Collision collision) => Hit(collision.Collider);

    protected override void OnTriggerBegin(Collider other) => Hit(other);

    private void Hit(Collider other)
    {
        var o = other.Owner;
        if (o.Tag == "r_hand")
        {
            var names = o.Name.Split('_');
            this.Delay(0, () => HandReaction(names));
        }
        if (o.Tag == "l_hand")
        {
            var names = o.Name.Split('_');
            this.Delay(0, () => HandReaction(names));
        }
        if (o.Tag == "Player") charactor?.Die(this switch { Cutter => DeathCause.Cutter, Door => DeathCause.Door, _ => DeathCause.Barrier });
    }

    private void HandReaction(string[] names)
    {
        var c = charactor;
        if (c is null || !c.IsAlive()) return;
        c.addCharactorEmoji(c.PickEmoji(0, 2));
        c.addCharactorEffect(EffectManager.Instance?.lossBagEffect);
        c.RaiseHandHit();
        c.cleanPacket(names[0], int.Parse(names[1], System.Globalization.CultureInfo.InvariantCulture), false);
        Vibrator.SetVibrator(1.0f);
    }

    public void cleanAllSequence(List<Tween> tweens) => tweens.KillAll();
}
