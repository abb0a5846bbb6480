namespace PorterRun.Game.Hazards;

/// <summary>A spinning blade that may also sweep between two points.</summary>
public class Cutter : Hazard
{
    public float SpinSpeed = 360f;
    public Vector3 SweepFrom = Vector3.Zero;
    public Vector3 SweepTo = Vector3.Zero;
    public bool Sweeps;
    public float SweepTime = 0.25f;
    public List<Tween> tweenList = new();

    protected override void OnStart()
    {
        base.OnStart();
        SweepFrom = Owner.Position;
        if (Sweeps) Move();
    }

    protected override void OnUpdate() => Owner.RotateLocal(Vector3.UnitZ, SpinSpeed * Time.DeltaTime);

    public void Move()
    {
        var sweep = Tweens.Sequence()
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, SweepTo, SweepTime).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, SweepFrom, SweepTime).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        tweenList.Add(sweep);
    }

    protected override void OnDestroyed() => KillTweens(tweenList);
}
