/*
 * Spins the blade every frame and, when isCanMove is set, sweeps it endlessly between its starting
 * position and second_pos; hits are handled by Hazard.
 */
namespace PorterRun.Game;

/// <summary>A spinning blade that may also sweep between two points.</summary>
public class Cutter : Hazard
{
    public float turnSpeed = 360f;
    public Vector3 pos = Vector3.Zero;
    public Vector3 second_pos = Vector3.Zero;
    public bool isCanMove;
    public float time = 0.25f;
    public List<Tween> tweenList = new();

    protected override void OnStart()
    {
        base.OnStart();
        // Taken before Move, which uses pos as the point to return to.
        pos = Owner.Position;
        if (isCanMove) Move();
    }

    protected override void OnUpdate() => Owner.RotateLocal(Vector3.UnitZ, turnSpeed * Time.DeltaTime);

    public void Move()
    {
        // At the default time one round lasts 2 × (0.01 + 0.25) = 0.52 s.
        var sweep = Tweens.Sequence()
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, second_pos, time).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, pos, time).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        tweenList.Add(sweep);
    }

    protected override void OnDestroyed() => cleanAllSequence(tweenList);
}
