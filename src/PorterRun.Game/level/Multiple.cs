namespace PorterRun.Game;

/// <summary>A multiplier gate named prefix_N: passing it sets the run's multiplier to N.</summary>
public class Multiple : Component
{
    public bool isTrigger;
    public List<Tween> tweenList = new();
    // Read from the name before the run, so passing the gate builds no strings.
    [NotCopied] private bool _named;
    [NotCopied] private GateName _gate;
    [NotCopied] private string _partnerName = "", _materialPath = "";

    protected override void OnStart() => ReadName();

    private void ReadName()
    {
        _named = GateName.TryParse(Owner.Name, out _gate);
        if (!_named) return;
        _partnerName = _gate.PartnerName;
        _materialPath = _gate.MaterialPath;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || isTrigger) return;
        isTrigger = true;
        if (!_named) ReadName(); // met before its first frame
        if (!_named) return;
        var gate = _gate;
        var partner = World.Current!.FindObject(_partnerName);
        var shang = Owner.GetChildByName(NodeNames.GateTop);

        var renderer = shang?.GetComponent<MeshRenderer>();
        // Checked at start-up; should it still be missing, the gate keeps its own material.
        if (renderer is not null && Content.Load<Material>(_materialPath) is { } lit) renderer.Material = lit;

        tweenList.Add(Tweens.MoveYTo(Owner, Owner.Position.Y - 0.235f, 0.05f).SetEase(Ease.Linear));
        if (partner is not null) tweenList.Add(Tweens.MoveYTo(partner, partner.Position.Y - 0.235f, 0.05f).SetEase(Ease.Linear));
        if (gate.Multiplier is int mult) DataManager.Instance!.mult = mult;
        Vibrator.SetVibrator(1.0f);
        GameSounds.GatePassed(gate.Multiplier ?? 2);
    }

    protected override void OnDestroyed() => cleanAllSequence();

    public void cleanAllSequence()
    {
        tweenList.KillAll();
    }
}
