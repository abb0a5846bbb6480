namespace PorterRun.Game;

/// <summary>A multiplier gate named prefix_N: passing it sets the run's multiplier to N.</summary>
public class Multiple : Component
{
    public bool isTrigger;
    public List<Tween> tweenList = new();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Owner.Tag != Tags.Player || isTrigger) return;
        isTrigger = true;
        if (!GateName.TryParse(Owner.Name, out var gate)) return;
        var partner = World.Current!.FindObject(gate.PartnerName);
        var shang = Owner.GetChildByName(NodeNames.GateTop);

        var renderer = shang?.GetComponent<MeshRenderer>();
        // Checked at start-up; should it still be missing, the gate keeps its own material.
        if (renderer is not null && Content.Load<Material>(gate.MaterialPath) is { } lit) renderer.Material = lit;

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
