namespace PorterRun.Engine.Animation;

/// <summary>One entry of a controller's avatar map: which node plays a humanoid bone's role.</summary>
public sealed class BoneMapping
{
    public HumanBone Bone;
    /// <summary>Name of the node below the animator's object.</summary>
    public string Node = "";
}
