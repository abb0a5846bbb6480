/*
 * Holds the runner's state and carries her from creation to either death or the win. OnCreate
 * finds her models and body, enters Idle and readies the ragdoll, effects and tweens. SetStatus
 * then applies what each new status needs, and refuses to leave Dead. A death either sweeps her
 * along with an animation or swaps the animated model for the ragdoll, while Win counts the bags,
 * stops her and starts the dance. The two hand lists are shared with the pick-up and delivery
 * reactions, and DropAllBags empties them.
 */
namespace PorterRun.Game.Player;

/// <summary>
/// The runner: her status, her two bag stacks, her motion tuning, the ragdoll switch and the win.
/// Motion, ground sensing, the bag stacks and the trigger reactions live in the partial files.
/// </summary>
public partial class Runner : TweenOwner
{
    public Animator? animator;
    public Animator? RagdollAnimator;
    public SceneObject? Model;
    public SceneObject? RagdollModel;
    /// <summary>
    /// Starts as None so that the first SetStatus(Idle) counts as a change and is carried out.
    /// </summary>
    public RunnerState State = RunnerState.None;
    public string _stateParameter = "state";
    public bool CanMove;
    public bool HasReachedEnd;
    public string _displayName = "";
    public int id;
    public float SteerSpeed = Tuning.SteerSpeed;
    public float TurnSpeed = 300f;
    public float ForwardSpeed;
    public MotionMode Motion;
    public bool PassedFinish;
    public Vector3 PendingVelocity = Vector3.Zero;
    public Rigidbody? Body;
    // Sized up front (a hand holds ten bags at most), so they do not grow, and make garbage,
    // during the run.
    public List<SceneObject> LeftStack = new(10);
    /// <summary>
    /// In both lists new bags go to the end, so the last entry is the one Deliver hands over.
    /// </summary>
    public List<SceneObject> RightStack = new(10);
    public int LeanDirection;
    public int PendingShed;
    public bool IsShedScheduled;
    public float EmojiCooldown = 3f;
    public bool CanShowEmoji = true;
    public List<Rigidbody> RagdollBodies = new();
    public List<Collider> RagdollColliders = new();
    public SceneObject? TurnTarget;
    public bool CanPayToll = true;
    /// <summary>
    /// Read only on entering Dead, so it must be set before SetStatus(Dead) to get the swept-away
    /// death instead of the ragdoll.
    /// </summary>
    public bool SweptAway;
    public ImpulseSource? Impulse;

    /// <summary>
    /// Each number from 0 to 9 stands once in either column, here and in the next table, so an edit
    /// that repeats one leaves another out.
    /// </summary>
    public static readonly KnockOffRank[] AnchorRanks =
    [
        new(0, 4), new(1, 2), new(2, 6), new(3, 3), new(4, 5),
        new(5, 7), new(6, 1), new(7, 8), new(8, 9), new(9, 0),
    ];

    public static readonly ShedAnchor[] ShedAnchors =
    [
        new(0, 8), new(1, 7), new(2, 5), new(3, 2), new(4, 4),
        new(5, 0), new(6, 3), new(7, 1), new(8, 6), new(9, 9),
    ];

    public string DisplayName
    {
        get => _displayName;
        set
        {
            // Stored before the event goes out, so a listener that reads the name gets the new
            // one. Setting the same name again emits again.
            _displayName = value;
            EventManager.Instance!.Emit(GameEvent.RunnerNamed, [Owner]);
        }
    }


    // Her delayed calls, made with her: made at first use, each would be garbage in the run.
    // A run makes a tween or so per bag.
    public Runner() : base(64)
    {
        _turnStacks = TurnStacks;
        _startShedding = StartShedding;
        _emojiReady = () => CanShowEmoji = true;
        _layPaidBags = LayPaidBag;
        _closeAnimators = CloseAnimators;
    }

    protected override void OnCreate()
    {
        // The effects and emoji shown on her are parented to her for a moment (a few at once).
        Owner.ReserveChildren(Owner.ChildCount + 8);
        Model = Owner.GetChildByName(NodeNames.Model);
        RagdollModel = Owner.GetChildByName(NodeNames.RagdollModel);
        animator = Model?.GetComponent<Animator>();
        RagdollAnimator = RagdollModel?.GetComponent<Animator>();
        // Must be found before InitRagdoll, which compares against it to leave her running body
        // out of the ragdoll.
        Body = Owner.GetComponentInChildren<Rigidbody>();
        SetStatus(RunnerState.Idle);
        InitRagdoll();
        Impulse = Owner.GetComponent<ImpulseSource>();
        // Stays off until a swept-away death enables it and fires its impulse.
        if (Impulse is not null) Impulse.Enabled = false;
        var level = LevelRun.Instance?.level;
        // Without a live level this stays 0, and no sways are prepared.
        int deliveryPoints = 0;
        if (level.IsAlive())
        {
            PrepareSways(level!);
            var points = new List<DeliveryPoint>();
            level!.GetComponentsInChildren(points, includeInactive: true);
            deliveryPoints = points.Count;
        }
        PrepareEffects();
        PrepareTweens(deliveryPoints);
    }


    /// <summary>
    /// Runs the entry steps of a status once: asking for the current status does nothing, and so
    /// does any request after Dead. Those steps may therefore change things that must not add up,
    /// such as the lift before the dance.
    /// </summary>
    public void SetStatus(RunnerState status)
    {
        if (status == State || State == RunnerState.Dead) return;
        State = status;
        // Cleared for every status first; Idle, Dance and the swept-away death turn it on again
        // below.
        if (animator is not null) animator.ApplyRootMotion = false;
        // The numbers sent to the animator are its own, not the enum's values: Walk is 2 in the
        // enum but 1 here, and Dead becomes 4 for the ragdoll or 6 when swept away.
        switch (status)
        {
            case RunnerState.Idle:
                SetRootMotion(true);
                SetState(0);
                break;
            case RunnerState.Walk:
                if (Model is not null)
                {
                    // Puts the model back on its owner, clearing any offset gathered while root
                    // motion was on.
                    Model.LocalPosition = Vector3.Zero;
                    Model.LocalEulerAngles = Vector3.Zero;
                }
                SetState(1);
                break;
            case RunnerState.InAir:
                SetState(2);
                break;
            case RunnerState.SlowWalk:
                SetState(5);
                break;
            case RunnerState.Dance:
                SetRootMotion(true);
                // At weight 0 these layers add nothing to the pose, so the dance shows
                // undisturbed.
                animator?.SetLayerWeight(1, 0);
                animator?.SetLayerWeight(2, 0);
                SetState(3);
                Owner.Position += new Vector3(0, 0.2f, 0);
                break;
            case RunnerState.Dead:
                ForwardSpeed = 0;
                if (SweptAway)
                {
                    // Fires halfway through the 0.3 move below, and the source has to be enabled
                    // before it can generate.
                    this.InvokeAfter(0.15f, () =>
                    {
                        if (Impulse is null) return;
                        Impulse.Enabled = true;
                        Impulse.GenerateImpulse();
                    });
                    SetRootMotion(true);
                    // Physics must not push her while the tween sets her position.
                    if (Body is not null) Body.IsKinematic = true;
                    animator?.SetLayerWeight(1, 0);
                    animator?.SetLayerWeight(2, 0);
                    // The move ends one unit ahead and 0.12 up: from (0, 0, 10) facing +Z she ends
                    // at (0, 0.12, 11).
                    var p = Owner.Position + new Vector3(0, 0.12f, 0);
                    Own(Tweens.MoveTo(Owner, p + Owner.Forward, 0.3f));
                    SetState(6);
                }
                else
                {
                    SetState(4);
                    SetDie(false);
                }
                break;
        }
    }

    private void SetState(int value) => animator?.SetInteger(_stateParameter, value);

    private void SetRootMotion(bool on)
    {
        if (animator is not null) animator.ApplyRootMotion = on;
    }

    /// <summary>
    /// Swaps the models before the ragdoll is released, so its bodies are active when they become
    /// physical. It does not touch State, so a death normally comes through SetStatus.
    /// </summary>
    public void SetDie(bool isDie)
    {
        _ = isDie; // the flag does not change what happens
        RagdollModel?.SetActive(true);
        Model?.SetActive(false);
        EnableRagdoll();
        DropAllBags();
    }

    // Every carried bag becomes a loose physics object; both hands end empty.
    private void DropAllBags()
    {
        foreach (var bag in LeftStack) DropBag(bag);
        foreach (var bag in RightStack) DropBag(bag);
        LeftStack.Clear();
        RightStack.Clear();
    }

    private static void DropBag(SceneObject bag)
    {
        if (!bag.IsAlive()) return;
        // A running sway would keep turning the bag against the physics.
        bag.GetComponent<Bag>()?.anim?.Kill();
        var body = bag.GetComponent<Rigidbody>() ?? bag.AddComponent<Rigidbody>();
        body.Mass = 2;
        body.Enabled = true;
        // PickUp destroyed the bag's own box and made the pocket a trigger, so the pocket has to
        // become solid for the bag to collide.
        var box = bag.GetChildByName(NodeNames.PocketModel)?.GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = false;
    }

    /// <summary>
    /// Gathers the ragdoll's bodies and colliders and holds them still and passable until
    /// EnableRagdoll. It appends to the lists without clearing them, so a second call would enter
    /// each body twice.
    /// </summary>
    public void InitRagdoll()
    {
        if (RagdollModel is not null)
        {
            foreach (var body in RagdollModel.GetComponentsInChildren<Rigidbody>())
            {
                if (body == Body) continue;
                RagdollBodies.Add(body);
                body.IsKinematic = true;
                var collider = body.Owner.GetComponent<Collider>();
                if (collider is not null)
                {
                    collider.IsTrigger = true;
                    RagdollColliders.Add(collider);
                }
            }
        }
        foreach (var joint in Owner.GetComponentsInChildren<CharacterJoint>(includeInactive: true))
            joint.EnableProjection = true;
        // Bound now, at rest, rather than in the frame she falls: a death then builds no animator.
        RagdollAnimator?.Rebind();
    }

    public void EnableRagdoll()
    {
        // Bodies without a collider add nothing to the second list, so the same index may belong
        // to different bones. The loop still reaches all of both: with 11 bodies and 9 colliders,
        // the last two rounds free only a body.
        for (int i = 0; i < RagdollBodies.Count; i++)
        {
            RagdollBodies[i].IsKinematic = false;
            if (i < RagdollColliders.Count) RagdollColliders[i].IsTrigger = false;
        }
        if (Body is not null)
        {
            var own = Body.Owner.GetComponent<Collider>();
            // Her running collider would otherwise overlap the ragdoll pieces and push them apart.
            if (own is not null) own.Enabled = false;
            Body.IsKinematic = true;
        }
        InvokeAtEndOfFrame(_closeAnimators);
    }

    /// <summary>
    /// Bound to this runner in the constructor; a copy sharing it would close the animators of the
    /// runner it was copied from.
    /// </summary>
    [NotCopied] private readonly Action _closeAnimators;

    // At the end of the frame she falls in, once the ragdoll has taken her last pose.
    private void CloseAnimators()
    {
        if (RagdollAnimator is not null) RagdollAnimator.Enabled = false;
        if (animator is not null) animator.Enabled = false;
        Enabled = false;
    }

    public void Win()
    {
        GameSounds.Play(GameSounds.Win);
        // Counted before DropAllBags empties the lists: 4 left and 3 right add 7.
        DataManager.Instance!.BagsAtFinish += LeftStack.Count + RightStack.Count;
        DropAllBags();
        var capsule = Owner.GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.Enabled = false;
        ForwardSpeed = 0;
        CanMove = false;
        HasReachedEnd = true;
        // With the capsule off nothing holds her up, so gravity must no longer act on her.
        if (Body is not null) Body.IsKinematic = true;
        // Comes after the speed is zeroed and the body made kinematic, since entering Dance also
        // lifts her by 0.2.
        SetStatus(RunnerState.Dance);
        var cam = LevelRun.Instance!.FollowCamera;
        // The camera stays where it is instead of following her turn.
        if (cam.IsAlive()) cam!.Follow = null;
        float y = Owner.EulerAnglesDegrees.Y;
        // Half a turn from her present heading: 90 degrees goes to 270.
        Own(_winTurns.Current.Play(this, Owner, new Vector3(0, y + 180, 0)));
    }

}
