namespace PorterRun.Game.Common;

/// <summary>Names of the scene objects and template nodes the game looks up.</summary>
public static class NodeNames
{
    // The boot scene.
    public const string Canvas = "Canvas";
    public const string VirtualCamera = "CM vcam1";
    public const string MainCamera = "Main Camera";
    // A level.
    public const string BornPos = "BornPos";
    /// <summary>The runner's start point, under <see cref="BornPos"/>.</summary>
    public const string FirstBornPoint = "P_0";
    public const string EndCameraPos = "endCameraPos";
    // The runner.
    public const string Model = "women_model";
    public const string RagdollModel = "women_model_ragdoll";
    // Level objects.
    /// <summary>A bag's body, whose box is its trigger.</summary>
    public const string PocketModel = "pocket_model";
    /// <summary>A gate's top, lit when she passes.</summary>
    public const string GateTop = "shang";
    public const string Mud = "mud";
    /// <summary>The two figures of a delivery point and the hand each takes bags in.</summary>
    public const string DeliveryRight = "chamberlain_r";
    public const string DeliveryLeft = "chamberlain_l";
    public const string DeliveryHand = "Bip001 R Hand";
}
