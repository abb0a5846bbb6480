namespace PorterRun.Game;

// The runner's reactions to the trigger volumes of a level.
public partial class Charactor
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (charactorStatus == CharactorStatus.DIE) return;
        var o = other.Owner;
        switch (o.Tag)
        {
            case Tags.Finish: EnterFinish(o); break;
            case Tags.TurnOff: TakeTurn(o); break;
            case Tags.Packet: PickUp(o); break;
            case Tags.Chamberlain: Deliver(o); break;
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.Owner.Tag == Tags.Doorframe) other.Owner.SetActive(false);
    }

    private void EnterFinish(SceneObject zone)
    {
        if (isFinish) return;
        isFinish = true;
        GameSounds.Play(GameSounds.Finish);
        Forward_Speed = Cfg.Finish_Speed;
        optType = 1;
        // Pull her onto the finish line: the second template's finish runs along world x.
        if (DataManager.Instance!.realityLevelId == 2)
            tweenList.Add(Tweens.LocalMoveZTo(Owner, zone.Position.Z, 0.5f));
        else
            tweenList.Add(Tweens.LocalMoveXTo(Owner, zone.Position.X, 0.5f));
    }

    private void TakeTurn(SceneObject marker)
    {
        var turn = marker.GetComponent<TurnOff>();
        if (turn is null || turn.isTrigger) return;
        turn.isTrigger = true;
        if (_rigidbody is not null) _rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        turnOff_dir = turn.dir;
    }

    private void PickUp(SceneObject bag)
    {
        var packet = bag.GetComponent<Packet>();
        if (packet is null || packet.isPick) return;

        packet.isPick = true;
        var pocket = bag.GetChildByName(NodeNames.PocketModel)?.GetComponent<BoxCollider>();
        if (pocket is not null) pocket.IsTrigger = true;
        packet.bagEffect?.SetActive(false);
        packet.isRotation = false;

        addCharactorEffect(EffectManager.Instance?.pickUpBagEffect);
        addCharactorEmoji(PickEmoji(3, 8));
        Vibrator.SetVibrator(1.0f);
        GameSounds.PickedUp(l_packets.Count + r_packets.Count + 1);

        int left = l_packets.Count, right = r_packets.Count;
        List<SceneObject>? hand;
        if (left > right && right < 10) hand = r_packets;
        else if (left > right) hand = null;
        else if (left < 10) hand = l_packets;
        else hand = null;

        if (hand is null)
        {
            bag.SetActive(false); // both hands full: out of play
            return;
        }

        bag.EulerAnglesDegrees = new Vector3(0, 90, 0);
        bag.GetComponent<BoxCollider>()?.Destroy();

        int c = World.Current!.Random.Range(10, 30);
        float y = bag.LocalEulerAngles.Y;
        var sway = Sway(bag, y, c);
        tweenList.Add(sway);
        packet.anim = sway;

        bool isLeft = hand == l_packets;
        hand.Add(bag);
        bag.Name = HandAnchor.NameOf(isLeft, hand.Count - 1);
        if (animator is not null) ReplayHandLoad(animator, isLeft ? "left" : "right", hand.Count);
    }

    // The hand's load parameter follows its count; a dead runner's pose is left alone.
    private Tween? TweenHandParameter(string param, float target)
    {
        var anim = animator;
        if (anim is null) return null;
        // One setter per hand, made once: a lambda capturing the parameter would be new at every pick-up.
        var set = param == "left" ? _setLeftLoad ??= v => SetHandParameter("left", v) : _setRightLoad ??= v => SetHandParameter("right", v);
        return Tweens.Float(anim.GetFloat(param), target, 0.2f, set).SetTarget(anim);
    }

    private Action<float>? _setLeftLoad, _setRightLoad;

    private void SetHandParameter(string param, float v)
    {
        if (charactorStatus != CharactorStatus.DIE) animator?.SetFloat(param, v);
    }

    private void Deliver(SceneObject point)
    {
        var chamberlain = point.GetComponent<Chamberlain>();
        if (chamberlain is null || chamberlain.isTrigger) return;
        chamberlain.isTrigger = true;
        GameSounds.Play(GameSounds.Deliver);
        var effects = EffectManager.Instance;

        var rightFigure = point.GetChildByName(NodeNames.ChamberlainRight);
        var rightHand = rightFigure?.GetChildByName(NodeNames.ChamberlainHand);
        if (rightFigure is not null) tweenList.Add(Tweens.RotateTo(rightFigure, new Vector3(0, 270, 0), 0.5f));
        if (rightHand is not null) ShowDeliveryEffect(effects?.giveBagChamberlainEffect, rightHand, rightHand);

        var leftFigure = point.GetChildByName(NodeNames.ChamberlainLeft);
        var leftHand = leftFigure?.GetChildByName(NodeNames.ChamberlainHand);
        if (leftFigure is not null) tweenList.Add(Tweens.RotateTo(leftFigure, new Vector3(0, 90, 0), 0.5f));
        if (leftFigure is not null && leftHand is not null) ShowDeliveryEffect(effects?.giveBagChamberlainEffect, leftFigure, leftHand);

        if (r_packets.Count > 0 && rightHand is not null)
        {
            var bag = r_packets[^1];
            var packet = bag.GetComponent<Packet>();
            if (packet is not null && !packet.isDiscard)
            {
                packet.isDiscard = true;
                bag.SetParent(rightHand, true);
                bag.Position = rightHand.Position;
                TweenHandParameter("right", r_packets.Count);
            }
        }
        if (l_packets.Count > 0 && leftHand is not null)
        {
            var bag = l_packets[^1];
            var packet = bag.GetComponent<Packet>();
            if (packet is not null && !packet.isDiscard)
            {
                packet.isDiscard = true;
                bag.SetParent(leftHand, true);
                bag.Position = leftHand.Position;
                var t = TweenHandParameter("left", l_packets.Count - 1);
                if (t is not null) tweenList.Add(t);
            }
        }
    }

    private static void ShowDeliveryEffect(SceneObject? template, SceneObject parent, SceneObject at)
    {
        var pool = EffectManager.Instance?.Pool;
        if (template is null || pool is null) return;
        var effect = pool.Take(template, parent, releaseWhenPlayed: true);
        Game.Instance!.effects.Add(effect);
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = at.Position;
    }
}
