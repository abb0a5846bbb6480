using System.Numerics;

namespace PorterRun.Engine.Cameras;

/// <summary>
/// A camera position the rig computes each frame, on its own scene object, which it moves. The
/// <see cref="CameraBrain"/> on the main camera copies the pose of the live virtual camera (the
/// enabled one with the highest <see cref="Priority"/>; on a tie the one enabled last).
/// Runs after the after-update handlers, in scaled game time.
/// <para>With a <see cref="Follow"/> target the object keeps to the target's position plus
/// <see cref="FollowBody.FollowOffset"/> in the target's heading frame, damped per axis. Setting
/// a new target (or the first one) jumps there at once. Clearing it (or the target dying) stops
/// the camera where it is. With a <see cref="LookAt"/> target the object turns to face it;
/// without one it keeps its rotation.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    public SceneObject? Follow;
    public SceneObject? LookAt;
    public FollowBody Body = new();
    /// <summary>Vertical field of view in degrees handed to the main camera; 0 leaves the camera's own.</summary>
    public float FieldOfView = 55;
    public int Priority = 10;
    /// <summary>The point looked at, relative to the look-at target in its heading frame
    /// (a little ahead and above her keeps her in the lower part of the picture).</summary>
    public Vector3 LookAtOffset;
    /// <summary>Seconds to turn 95 % of the way toward a new aim; 0 aims exactly.</summary>
    public float AimDamping;

    [NotCopied] private SceneObject? _placedFor;
    [NotCopied] private float _followYaw, _lookYaw;

    protected override void OnEnable() => Owner.World?.GetOrAddSystem(static w => new CameraSystem(w)).Add(this);
    protected override void OnDisable() => Owner.World?.GetSystem<CameraSystem>()?.Remove(this);

    /// <summary>Places the camera on its target now, without damping (after a cut or a teleport).</summary>
    public void SnapToTarget()
    {
        _placedFor = null;
        UpdateRig(0f);
    }

    internal void UpdateRig(float dt)
    {
        var self = Owner;
        var follow = Follow.IsAlive() ? Follow : null;
        if (follow is not null)
        {
            _followYaw = CameraMath.HeadingYaw(follow.Forward, _followYaw);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _followYaw);
            var desired = follow.Position + Vector3.Transform(Body.FollowOffset, heading);
            if (_placedFor != follow)
            {
                self.Position = desired;
            }
            else
            {
                // The gap to close, in the heading frame, shrinks on each axis by its own damping.
                var gap = Vector3.Transform(desired - self.Position, Quaternion.Inverse(heading));
                var d = Body.Damping;
                gap = new Vector3(gap.X * CameraMath.Keep(d.X, dt), gap.Y * CameraMath.Keep(d.Y, dt), gap.Z * CameraMath.Keep(d.Z, dt));
                self.Position = desired - Vector3.Transform(gap, heading);
            }
        }
        bool wasPlaced = _placedFor is not null;
        _placedFor = follow;

        var lookAt = LookAt.IsAlive() ? LookAt : null;
        if (lookAt is null) return;
        // A parked camera keeps aiming down the track it followed: the target may turn around
        // (the finish dance) without swinging the aim point back toward the camera.
        if (follow is not null) _lookYaw = CameraMath.HeadingYaw(lookAt.Forward, _lookYaw);
        var aim = lookAt.Position + Vector3.Transform(LookAtOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _lookYaw));
        var dir = aim - self.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var want = CameraMath.LookRotation(dir);
        self.Rotation = AimDamping > 0 && wasPlaced
            ? Quaternion.Slerp(self.Rotation, want, 1f - CameraMath.Keep(AimDamping, dt))
            : want;
    }
}
