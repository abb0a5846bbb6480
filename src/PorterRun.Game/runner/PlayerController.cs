/*
 * Turns touch events into a stored command that physics steps consume. FingerUpdate overwrites
 * walk_l_r and FingerUp resets it, while OnPhysicsStep hands it to Charactor.Move, so several
 * steps may reuse one command. Touch events are subscribed from OnEnable until OnDisable.
 */
namespace PorterRun.Game;

/// <summary>Touch steering: the finger's horizontal movement of the last frame becomes the
/// runner's sideways command; the first touch of a level starts the run.</summary>
public class PlayerController : Component
{
    public PlayerCharactor? charactor;
    public Walk_L_R walk_l_r = new(WalkDir.NONE, 0);

    private Action<Finger>? _onUpdate;
    private Action<Finger>? _onUp;

    protected override void OnStart() => charactor = GetComponent<PlayerCharactor>();

    protected override void OnEnable()
    {
        // Each delegate is made once and kept, so enabling again allocates no new one.
        Touch.FingerUp += _onUp ??= FingerUp;
        Touch.FingerUpdate += _onUpdate ??= FingerUpdate;
    }

    protected override void OnDisable()
    {
        Touch.FingerUp -= _onUp;
        Touch.FingerUpdate -= _onUpdate;
    }

    public void FingerUpdate(Finger finger)
    {
        var game = Game.Instance!;
        if (game.gameStatus == GameStatus.READY_SETTLE) return;
        if (game.gameStatus == GameStatus.WAITIING) EventManager.Instance!.Emit(CTEventType.START_GAME, []);
        float dx = finger.ScreenDelta.X;
        // The speed keeps its sign: dx = −12 gives LEFT with speed −12.
        walk_l_r = dx > 0 ? new Walk_L_R(WalkDir.RIGHT, dx)
            : dx < 0 ? new Walk_L_R(WalkDir.LEFT, dx)
            : new Walk_L_R(WalkDir.NONE, 0);
    }

    public void FingerUp(Finger finger)
    {
        if (Game.Instance!.gameStatus != GameStatus.READY_SETTLE) walk_l_r = new Walk_L_R(WalkDir.NONE, 0);
    }

    protected override void OnPhysicsStep()
    {
        var c = charactor;
        // Steering is dropped before the start, after the finish and in death.
        if (c is null || !c.isCanMove || c.isReachEnd || c.charactorStatus == CharactorStatus.DIE) return;
        c.Move(walk_l_r);
    }
}
