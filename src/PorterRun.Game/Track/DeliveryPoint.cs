namespace PorterRun.Game.Track;

/// <summary>A delivery point: two figures that each take one bag.</summary>
public class DeliveryPoint : Component, IMapped
{
    public static readonly MapLook Look = new("delivery point", "#2EAD5B");
    public MapLook MapLook => Look;

    public bool Triggered;

    // A delivery parents an effect and a bag to each figure (the left one's bag to its hand):
    // room made here, so a delivery makes no garbage.
    protected override void OnStart()
    {
        var right = Owner.GetChildByName(NodeNames.DeliveryRight)?.GetChildByName(NodeNames.DeliveryHand);
        right?.ReserveChildren(right.ChildCount + 2);
        var left = Owner.GetChildByName(NodeNames.DeliveryLeft);
        left?.ReserveChildren(left.ChildCount + 1);
        var leftHand = left?.GetChildByName(NodeNames.DeliveryHand);
        leftHand?.ReserveChildren(leftHand.ChildCount + 1);
    }
}
