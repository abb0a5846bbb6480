/*
 * Turns the blade a little each frame and, when Sweeps is set, carries it to and fro on an endless
 * tween sequence. OnStart lets Hazard find the runner, records where the blade stands, then calls
 * Move. What a hit does is left to Hazard.
 */
namespace PorterRun.Game.Hazards;

/// <summary>A spinning blade that may also sweep between two points.</summary>
public class Cutter : Hazard
{
    public static readonly DeathCause Death = new("Cutter", "A spinning cutter hit her", "Steer wide of the blade: only a hand may touch it", GameSounds.HitBody);
    public static readonly MapLook Look = new("spinning cutter", "#FF5E00", MapGlyph.Ring);

    public override DeathCause Cause => Death;
    protected override string KindHitSound => GameSounds.HandCutter;
    public override MapLook MapLook => Look;
    // The blade's reach, not its thin trigger.
    public override MapArea? MapAreaOf(MapArea? collider) => collider is { } c ? c with { Half = new Vector2(1.1f, 1.1f) } : null;

    public float SpinSpeed = 360f;
    public Vector3 SweepFrom = Vector3.Zero;
    public Vector3 SweepTo = Vector3.Zero;
    public bool Sweeps;
    public float SweepTime = 0.25f;

    protected override void OnStart()
    {
        base.OnStart();
        // Replaces any value set beforehand, and must come before Move, which takes it as the
        // point to return to.
        SweepFrom = Owner.Position;
        if (Sweeps) Move();
    }

    protected override void OnUpdate() => Owner.RotateLocal(Vector3.UnitZ, SpinSpeed * Time.DeltaTime);

    public void Move()
    {
        // At the default SweepTime a round lasts 2 × (0.01 + 0.25) = 0.52 s.
        var sweep = Tweens.Sequence()
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, SweepTo, SweepTime).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(Tweens.MoveTo(Owner, SweepFrom, SweepTime).SetEase(Ease.Linear));
        sweep.SetLoops(-1);
        Own(sweep);
    }

}
