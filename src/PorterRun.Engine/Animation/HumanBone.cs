namespace PorterRun.Engine.Animation;

/// <summary>The bones of a humanoid rig that code can address by role rather than by node name
/// (an <see cref="AnimatorController"/>'s avatar map says which node plays each role).</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}
