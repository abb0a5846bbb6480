namespace PorterRun.Game;

/// <summary>A delivery point: two figures that each take one bag.</summary>
public class Chamberlain : Component
{
    public bool isTrigger;

    // A delivery parents an effect and a bag to each figure (the left one's bag to its hand):
    // room made here, so a delivery makes no garbage.
    protected override void OnStart()
    {
        var right = Owner.GetChildByName(NodeNames.ChamberlainRight)?.GetChildByName(NodeNames.ChamberlainHand);
        right?.ReserveChildren(right.ChildCount + 2);
        var left = Owner.GetChildByName(NodeNames.ChamberlainLeft);
        left?.ReserveChildren(left.ChildCount + 1);
        var leftHand = left?.GetChildByName(NodeNames.ChamberlainHand);
        leftHand?.ReserveChildren(leftHand.ChildCount + 1);
    }
}
