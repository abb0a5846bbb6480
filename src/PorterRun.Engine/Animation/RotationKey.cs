using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>A bone's local rotation at a time (seconds from the clip's start).</summary>
public sealed class RotationKey
{
    public float Time;
    public Quaternion Value = Quaternion.Identity;
}
