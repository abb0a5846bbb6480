namespace PorterRun.Game.Hazards;

/// <summary>
/// What barriers, cutters and doors share: a hit by a hand anchor knocks that hand's bags off
/// (a frame later), a hit by the runner's body kills her at once. Each kind says what that death
/// is, how a hand hit sounds and how the level map shows it, so a new hazard is one class.
/// </summary>
public abstract class Hazard : TweenOwner, IMapped
{
    public Runner? runner;
    // Hand hits waiting for their reaction a frame later, in the order they came: one delayed call
    // per hit takes the oldest, so a hit makes no closure.
    [NotCopied] private readonly Queue<HandAnchor> _handHits = new(2);
    // Made with the hazard: made at its first hit, it would be garbage in the middle of the run.
    [NotCopied] private readonly Action _reactToHandHit;
    /// <summary>The sound of a hand hitting it, when not its kind's own (the bar over the track).</summary>
    public string hitSound = "";

    protected Hazard() => _reactToHandHit = ReactToHandHit;

    /// <summary>Her death when her body meets it.</summary>
    public abstract DeathCause Cause { get; }

    /// <summary>Her kind's sound of a hand hitting it.</summary>
    protected abstract string KindHitSound { get; }

    /// <summary>The sound a hand hitting this one makes.</summary>
    public string HitSound => hitSound.Length > 0 ? hitSound : KindHitSound;

    /// <summary>How the level map shows it.</summary>
    public abstract MapLook MapLook { get; }

    /// <summary>The ground it covers on the level map, given its collider's; a moving hazard
    /// widens it to all it sweeps.</summary>
    public virtual MapArea? MapAreaOf(MapArea? collider) => collider;

    /// <summary>Text the level map writes on it.</summary>
    public virtual string? MapLabel => null;

    protected override void OnStart()
    {
        var players = LevelRun.Instance!.players;
        if (players.Count > 0) runner = players[0].GetComponent<Runner>();
    }

    protected override void OnCollisionBegin(Collision collision) => Hit(collision.Collider);

    protected override void OnTriggerBegin(Collider other) => Hit(other);

    private void Hit(Collider other)
    {
        var o = other.Owner;
        if (Tags.IsHand(o.Tag) && HandAnchor.TryParse(o.Name, out var anchor))
        {
            _handHits.Enqueue(anchor);
            this.InvokeAfter(0, _reactToHandHit);
        }
        if (o.Tag == Tags.Player) runner?.Die(Cause, Owner.Position);
    }

    private void ReactToHandHit()
    {
        if (_handHits.TryDequeue(out var anchor)) HandReaction(anchor);
    }

    // A disabled hazard's delayed reactions are dropped with it.
    protected override void OnDisable() => _handHits.Clear();

    private void HandReaction(HandAnchor anchor)
    {
        var c = runner;
        if (c is null || !c.IsAlive()) return;
        c.ShowEmoji(c.PickEmoji(0, 2));
        c.ShowEffect(EffectManager.Instance?.LossEffect);
        c.RaiseHandHit();
        c.KnockOff(anchor.Side, anchor.Index, false);
        Vibrator.SetVibrator(1.0f);
        GameSounds.HandHit(HitSound, anchor.Side);
    }

}
