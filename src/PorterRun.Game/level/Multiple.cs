using System.Globalization;

namespace PorterRun.Game;

/// <summary>A multiplier gate named prefix_N: passing it sets the run's multiplier to N.</summary>
public class Multiple : Component
{
    public bool isTrigger;
    public List<Tween> tweenList = new();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Owner.Tag != "Player" || isTrigger) return;
        isTrigger = true;
        var parts = Owner.Name.Split('_');
        if (parts.Length < 2) return;
        string n = parts[1];
        var partner = World.Current!.FindObject("chamberlain_" + n);
        var shang = Owner.GetChildByName("shang");

        var renderer = shang?.GetComponent<MeshRenderer>();
        // Checked at start-up; should it still be missing, the gate keeps its own material.
        if (renderer is not null && Content.Load<Material>("Materials/x_" + n) is { } lit) renderer.Material = lit;

        tweenList.Add(Tweens.MoveYTo(Owner, Owner.Position.Y - 0.235f, 0.05f).SetEase(Ease.Linear));
        if (partner is not null) tweenList.Add(Tweens.MoveYTo(partner, partner.Position.Y - 0.235f, 0.05f).SetEase(Ease.Linear));
        if (int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mult)) DataManager.Instance!.mult = mult;
        Vibrator.SetVibrator(1.0f);
    }

    protected override void OnDestroyed() => cleanAllSequence();

    public void cleanAllSequence()
    {
        tweenList.KillAll();
    }
}
