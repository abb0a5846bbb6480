namespace PorterRun.Game.Track;

/// <summary>A bag: spins while it lies in the level, sways while carried.</summary>
public class Bag : TweenOwner, IMapped
{
    public static readonly MapLook Look = new("bag", "#B23BD6", MapGlyph.Dot, Edge: "#5E1777");
    public MapLook MapLook => Look;
    public MapArea? MapAreaOf(MapArea? collider) => new MapArea(new Vector2(Owner.Position.X, Owner.Position.Z), new Vector2(0.3f), Vector2.UnitX);

    public bool IsPickedUp;
    public bool IsReleased;
    public Tween? anim;
    public bool IsCarried;
    public SceneObject? GroundEffect;
    public bool IsSpinning = true;
    public float SpinSpeed = 30f;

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


}
