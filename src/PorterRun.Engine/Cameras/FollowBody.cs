using System.Numerics;

namespace PorterRun.Engine.Cameras;

/// <summary>
/// How a <see cref="VirtualCamera"/> keeps its place relative to its follow target. Both vectors
/// are in the target's heading frame: the target's yaw only (x to its right, y up, z along its
/// heading), so rolling or pitching the target does not swing the camera, but turning does.
/// </summary>
public sealed class FollowBody
{
    /// <summary>Where the camera sits relative to the target, in the heading frame.</summary>
    public Vector3 FollowOffset = new(0, 6, -7);

    /// <summary>
    /// Lag per heading-frame axis, in seconds: the camera covers 95 % of a sudden gap on that axis
    /// in this time (the gap shrinks as e^(−3t/d)); 0 follows that axis exactly. Damping is frame
    /// rate independent and uses scaled game time, so a time scale of 0 freezes the camera.
    /// </summary>
    public Vector3 Damping = new(1, 1, 1);
}
