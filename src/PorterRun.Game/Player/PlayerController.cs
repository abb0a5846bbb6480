namespace PorterRun.Game.Player;

/// <summary>Touch steering: the finger's horizontal movement of the last frame becomes the
/// runner's sideways command; the first touch of a level starts the run.</summary>
public class PlayerController : Component
{
    public Runner? runner;
    public SteerInput Steer = new(SteerDirection.None, 0);

    private Action<Finger>? _onUpdate;
    private Action<Finger>? _onUp;

    protected override void OnStart() => runner = GetComponent<Runner>();

    protected override void OnEnable()
    {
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
        var game = LevelRun.Instance!;
        if (game.Phase == RunPhase.Ending) return;
        // A menu over the level, or a press that began on a start-screen button, is no touch of the run.
        if (GameMenus.IsOpen) return;
        if (game.Phase == RunPhase.Waiting && finger.Age == 1 && World.Current is { } world && UiHitTest.ButtonAt(world, finger.ScreenPosition) is not null)
            _pressOnButton = true;
        if (_pressOnButton) return;
        if (game.Phase == RunPhase.Waiting) EventManager.Instance!.Emit(GameEvent.StartGame, []);
        float dx = finger.ScreenDelta.X;
        Steer = dx > 0 ? new SteerInput(SteerDirection.Right, dx)
            : dx < 0 ? new SteerInput(SteerDirection.Left, dx)
            : new SteerInput(SteerDirection.None, 0);
    }

    private bool _pressOnButton;

    public void FingerUp(Finger finger)
    {
        _pressOnButton = false;
        if (LevelRun.Instance!.Phase != RunPhase.Ending) Steer = new SteerInput(SteerDirection.None, 0);
    }

    protected override void OnPhysicsStep()
    {
        var c = runner;
        if (c is null || !c.CanMove || c.HasReachedEnd || c.State == RunnerState.Dead) return;
        c.Move(Steer);
    }
}
