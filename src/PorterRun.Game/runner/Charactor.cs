/*
 * Carries a runner from setup through the run to death or victory. OnCreate finds her models,
 * animators and body, enters IDLE, puts the ragdoll to rest and prepares sways, effects and
 * tweens. SetStatus then drives the animator and acts as a gate: once DIE is entered, later
 * changes are ignored. An ordinary death goes through SetDie to the ragdoll and loose bags, a
 * swept one tweens her forward, and Win scores the bags before dropping them and dancing. The two
 * bag lists and tweenList are shared by these paths, and OnDestroyed kills the tweens.
 */
namespace PorterRun.Game;

/// <summary>
/// The runner: her status, her two bag stacks, her motion tuning, the ragdoll switch and the win.
/// Motion, ground sensing, the bag stacks and the trigger reactions live in the partial files.
/// </summary>
public partial class Charactor : Component
{
    public Animator? animator;
    public Animator? animator_ragdoll;
    public SceneObject? women_model_tf;
    public SceneObject? women_model_ragdoll_tf;
    public Component? characterController;
    public CharactorStatus charactorStatus = CharactorStatus.NONE;
    public string _steering = "state";
    public SceneObject? endTarget;
    public bool isCanMove;
    public bool isReachEnd;
    public bool isAI;
    public int ranking = 1;
    public string charactorName = "";
    public float gold;
    public int id;
    public float LR_Speed = Cfg.LR_Speed;
    public float angularSpeed = 300f;
    public float Forward_Speed;
    public int optType;
    public bool isFinish;
    public Vector3 pendingVelocity = Vector3.Zero;
    public Rigidbody? _rigidbody;
    // Sized up front (a hand holds ten bags at most; a run makes a tween or so per bag), so
    // they do not grow, and make garbage, during the run.
    public List<SceneObject> l_packets = new(10);
    public List<SceneObject> r_packets = new(10);
    public List<Tween> tweenList = new(64);
    public int rotateType;
    public int isDiscard;
    public bool isWaitDiscard;
    public float emojiTime = 3f;
    public bool isPlayEmoji = true;
    public List<Rigidbody> ragdollBodies = new();
    public List<Collider> ragdollColliders = new();
    public SceneObject? turnOff_dir;
    public bool isCanPavage = true;
    public bool isSweep;
    public ImpulseSource? MyInpulse;

    /// <summary>
    /// Entry i describes anchor i, and the ranks are a permutation of 0 to 9. Anchor 9 has rank 0,
    /// so a hit there covers all ten anchors, while anchor 8 with rank 9 covers only itself.
    /// </summary>
    public static readonly OrderDelete[] orderDelete =
    [
        new(0, 4), new(1, 2), new(2, 6), new(3, 3), new(4, 5),
        new(5, 7), new(6, 1), new(7, 8), new(8, 9), new(9, 0),
    ];

    /// <summary>
    /// Mirrors orderDelete: entry n names the anchor of rank 9 − n, so n + 1 anchors rank at or
    /// above it. An imbalance of 5 gives n = 3, hence anchor 2 with rank 6; anchors 2, 5, 7 and 8
    /// rank that high, and losing four bags there leaves a difference of 1. Change both tables
    /// together.
    /// </summary>
    public static readonly NumberDelete[] numberDelete =
    [
        new(0, 8), new(1, 7), new(2, 5), new(3, 2), new(4, 4),
        new(5, 0), new(6, 3), new(7, 1), new(8, 6), new(9, 9),
    ];

    public string CharactorName
    {
        get => charactorName;
        set
        {
            // Stored before the emit, because listeners run inside Emit and may read the name
            // back.
            charactorName = value;
            EventManager.Instance!.Emit(CTEventType.PLAYER_NAME, [Owner]);
        }
    }

    public bool IsCanMove { get => isCanMove; set => isCanMove = value; }
    public int Ranking { get => ranking; set => ranking = value; }

    // Her delayed calls, made with her: made at first use, each would be garbage in the run.
    public Charactor()
    {
        _rotationPacket = RotationPacket;
        _startShedding = StartShedding;
        _emojiReady = () => isPlayEmoji = true;
        _layPaidBags = LayPaidBag;
    }

    protected override void OnCreate()
    {
        // The effects and emoji shown on her are parented to her for a moment (a few at once).
        Owner.ReserveChildren(Owner.ChildCount + 8);
        women_model_tf = Owner.GetChildByName(NodeNames.Model);
        women_model_ragdoll_tf = Owner.GetChildByName(NodeNames.RagdollModel);
        animator = women_model_tf?.GetComponent<Animator>();
        animator_ragdoll = women_model_ragdoll_tf?.GetComponent<Animator>();
        _rigidbody = Owner.GetComponentInChildren<Rigidbody>();
        // Needs the animator found above, and passes the guard in SetStatus because the status
        // starts as NONE. InitRagdoll in turn needs _rigidbody, to leave it out of the ragdoll.
        SetStatus(CharactorStatus.IDLE);
        InitRagdoll();
        MyInpulse = Owner.GetComponent<ImpulseSource>();
        if (MyInpulse is not null) MyInpulse.Enabled = false;
        var level = Game.Instance?.level;
        int deliveryPoints = 0;
        // Without a live level the sways are skipped and the tweens are prepared for 0 delivery
        // points.
        if (level.IsAlive())
        {
            PrepareSways(level!);
            var points = new List<Chamberlain>();
            level!.GetComponentsInChildren(points, includeInactive: true);
            deliveryPoints = points.Count;
        }
        PrepareEffects();
        PrepareTweens(deliveryPoints);
    }

    protected override void OnDestroyed() => cleanAllSequence();

    /// <summary>
    /// Repeating the current status does nothing, so one-time effects such as the DANCE lift do not
    /// add up. Set isSweep before passing DIE, since it picks the kind of death here.
    /// </summary>
    public void SetStatus(CharactorStatus status)
    {
        if (status == charactorStatus || charactorStatus == CharactorStatus.DIE) return;
        charactorStatus = status;
        // Root motion stays off unless the case below turns it on again, as IDLE, DANCE and a
        // swept DIE do.
        if (animator is not null) animator.ApplyRootMotion = false;
        switch (status)
        {
            case CharactorStatus.IDLE:
                SetRootMotion(true);
                SetState(0);
                break;
            case CharactorStatus.WALK:
                if (women_model_tf is not null)
                {
                    // Root motion in IDLE can carry the model away from Owner, so walking starts
                    // with the two aligned again.
                    women_model_tf.LocalPosition = Vector3.Zero;
                    women_model_tf.LocalEulerAngles = Vector3.Zero;
                }
                SetState(1);
                break;
            case CharactorStatus.IN_AIR:
                SetState(2);
                break;
            case CharactorStatus.SLOW_WALK:
                SetState(5);
                break;
            case CharactorStatus.DANCE:
                SetRootMotion(true);
                animator?.SetLayerWeight(1, 0);
                animator?.SetLayerWeight(2, 0);
                SetState(3);
                Owner.Position += new Vector3(0, 0.2f, 0);
                break;
            case CharactorStatus.DIE:
                Forward_Speed = 0;
                if (isSweep)
                {
                    this.Delay(0.15f, () =>
                    {
                        if (MyInpulse is null) return;
                        MyInpulse.Enabled = true;
                        MyInpulse.GenerateImpulse();
                    });
                    SetRootMotion(true);
                    // Kinematic, so physics does not fight the tween below. From (0, 0, 5) facing
                    // +Z she ends at (0, 0.12, 6) after 0.3 seconds. This branch does not call
                    // SetDie, so it neither drops the bags nor swaps the models.
                    if (_rigidbody is not null) _rigidbody.IsKinematic = true;
                    animator?.SetLayerWeight(1, 0);
                    animator?.SetLayerWeight(2, 0);
                    var p = Owner.Position + new Vector3(0, 0.12f, 0);
                    tweenList.Add(Tweens.MoveTo(Owner, p + Owner.Forward, 0.3f));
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

    /// <summary>
    /// The animator's numbers differ from the enum's: DIE is 3 in CharactorStatus but sets 4 here,
    /// or 6 when swept.
    /// </summary>
    private void SetState(int value) => animator?.SetInteger(_steering, value);

    private void SetRootMotion(bool on)
    {
        if (animator is not null) animator.ApplyRootMotion = on;
    }

    public void SetDie(bool isDie)
    {
        _ = isDie; // the flag does not change what happens
        // The ragdoll model is made active before EnableRagdoll hands its bodies to physics. The
        // status is left alone, so SetStatus remains the way to record a death.
        women_model_ragdoll_tf?.SetActive(true);
        women_model_tf?.SetActive(false);
        EnableRagdoll();
        DropAllBags();
    }

    // Every carried bag becomes a loose physics object; both hands end empty.
    private void DropAllBags()
    {
        foreach (var bag in l_packets) DropBag(bag);
        foreach (var bag in r_packets) DropBag(bag);
        l_packets.Clear();
        r_packets.Clear();
    }

    private static void DropBag(SceneObject bag)
    {
        if (!bag.IsAlive()) return;
        // A tween still running would keep moving a bag that physics now owns.
        bag.GetComponent<Packet>()?.anim?.Kill();
        var body = bag.GetComponent<Rigidbody>() ?? bag.AddComponent<Rigidbody>();
        body.Mass = 2;
        body.Enabled = true;
        var box = bag.GetChildByName(NodeNames.PocketModel)?.GetComponent<BoxCollider>();
        // As a trigger the box would pass through the ground instead of landing on it.
        if (box is not null) box.IsTrigger = false;
    }

    public void InitRagdoll()
    {
        if (women_model_ragdoll_tf is not null)
        {
            foreach (var body in women_model_ragdoll_tf.GetComponentsInChildren<Rigidbody>())
            {
                // Her own body must not join the list, or it would be made kinematic from the
                // start.
                if (body == _rigidbody) continue;
                ragdollBodies.Add(body);
                body.IsKinematic = true;
                var collider = body.Owner.GetComponent<Collider>();
                if (collider is not null)
                {
                    collider.IsTrigger = true;
                    ragdollColliders.Add(collider);
                }
            }
        }
        foreach (var joint in Owner.GetComponentsInChildren<CharacterJoint>(includeInactive: true))
            joint.EnableProjection = true;
    }

    public void EnableRagdoll()
    {
        // Bodies without a collider add nothing to ragdollColliders, so that list can be shorter
        // but not longer, and this loop still reaches each collider. Index i need not pair a body
        // with its own collider.
        for (int i = 0; i < ragdollBodies.Count; i++)
        {
            ragdollBodies[i].IsKinematic = false;
            if (i < ragdollColliders.Count) ragdollColliders[i].IsTrigger = false;
        }
        if (_rigidbody is not null)
        {
            var own = _rigidbody.Owner.GetComponent<Collider>();
            // Otherwise her running collider would push against the ragdoll bodies released inside
            // it.
            if (own is not null) own.Enabled = false;
            _rigidbody.IsKinematic = true;
        }
        StartRoutine(CloseAnimator());
    }

    public System.Collections.IEnumerator CloseAnimator()
    {
        yield return WaitForEndOfFrame.Instance;
        if (animator_ragdoll is not null) animator_ragdoll.Enabled = false;
        if (animator is not null) animator.Enabled = false;
        Enabled = false;
    }

    public void Win()
    {
        GameSounds.Play(GameSounds.Win);
        // Counted before DropAllBags, which empties both lists.
        DataManager.Instance!.extra += l_packets.Count + r_packets.Count;
        DropAllBags();
        var capsule = Owner.GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.Enabled = false;
        Forward_Speed = 0;
        isCanMove = false;
        isReachEnd = true;
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        // Ignored if she is already in DIE, though the rest of Win still runs.
        SetStatus(CharactorStatus.DANCE);
        var cam = Game.Instance!.cineCamera1;
        if (cam.IsAlive()) cam!.Follow = null;
        float y = Owner.EulerAnglesDegrees.Y;
        // Turns her to face back along the track: a heading of 90° becomes 270°.
        tweenList.Add(_winTurns.Current.Play(this, Owner, new Vector3(0, y + 180, 0)));
    }

    /// <summary>
    /// Counts the live runners that have reached the end. Called after Win has set isReachEnd, it
    /// includes her: with two others finished, it returns 3.
    /// </summary>
    public int GetRanking()
    {
        int count = 0;
        foreach (var p in Game.Instance!.players)
        {
            if (!p.IsAlive()) continue;
            var c = (Charactor?)p.GetComponent<PlayerCharactor>() ?? p.GetComponent<Charactor>();
            if (c is not null && c.isReachEnd) count++;
        }
        return count;
    }

    public void cleanAllSequence()
    {
        tweenList.KillAll();
    }
}
