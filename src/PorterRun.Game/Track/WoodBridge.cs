namespace PorterRun.Game.Track;

/// <summary>A wooden bridge whose rails knock bags off the hands that touch them.</summary>
public class WoodBridge : Component
{
    // Rail hits waiting for their knock-off a frame later, as in Hazard: no closure per contact.
    [NotCopied] private readonly Queue<(Runner runner, HandAnchor anchor)> _railHits = new(2);
    // Made with the bridge, not at its first contact in the middle of the run.
    [NotCopied] private readonly Action _knockOff;

    public WoodBridge() => _knockOff = KnockOff;

    protected override void OnCollisionBegin(Collision collision)
    {
        var o = collision.Collider.Owner;
        if (!Tags.IsHand(o.Tag) || !HandAnchor.TryParse(o.Name, out var anchor)) return;
        var players = LevelRun.Instance!.players;
        if (players.Count == 0) return;
        var runner = players[0].GetComponent<Runner>();
        if (runner is null) return;
        _railHits.Enqueue((runner, anchor));
        this.Delay(0, _knockOff);
    }

    private void KnockOff()
    {
        if (_railHits.TryDequeue(out var hit) && hit.runner.IsAlive()) hit.runner.KnockOff(hit.anchor.Side, hit.anchor.Index, false);
    }

    protected override void OnDisable() => _railHits.Clear();
}
