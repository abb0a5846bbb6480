namespace PorterRun.Game;

/// <summary>A bag: spins while it lies in the level, sways while carried.</summary>
public class Packet : Component
{
    public bool isPick;
    public bool isDiscard;
    public Tween? anim;
    public bool isHigne;
    public bool isGiveCBL;
    public SceneObject? bagEffect;
    public bool isRotation = true;
    public float selfRotationSpeed = 30f;
    public List<Tween> tweenList = new();

    protected override void OnCreate()
    {
        // The body the bag falls with once dropped or knocked off is made with the bag and only
        // switched on then: a body added in the middle of a run is garbage at every knock-off.
        if (Owner.GetComponent<Rigidbody>() is null) Owner.AttachComponent(new Rigidbody { Enabled = false });
        var effects = EffectManager.Instance;
        var template = effects?.groundBagEffect;
        if (template is null) return;
        var effect = effects!.Pool.Take(template, Owner, releaseWhenPlayed: false);
        Game.Instance!.effects.Add(effect);
        bagEffect = effect;
        effect.GetComponent<ParticleSystem>()?.Play();
        effect.Position = Owner.Position + new Vector3(0, -0.5f, 0);
    }

    protected override void OnUpdate()
    {
        if (isRotation) Owner.RotateLocal(Vector3.UnitY, selfRotationSpeed * Time.DeltaTime);
    }

    protected override void OnDestroyed() => cleanAllSequence();

    public void cleanAllSequence()
    {
        tweenList.KillAll();
    }
}
