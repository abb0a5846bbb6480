/*
 * Turns contacts with trigger volumes into changes of the runner, choosing the reaction by the tag
 * of the object that owns the collider. Each reaction first checks a flag and then sets it, on the
 * runner for the finish and on the touched object for turns, bags and delivery points, so a
 * repeated contact does nothing. PickUp appends bags to the two hand lists and Deliver hands over
 * the last bag of each, so both depend on the order of those lists. Tweens started here are passed
 * to Own.
 */
namespace PorterRun.Game.Player;

// The runner's reactions to the trigger volumes of a level.
public partial class Runner
{
    protected override void OnTriggerBegin(Collider other)
    {
        // A ragdoll death empties both hands, so a bag touched afterwards must not fill them
        // again.
        if (State == RunnerState.Dead) return;
        var o = other.Owner;
        switch (o.Tag)
        {
            case Tags.Finish: EnterFinish(o); break;
            case Tags.TurnMarker: TakeTurn(o); break;
            case Tags.Bag: PickUp(o); break;
            case Tags.DeliveryPoint: Deliver(o); break;
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.Owner.Tag == Tags.Doorframe) other.Owner.SetActive(false);
    }

    private void EnterFinish(SceneObject zone)
    {
        // Several contacts with the zone would otherwise replay the sound and start the pull
        // again.
        if (PassedFinish) return;
        PassedFinish = true;
        GameSounds.Play(GameSounds.Finish);
        ForwardSpeed = Tuning.FinishSpeed;
        Motion = MotionMode.Balancing;
        // Pull her onto the centre line of the finish: across the way the zone faces.
        if (MathF.Abs(zone.Forward.X) > MathF.Abs(zone.Forward.Z))
            Own(_finishPullsZ.Current.Play(this, Owner, new Vector3(zone.Position.Z, 0, 0)));
        else
            Own(_finishPullsX.Current.Play(this, Owner, new Vector3(zone.Position.X, 0, 0)));
    }

    private void TakeTurn(SceneObject marker)
    {
        // Only the target is stored here; the marker's flag is set first so that touching it again
        // cannot set an old direction once more.
        var turn = marker.GetComponent<TurnMarker>();
        if (turn is null || turn.Triggered) return;
        turn.Triggered = true;
        // Rotation about Y is left out of the frozen axes, so she can turn towards the target but
        // not tip over.
        if (Body is not null) Body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        TurnTarget = turn.Direction;
    }

    private void PickUp(SceneObject bag)
    {
        var packet = bag.GetComponent<Bag>();
        if (packet is null || packet.IsPickedUp) return;

        packet.IsPickedUp = true;
        var pocket = bag.GetChildByName(NodeNames.PocketModel)?.GetComponent<BoxCollider>();
        // DropBag sets this back to false, which makes the pocket solid once the bag is loose.
        if (pocket is not null) pocket.IsTrigger = true;
        packet.GroundEffect?.SetActive(false);
        packet.IsSpinning = false;

        // The effect, emoji, vibration and sound come before the hand is chosen, so a bag that
        // finds both hands full still gives them.
        ShowEffect(EffectManager.Instance?.PickUpEffect);
        ShowEmoji(PickEmoji(3, 8));
        Vibrator.SetVibrator(1.0f);
        int left = LeftStack.Count, right = RightStack.Count;
        // Heard on the side of the hand it goes to (the same choice as below).
        float pan = left > right ? (right < 10 ? GameSounds.HandPan : 0f) : (left < 10 ? -GameSounds.HandPan : 0f);
        GameSounds.PickedUp(left + right + 1, pan);

        // The emptier hand gets the bag, and the left one on a tie: 3 left and 2 right gives
        // right, 3 and 3 gives left. With 10 left and 9 right the last place is on the right; at
        // 10 and 10 there is no hand.
        List<SceneObject>? hand;
        if (left > right && right < 10) hand = RightStack;
        else if (left > right) hand = null;
        else if (left < 10) hand = LeftStack;
        else hand = null;

        if (hand is null)
        {
            bag.SetActive(false); // both hands full: out of play
            return;
        }

        bag.EulerAnglesDegrees = new Vector3(0, 90, 0);
        bag.GetComponent<BoxCollider>()?.Destroy();

        int c = World.Current!.Random.Range(10, 30);
        // Read after the rotation above is set, since the sway is built from this angle.
        float y = bag.LocalEulerAngles.Y;
        var sway = Sway(bag, y, c);
        Own(sway);
        // Kept on the bag so that DropBag can stop the sway when she falls or wins.
        packet.anim = sway;

        bool isLeft = hand == LeftStack;
        hand.Add(bag);
        // The bag is already in the list, so its index is the count less one: the first bag of a
        // hand is named for index 0, the tenth for index 9.
        bag.Name = HandAnchor.NameOf(isLeft, hand.Count - 1);
        if (animator is not null) ReplayHandLoad(animator, isLeft ? "left" : "right", hand.Count, listed: false);
    }

    // The hand's load parameter follows its count; a dead runner's pose is left alone.
    private void SetHandParameter(string param, float v)
    {
        if (State != RunnerState.Dead) animator?.SetFloat(param, v);
    }

    /// <summary>
    /// Serves both sides of the point independently: a missing figure or an empty hand on one side
    /// does not stop the other. At most one bag per hand is handed over, because the point is
    /// marked as triggered at once.
    /// </summary>
    private void Deliver(SceneObject point)
    {
        var deliveryPoint = point.GetComponent<DeliveryPoint>();
        if (deliveryPoint is null || deliveryPoint.Triggered) return;
        deliveryPoint.Triggered = true;
        GameSounds.Play(GameSounds.Deliver);
        var effects = EffectManager.Instance;

        var rightFigure = point.GetChildByName(NodeNames.DeliveryRight);
        var rightHand = rightFigure?.GetChildByName(NodeNames.DeliveryHand);
        if (rightFigure is not null) Own(_figureTurns.Current.Play(this, rightFigure, new Vector3(0, 270, 0)));
        if (rightHand is not null) ShowDeliveryEffect(effects?.DeliveryEffect, rightHand, rightHand);

        var leftFigure = point.GetChildByName(NodeNames.DeliveryLeft);
        var leftHand = leftFigure?.GetChildByName(NodeNames.DeliveryHand);
        if (leftFigure is not null) Own(_figureTurns.Current.Play(this, leftFigure, new Vector3(0, 90, 0)));
        if (leftFigure is not null && leftHand is not null) ShowDeliveryEffect(effects?.DeliveryEffect, leftFigure, leftHand);

        if (RightStack.Count > 0 && rightHand is not null)
        {
            // The last bag in the list is the one picked up latest for this hand. IsReleased keeps
            // a bag that was already handed over from being given again while it is still in the
            // list.
            var bag = RightStack[^1];
            var packet = bag.GetComponent<Bag>();
            if (packet is not null && !packet.IsReleased)
            {
                packet.IsReleased = true;
                bag.SetParent(rightHand, true);
                // Changing the parent keeps the bag where it was in the world, so it has to be
                // moved to the hand explicitly.
                bag.Position = rightHand.Position;
                if (animator is not null) ReplayHandLoad(animator, "right", RightStack.Count, listed: false);
            }
        }
        if (LeftStack.Count > 0 && leftHand is not null)
        {
            var bag = LeftStack[^1];
            var packet = bag.GetComponent<Bag>();
            if (packet is not null && !packet.IsReleased)
            {
                packet.IsReleased = true;
                bag.SetParent(leftHand, true);
                bag.Position = leftHand.Position;
                if (animator is not null) Own(ReplayHandLoad(animator, "left", LeftStack.Count - 1, listed: true));
            }
        }
    }

    /// <summary>
    /// Plays a pooled copy of the template, or does nothing without a template or an effect
    /// manager. The copy arrives with its template's pose, so its position is set after it is
    /// taken; the pool gets it back once its particles stop.
    /// </summary>
    private static void ShowDeliveryEffect(SceneObject? template, SceneObject parent, SceneObject at)
    {
        var pool = EffectManager.Instance?.Pool;
        if (template is null || pool is null) return;
        var effect = pool.Take(template, parent, releaseWhenPlayed: true);
        LevelRun.Instance!.effects.Add(effect);
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = at.Position;
    }
}
