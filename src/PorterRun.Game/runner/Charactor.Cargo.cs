namespace PorterRun.Game;

// The two bag stacks: upkeep after every frame, knock-offs, shedding, effects and emoji.
public partial class Charactor
{
    [NotCopied] private readonly Action _emojiReady;

    protected override void OnLateUpdate()
    {
        l_packets.RemoveAll(static b => IsMarkedLeft(b));
        r_packets.RemoveAll(static b => IsMarkedLeft(b));

        PlaceOnAnchors(l_packets, left: true);
        PlaceOnAnchors(r_packets, left: false);

        if (isFinish && !isReachEnd && l_packets.Count == 0 && r_packets.Count == 0) Win();

        int d = l_packets.Count - r_packets.Count;
        if (Math.Abs(d) >= 5 && !isWaitDiscard) ScheduleShedding(d);

        if (isDiscard > 0) Shed(HandAnchor.LeftSide, isDiscard);
        else if (isDiscard < 0) Shed(HandAnchor.RightSide, -isDiscard);
    }

    // One shedding waits at a time (isWaitDiscard), so its imbalance waits in a field for one
    // cached call: a lambda capturing it would be new garbage at each shedding.
    private void ScheduleShedding(int d)
    {
        isWaitDiscard = true;
        _shedImbalance = d;
        this.Delay(0.5f, _startShedding);
    }

    [NotCopied] private readonly Action _startShedding;
    private int _shedImbalance;

    private void StartShedding()
    {
        int d = _shedImbalance;
        int value = numberDelete[Math.Abs(d) - 2].delete;
        isDiscard = d > 0 ? value : -value;
        // An imbalance that sheds nothing must not leave the shedding stuck as scheduled.
        if (value == 0) isWaitDiscard = false;
    }

    private static bool IsMarkedLeft(SceneObject bag) => bag.GetComponent<Packet>() is { isDiscard: true };

    private void PlaceOnAnchors(List<SceneObject> hand, bool left)
    {
        for (int i = 0; i < hand.Count; i++)
        {
            var bag = hand[i];
            var packet = bag.GetComponent<Packet>();
            if (packet is null || packet.isDiscard) continue;
            packet.isHigne = true;
            string name = HandAnchor.NameOf(left, i);
            bag.Name = name;
            var anchor = Owner.GetChildByName(name);
            if (anchor is not null) bag.Position = anchor.Position;
        }
    }

    private void Shed(string side, int anchor)
    {
        var effects = EffectManager.Instance;
        addCharactorEffect(effects?.lossBagEffect);
        addCharactorEmoji(PickEmoji(0, 2));
        cleanPacket(side, anchor, true);
        GameSounds.Play(GameSounds.Shed);
        isWaitDiscard = false;
        isDiscard = 0;
    }

    internal SceneObject? PickEmoji(int minInclusive, int maxExclusive)
    {
        var emojis = EffectManager.Instance?.playerEmojis;
        int r = World.Current!.Random.Range(minInclusive, maxExclusive);
        return emojis is not null && r < emojis.Length ? emojis[r] : null;
    }

    /// <summary>Knocks off the bags of hand <paramref name="l_r"/> ("l" or "r") ranked at or above anchor <paramref name="idx"/>.</summary>
    public void cleanPacket(string l_r, int idx, bool isAddForce)
    {
        if (charactorStatus == CharactorStatus.DIE) return;
        List<SceneObject> hand;
        string param;
        Vector3 push;
        if (l_r == HandAnchor.LeftSide) { hand = l_packets; param = "left"; push = new Vector3(-2, 0, 0); }
        else if (l_r == HandAnchor.RightSide) { hand = r_packets; param = "right"; push = new Vector3(2, 0, 0); }
        else return;

        int threshold = orderDelete[idx].delete;
        int knocked = 0;
        foreach (var bag in hand)
        {
            int n = AnchorIndexOf(bag.Name);
            if (n < 0 || orderDelete[n].delete < threshold) continue;
            var packet = bag.IsAlive() ? bag.GetComponent<Packet>() : null;
            if (packet is null || packet.isDiscard) break;

            packet.isDiscard = true;
            knocked++;
            packet.anim?.Kill();
            var body = bag.GetComponent<Rigidbody>();
            if (body is not { Enabled: true })
            {
                body ??= bag.AddComponent<Rigidbody>();
                body.Mass = 1;
                body.Enabled = true;
                if (isAddForce) body.AddImpulse(push);
            }
            var box = bag.GetChildByName(NodeNames.PocketModel)?.GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = false;
        }

        if (animator is not null && animator.GetFloat(param) >= threshold) animator.SetFloat(param, idx);
        // Knocked off by a hazard or a rail (shedding, with its push, has its own sound).
        if (knocked > 0 && !isAddForce) GameSounds.Play(GameSounds.Lose, 0.8f, 1f, 0.1f, 0.05f);
    }

    // A carried bag bears the name of its anchor.
    private static int AnchorIndexOf(string name) => HandAnchor.TryParse(name, out var anchor) ? anchor.Index : -1;

    public void RotationPacket()
    {
        float heading = Owner.EulerAnglesDegrees.Y;
        Turn(l_packets, heading);
        Turn(r_packets, heading);
    }

    private static void Turn(List<SceneObject> hand, float heading)
    {
        foreach (var bag in hand)
        {
            if (!bag.IsAlive()) continue;
            var e = bag.EulerAnglesDegrees;
            bag.EulerAnglesDegrees = new Vector3(e.X, heading + 90, e.Z);
        }
    }

    public void addCharactorEmoji(SceneObject? template)
    {
        if (!isPlayEmoji) return;
        isPlayEmoji = false;
        this.Delay(emojiTime, _emojiReady);
        var emoji = ShowEffect(template, 2.1f);
        if (emoji is not null) emoji.LocalScale = new Vector3(0.6f);
    }

    public void addCharactorEffect(SceneObject? template) => ShowEffect(template, 1f);

    // One of each emoji (they show one at a time) and of each effect waits made, so the first
    // of a kind in the middle of a run makes nothing; a delivery shows two at once.
    private static void PrepareEffects()
    {
        var effects = EffectManager.Instance;
        var pool = effects?.Pool;
        if (effects is null || pool is null) return;
        foreach (var emoji in effects.playerEmojis)
            if (emoji is not null) pool.Prepare(emoji, 1);
        if (effects.pickUpBagEffect is { } pickUp) pool.Prepare(pickUp, 1);
        if (effects.lossBagEffect is { } loss) pool.Prepare(loss, 1);
        if (effects.giveBagChamberlainEffect is { } give) pool.Prepare(give, 2);
    }

    private SceneObject? ShowEffect(SceneObject? template, float height)
    {
        var pool = EffectManager.Instance?.Pool;
        if (template is null || pool is null) return null;
        var effect = pool.Take(template, Owner, releaseWhenPlayed: true);
        Game.Instance!.effects.Add(effect);
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = Owner.Position + new Vector3(0, height, 0);
        return effect;
    }
}
