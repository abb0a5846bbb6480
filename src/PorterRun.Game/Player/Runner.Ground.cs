namespace PorterRun.Game.Player;

// What she stands on, and how each surface reacts.
public partial class Runner
{
    private static readonly int GroundMask = GameLayers.Mask(GameLayers.Ground);
    private static readonly int PondMask = GameLayers.Mask(GameLayers.Pond);
    private static readonly int ThrowMask = GameLayers.Mask(GameLayers.ThrowTrigger);

    /// <summary>False when she has no ground under her or a surface has just killed her.</summary>
    public bool IsOnGround()
    {
        var up = Owner.Up;
        if (!Physics.Raycast(Owner.Position + up, -up, 1.5f, GroundMask, out var ground))
        {
            ForwardSpeed = Tuning.RunSpeed;
            SetStatus(RunnerState.Walk);
            Die(FallCause());
            return false;
        }

        switch (ground.Object.Tag)
        {
            case Tags.Ground: return OnGroundSurface(ground);
            case Tags.Footlog: return OnLog();
            case Tags.Bridge: return OnBridge(ground);
            case Tags.Finish:
                if (!HasReachedEnd) Win();
                return true;
            default:
                return true;
        }
    }

    // Where a log would be if she missed it: beside her, or just ahead or behind.
    private static readonly (float Side, float Ahead)[] LogProbes = [(-1.5f, 0), (1.5f, 0), (-3f, 0), (3f, 0), (0, 1.5f), (0, -1.5f)];

    /// <summary>A fall with a log within a step or two is a missed log, else a fall off the track.</summary>
    private DeathCause FallCause()
    {
        var p = Owner.Position + Owner.Up * 2f;
        foreach (var (side, ahead) in LogProbes)
            if (Physics.Raycast(p + Owner.Right * side + Owner.Forward * ahead, -Owner.Up, 4f, GroundMask, out var hit) && hit.Object.Tag == Tags.Footlog)
                return DeathCause.MissedLog;
        return DeathCause.FellOff;
    }

    private bool OnGroundSurface(RaycastHit ground)
    {
        if (Body is not null) Body.Constraints = RigidbodyConstraints.FreezeRotation;
        if (!PassedFinish && Motion == MotionMode.Balancing)
        {
            LeanDirection = 0;
            Motion = MotionMode.Steering;
            var e = Owner.EulerAnglesDegrees;
            Own(_uprightTurns.Current.Play(this, Owner, new Vector3(e.X, e.Y, 0)));
        }
        if (!HasReachedEnd)
        {
            ForwardSpeed = Tuning.RunSpeed;
            if (animator is not null) animator.Speed = 1.0f;
            SetStatus(RunnerState.Walk);
        }

        if (!Physics.Raycast(Owner.Position, Owner.Forward, 0.2f, PondMask, out var pondHit)) return true;
        var pond = pondHit.Object.GetComponent<Pond>();
        if (pond is null || pond.IsSteppedOn) return true;

        var hand = ChooseGivingHand();
        if (hand is null)
        {
            SweptAway = true;
            Die(DeathCause.Drowned);
            return false;
        }

        pond.IsSteppedOn = true;
        GameSounds.Play(GameSounds.PondSplash, 1f, 1f, 0.1f, 0.05f);
        var bag = hand[0];
        LayDown(bag);
        var pocket = bag.GetChildByName(NodeNames.PocketModel);
        if (pocket is not null) pocket.LocalPosition = new Vector3(pocket.LocalPosition.X, -0.08f, pocket.LocalPosition.Z);
        LayFlat(bag, ground.Object);
        bag.Position = pond.Owner.Position + new Vector3(0, 0.1f, 0);
        return true;
    }

    private bool OnLog()
    {
        if (Motion == MotionMode.Steering) Motion = MotionMode.Balancing;
        if (LeanDirection == 0 && LeftStack.Count == RightStack.Count)
            LeanDirection = World.Current!.Random.Range(0, 100) < 50 ? -1 : 1;
        if (HasReachedEnd) return true;
        LogStepSound();
        ForwardSpeed = Tuning.LogSpeed;
        if (animator is not null) animator.Speed = 0.8f;
        SetStatus(RunnerState.Walk);
        return true;
    }

    private bool OnBridge(RaycastHit ground)
    {
        BridgeSound();
        if (!Physics.Raycast(Owner.Position, Owner.Forward, 1f, ThrowMask, out var hit)) return true;
        var trigger = hit.Object.GetComponent<ThrowTrigger>();
        if (trigger is null || trigger.HasBags) return true;

        var hand = ChooseGivingHand();
        if (hand is null)
        {
            // Nothing to pay: the bridge stops carrying her.
            if (ground.Collider is BoxCollider box) box.IsTrigger = true;
            Die(DeathCause.NoBagsForBridge);
            return false;
        }

        trigger.HasBags = true;
        GameSounds.Play(GameSounds.LogStep, 1f, 0.75f);
        var bag = hand[0];
        LayDown(bag);
        var spot = trigger.Owner;
        LayAcross(bag, spot);
        bag.Position = spot.Position;
        return true;
    }

    // A paid bag is turned flat in a delayed call once the frame has placed it. The bags wait in
    // a queue for one cached call: a lambda capturing them would be new garbage at each payment.
    // Sized with her: a queue that makes its storage at her first payment would do it mid-run.
    [NotCopied] private readonly Queue<(SceneObject Bag, SceneObject Under, bool Across)> _laying = new(8);
    [NotCopied] private readonly Action _layPaidBags;

    private void LayFlat(SceneObject bag, SceneObject surface) => QueueLaying(bag, surface, across: false);

    private void LayAcross(SceneObject bag, SceneObject spot) => QueueLaying(bag, spot, across: true);

    private void QueueLaying(SceneObject bag, SceneObject under, bool across)
    {
        _laying.Enqueue((bag, under, across));
        this.InvokeAfter(0, _layPaidBags);
    }

    // A disabled runner's delayed calls are dropped with it.
    protected override void OnDisable() => _laying.Clear();

    // One call per bag queued, in the order paid, as one delayed call per bag ran before.
    private void LayPaidBag()
    {
        if (!_laying.TryDequeue(out var job)) return;
        var (bag, under, across) = job;
        if (!bag.IsAlive() || !under.IsAlive()) return;
        bag.EulerAnglesDegrees = across
            ? new Vector3(90, 0, -under.EulerAnglesDegrees.Y)
            : new Vector3(90, under.EulerAnglesDegrees.Y, 0);
    }

    // The fuller hand pays; equal non-empty hands pay from the left.
    private List<SceneObject>? ChooseGivingHand()
    {
        if (LeftStack.Count >= 1 && LeftStack.Count >= RightStack.Count) return LeftStack;
        if (RightStack.Count > LeftStack.Count) return RightStack;
        return null;
    }

    private static void LayDown(SceneObject bag)
    {
        var packet = bag.GetComponent<Bag>();
        if (packet is null) return;
        packet.anim?.Pause();
        packet.anim?.Kill();
        packet.IsReleased = true;
    }
}
