namespace PorterRun.Game.Player;

// The two bag stacks: upkeep after every frame, knock-offs, shedding, effects and emoji.
public partial class Runner
{
    [NotCopied] private readonly Action _emojiReady;

    protected override void OnLateUpdate()
    {
        LeftStack.RemoveAll(static b => IsMarkedLeft(b));
        RightStack.RemoveAll(static b => IsMarkedLeft(b));

        PlaceOnAnchors(LeftStack, left: true);
        PlaceOnAnchors(RightStack, left: false);

        if (PassedFinish && !HasReachedEnd && LeftStack.Count == 0 && RightStack.Count == 0) Win();

        int d = LeftStack.Count - RightStack.Count;
        if (Math.Abs(d) >= 5 && !IsShedScheduled) ScheduleShedding(d);

        if (PendingShed > 0) Shed(HandAnchor.LeftSide, PendingShed);
        else if (PendingShed < 0) Shed(HandAnchor.RightSide, -PendingShed);
    }

    // One shedding waits at a time (IsShedScheduled), so its imbalance waits in a field for one
    // cached call: a lambda capturing it would be new garbage at each shedding.
    private void ScheduleShedding(int d)
    {
        IsShedScheduled = true;
        _shedImbalance = d;
        this.InvokeAfter(0.5f, _startShedding);
    }

    [NotCopied] private readonly Action _startShedding;
    private int _shedImbalance;

    private void StartShedding()
    {
        int d = _shedImbalance;
        int value = ShedAnchors[Math.Abs(d) - 2].Anchor;
        PendingShed = d > 0 ? value : -value;
        // An imbalance that sheds nothing must not leave the shedding stuck as scheduled.
        if (value == 0) IsShedScheduled = false;
    }

    private static bool IsMarkedLeft(SceneObject bag) => bag.GetComponent<Bag>() is { IsReleased: true };

    private void PlaceOnAnchors(List<SceneObject> hand, bool left)
    {
        for (int i = 0; i < hand.Count; i++)
        {
            var bag = hand[i];
            var packet = bag.GetComponent<Bag>();
            if (packet is null || packet.IsReleased) continue;
            packet.IsCarried = true;
            string name = HandAnchor.NameOf(left, i);
            bag.Name = name;
            var anchor = Owner.GetChildByName(name);
            if (anchor is not null) bag.Position = anchor.Position;
        }
    }

    private void Shed(string side, int anchor)
    {
        var effects = EffectManager.Instance;
        ShowEffect(effects?.LossEffect);
        ShowEmoji(PickEmoji(0, 2));
        KnockOff(side, anchor, true);
        GameSounds.Play(GameSounds.Shed, pan: GameSounds.PanOfHand(side));
        IsShedScheduled = false;
        PendingShed = 0;
    }

    internal SceneObject? PickEmoji(int minInclusive, int maxExclusive)
    {
        var emojis = EffectManager.Instance?.Emojis;
        int r = World.Current!.Random.Range(minInclusive, maxExclusive);
        return emojis is not null && r < emojis.Length ? emojis[r] : null;
    }

    /// <summary>Knocks off the bags of hand <paramref name="l_r"/> ("l" or "r") ranked at or above anchor <paramref name="idx"/>.</summary>
    public void KnockOff(string l_r, int idx, bool isAddForce)
    {
        if (State == RunnerState.Dead) return;
        List<SceneObject> hand;
        string param;
        Vector3 push;
        if (l_r == HandAnchor.LeftSide) { hand = LeftStack; param = "left"; push = new Vector3(-2, 0, 0); }
        else if (l_r == HandAnchor.RightSide) { hand = RightStack; param = "right"; push = new Vector3(2, 0, 0); }
        else return;

        int threshold = AnchorRanks[idx].Rank;
        int knocked = 0;
        foreach (var bag in hand)
        {
            int n = AnchorIndexOf(bag.Name);
            if (n < 0 || AnchorRanks[n].Rank < threshold) continue;
            var packet = bag.IsAlive() ? bag.GetComponent<Bag>() : null;
            if (packet is null || packet.IsReleased) break;

            packet.IsReleased = true;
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
        if (knocked > 0 && !isAddForce) GameSounds.Play(GameSounds.Lose, GameSounds.LoseVolume, 1f, GameSounds.LoseVariation, 0.05f, GameSounds.PanOfHand(l_r));
        if (knocked > 0) BagsKnocked?.Invoke(hand == LeftStack, knocked);
    }

    // A carried bag bears the name of its anchor.
    private static int AnchorIndexOf(string name) => HandAnchor.TryParse(name, out var anchor) ? anchor.Index : -1;

    public void TurnStacks()
    {
        float heading = Owner.EulerAnglesDegrees.Y;
        Turn(LeftStack, heading);
        Turn(RightStack, heading);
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

    public void ShowEmoji(SceneObject? template)
    {
        if (!CanShowEmoji) return;
        CanShowEmoji = false;
        this.InvokeAfter(EmojiCooldown, _emojiReady);
        var emoji = ShowEffect(template, 2.1f);
        if (emoji is not null) emoji.LocalScale = new Vector3(0.6f);
    }

    public void ShowEffect(SceneObject? template) => ShowEffect(template, 1f);

    // One of each emoji (they show one at a time) and of each effect waits made, so the first
    // of a kind in the middle of a run makes nothing; a delivery shows two at once.
    private static void PrepareEffects()
    {
        var effects = EffectManager.Instance;
        var pool = effects?.Pool;
        if (effects is null || pool is null) return;
        foreach (var emoji in effects.Emojis)
            if (emoji is not null) pool.Prepare(emoji, 1);
        if (effects.PickUpEffect is { } pickUp) pool.Prepare(pickUp, 1);
        if (effects.LossEffect is { } loss) pool.Prepare(loss, 1);
        if (effects.DeliveryEffect is { } give) pool.Prepare(give, 2);
    }

    private SceneObject? ShowEffect(SceneObject? template, float height)
    {
        var pool = EffectManager.Instance?.Pool;
        if (template is null || pool is null) return null;
        var effect = pool.Take(template, Owner, releaseWhenPlayed: true);
        LevelRun.Instance!.effects.Add(effect);
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = Owner.Position + new Vector3(0, height, 0);
        return effect;
    }
}
