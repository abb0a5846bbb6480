namespace PorterRun.Game.Track;

/// <summary>A multiplier gate named prefix_N: passing it sets the run's multiplier to N.</summary>
public class MultiplierGate : TweenOwner, IMapped
{
    public static readonly MapLook Look = new("multiplier gate", "#4FA3FF", MapGlyph.FaintArea, Edge: "#1F5FAF", Alpha: 0.6f);
    public MapLook MapLook => Look;
    // The gate's whole width (its trigger is narrower, with her body's width between).
    public MapArea? MapAreaOf(MapArea? collider) => collider is { } c ? c with { Half = new Vector2(0.72f, 0.45f) } : null;
    public string? MapLabel => GateName.TryParse(Owner.Name, out var g) && g.Multiplier is int n ? "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    public bool Triggered;
    // Gates are new at every level: their drops are kept for the gates of later levels.
    private static readonly WorldLocal<KeptTweens> _drops =
        KeptTweens.Kind(static (o, end) => Tweens.MoveYTo(o, end.X, 0.05f).SetEase(Ease.Linear));
    // Read from the name before the run, so passing the gate builds no strings.
    [NotCopied] private bool _named;
    [NotCopied] private GateName _gate;
    [NotCopied] private string _partnerName = "", _materialPath = "";
    // Made with the gate: made at its first pass, it would be garbage in the middle of the run.
    [NotCopied] private readonly Action _ring;
    [NotCopied] private SceneObject? _passer;

    protected override void OnStart()
    {
        ReadName();
        // Loaded ahead, so passing the gate finds its material loaded: a first load in the
        // middle of the run reads the file. Broken content still shows where it always did.
        if (_named && Content.HasSource)
            try { Content.Load<Material>(_materialPath); }
            catch (ContentException) { }
    }

    private void ReadName()
    {
        _named = GateName.TryParse(Owner.Name, out _gate);
        if (!_named) return;
        _partnerName = _gate.PartnerName;
        _materialPath = _gate.MaterialPath;
    }

    // Two drops at most: its own and its partner's.
    public MultiplierGate() : base(2) => _ring = Ring;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || Triggered) return;
        Triggered = true;
        _passer = other.Owner;
        if (!_named) ReadName(); // met before its first frame
        if (!_named) return;
        var gate = _gate;
        var partner = World.Current!.FindObject(_partnerName);
        var shang = Owner.GetChildByName(NodeNames.GateTop);

        var renderer = shang?.GetComponent<MeshRenderer>();
        // Checked at start-up; should it still be missing, the gate keeps its own material.
        if (renderer is not null && Content.Load<Material>(_materialPath) is { } lit) renderer.Material = lit;

        var drops = _drops.Current;
        Own(drops.Play(this, Owner, new Vector3(Owner.Position.Y - 0.235f, 0, 0)));
        if (partner is not null) Own(drops.Play(this, partner, new Vector3(partner.Position.Y - 0.235f, 0, 0)));
        if (gate.Multiplier is int mult) DataManager.Instance!.Multiplier = mult;
        Vibrator.SetVibrator(1.0f);
        // Running between a gate and its partner passes both in one frame, and she keeps the
        // multiplier of the last: the bell waits a frame and only the kept one rings.
        this.InvokeAfter(0, _ring);
    }

    private void Ring()
    {
        var data = DataManager.Instance;
        if (_gate.Multiplier is int mult && data is not null && data.Multiplier != mult) return;
        GameSounds.GatePassed(_gate.Multiplier ?? 2, GameSounds.PanOfPlace(_passer, Owner.Position));
    }


}
