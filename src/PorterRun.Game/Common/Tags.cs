namespace PorterRun.Game.Common;

/// <summary>The tags content gives the objects the game reacts to.</summary>
public static class Tags
{
    /// <summary>The runner's body.</summary>
    public const string Player = "Player";
    /// <summary>A hand anchor's collider (see <see cref="HandAnchor"/>).</summary>
    public const string LeftHand = "l_hand";
    public const string RightHand = "r_hand";
    public const string Bag = "packet";
    public const string DeliveryPoint = "chamberlain";
    public const string Finish = "finish";
    public const string TurnMarker = "turnoff";
    public const string Doorframe = "doorframe";
    // Ground surfaces the ground probe tells apart.
    public const string Ground = "ground";
    public const string Footlog = "footlog";
    public const string Bridge = "bridge";

    public static bool IsHand(string tag) => tag == LeftHand || tag == RightHand;
}
