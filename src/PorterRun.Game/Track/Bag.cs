namespace PorterRun.Game.Track;

/// <summary>A bag: spins while it lies in the level, sways while carried.</summary>
public class Bag : Component
{
    public bool IsPickedUp;
    public bool IsReleased;
    public Tween? anim;
    public bool IsCarried;
    public bool isGiveCBL;
    public SceneObject? GroundEffect;
    public bool IsSpinning = true;
    public float SpinSpeed = 30f;
    public List<Tween> tweenList = new();

    protected override void OnCreate()
    {
        // The body the bag falls with once dropped or knocked off is made with the bag and only
        // switched on then: a body added in the middle of a run is garbage at every knock-off.
        if (Owner.GetComponent<Rigidbody>() is null) Owner.AttachComponent(new Rigidbody { Enabled = false });
        var effects = EffectManager.Instance;
        var template = effects?.GroundBagEffect;
        if (template is null) return;
        var effect = effects!.Pool.Take(template, Owner, releaseWhenPlayed: false);
        LevelRun.Instance!.effects.Add(effect);
        GroundEffect = effect;
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = Owner.Position + new Vector3(0, -0.5f, 0);
    }

    protected override void OnUpdate()
    {
        if (IsSpinning) Owner.RotateLocal(Vector3.UnitY, SpinSpeed * Time.DeltaTime);
    }

    protected override void OnDestroyed() => KillTweens();

    public void KillTweens()
    {
        tweenList.KillAll();
    }
}
