/*
 * Sorts what she touches by tag and runs the matching reaction: finish, turn marker, bag or
 * delivery point. A flag on her or on the object keeps a repeated contact from reacting again.
 * PickUp fills l_packets and r_packets; Deliver only marks bags with isDiscard and leaves their
 * removal to OnLateUpdate, which can call Win once isFinish is set and both hands are empty. A
 * turn is only requested here, and OnPhysicsStep carries it out.
 */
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

    /// <summary>
    /// Both kept pulls read their end from X, so a finish at z = 120 is passed to the z pull as
    /// (120, 0, 0).
    /// </summary>
    private void EnterFinish(SceneObject zone)
    {
        if (isFinish) return;
        isFinish = true;
        GameSounds.Play(GameSounds.Finish);
        Forward_Speed = Cfg.Finish_Speed;
        // With optType at 1 Move stops sidestepping, while isFinish keeps WalkBalanceBridge from
        // rolling her and OnGroundSurface from setting optType back to 0.
        optType = 1;
        // Pull her onto the finish line: the second template's finish runs along world x.
        if (DataManager.Instance!.realityLevelId == 2)
            tweenList.Add(_finishPullsZ.Current.Play(this, Owner, new Vector3(zone.Position.Z, 0, 0)));
        else
            tweenList.Add(_finishPullsX.Current.Play(this, Owner, new Vector3(zone.Position.X, 0, 0)));
    }

    private void TakeTurn(SceneObject marker)
    {
        var turn = marker.GetComponent<TurnOff>();
        if (turn is null || turn.isTrigger) return;
        turn.isTrigger = true;
        // Leaves y free for the turn; OnGroundSurface freezes all three axes again at her next
        // step on plain ground.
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

        // The emptier hand takes the bag, the left one on a tie, up to ten each: with 3 left and 2
        // right it goes right, with 3 and 3 left, and with 10 and 10 it finds no room.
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

        // Must come before the local y is read below, since the sway swings about that y.
        bag.EulerAnglesDegrees = new Vector3(0, 90, 0);
        bag.GetComponent<BoxCollider>()?.Destroy();

        int c = World.Current!.Random.Range(10, 30);
        float y = bag.LocalEulerAngles.Y;
        var sway = Sway(bag, y, c);
        tweenList.Add(sway);
        // cleanPacket and LayDown stop the endless sway through this field; left running, it would
        // go on turning a bag that is falling or laid down.
        packet.anim = sway;

        bool isLeft = hand == l_packets;
        hand.Add(bag);
        // The name carries the bag's rank: the third bag gets index 2, which cleanPacket reads
        // back to decide whether it falls.
        bag.Name = HandAnchor.NameOf(isLeft, hand.Count - 1);
        if (animator is not null) ReplayHandLoad(animator, isLeft ? "left" : "right", hand.Count, listed: false);
    }

    // The hand's load parameter follows its count; a dead runner's pose is left alone.
    private void SetHandParameter(string param, float v)
    {
        // Checked at each write, because a load tween begun while she lived may still be playing
        // when she dies.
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
        if (rightFigure is not null) tweenList.Add(_figureTurns.Current.Play(this, rightFigure, new Vector3(0, 270, 0)));
        if (rightHand is not null) ShowDeliveryEffect(effects?.giveBagChamberlainEffect, rightHand, rightHand);

        var leftFigure = point.GetChildByName(NodeNames.ChamberlainLeft);
        var leftHand = leftFigure?.GetChildByName(NodeNames.ChamberlainHand);
        if (leftFigure is not null) tweenList.Add(_figureTurns.Current.Play(this, leftFigure, new Vector3(0, 90, 0)));
        if (leftFigure is not null && leftHand is not null) ShowDeliveryEffect(effects?.giveBagChamberlainEffect, leftFigure, leftHand);

        if (r_packets.Count > 0 && rightHand is not null)
        {
            var bag = r_packets[^1];
            var packet = bag.GetComponent<Packet>();
            if (packet is not null && !packet.isDiscard)
            {
                // The mark has OnLateUpdate drop the bag from her list before PlaceOnAnchors could
                // pull it back to her hand.
                packet.isDiscard = true;
                bag.SetParent(rightHand, true);
                bag.Position = rightHand.Position;
                if (animator is not null) ReplayHandLoad(animator, "right", r_packets.Count, listed: false);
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
                // The bag is still in the list, hence the minus one: 4 bags head for 3. A listed
                // tween is not reused while she lives, which is why PrepareTweens adds one per
                // delivery point.
                if (animator is not null) tweenList.Add(ReplayHandLoad(animator, "left", l_packets.Count - 1, listed: true));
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
