/*
 * Drives the runner's body. OnUpdate queues the bags' heading and kills her on a footlog hit or
 * too steep a roll, and OnPhysicsStep eases her toward the marker TakeTurn chose. Move sets her
 * velocity, has isOnGround react to the surface, then balances her. optType decides what input
 * does: at 0 she sidesteps, at 1 she rolls, and isFinish turns the rolling off.
 */
namespace PorterRun.Game;

// Running forward, steering, turning at markers and balancing on logs.
public partial class Charactor
{
    private const float RollLimit = 0.6427876f; // sin 40°
    private static readonly int FootlogMask = GameLayers.Mask(GameLayers.Footlog);
    [NotCopied] private readonly Action _rotationPacket;

    protected override void OnUpdate()
    {
        this.Delay(0, _rotationPacket);
        setLayerWeight();
        if (isOnAir() && charactorStatus != CharactorStatus.DIE) Die(DeathCause.FellOff);

        float z = Owner.EulerAnglesDegrees.Z;
        // The sine copes with angles that wrap at 360: 330° gives -0.5 and she stays up, 315°
        // gives -0.71, past the limit, and she falls.
        float s = MathF.Sin(z * 0.017453292f);
        if ((s >= RollLimit || s <= -RollLimit) && charactorStatus != CharactorStatus.DIE) Die(DeathCause.LostBalance);
        LeanSound(s);
        // While balancing, the drift follows the side she leans to.
        if (rotateType != 0 && s != 0) rotateType = s > 0 ? 1 : -1;
    }

    protected override void OnPhysicsStep()
    {
        if (!turnOff_dir.IsAlive()) return;
        var target = turnOff_dir!.Rotation;
        var next = Quaternion.Slerp(Owner.Rotation, target, Time.FixedDeltaTime * 8f);
        Owner.Rotation = next;
        if (EulerAngles.Angle(next, target) == 0f) turnOff_dir = null;
    }

    public void Move(Walk_L_R dir)
    {
        if (charactorStatus == CharactorStatus.DIE || _rigidbody is null) return;
        float dt = Time.FixedDeltaTime;
        pendingVelocity = Vector3.Zero;
        pendingVelocity = Owner.Forward * checkSlope() * dt;
        if (optType == 0) pendingVelocity += Owner.Right * dir.speed * LR_Speed * dt;
        // isOnGround is called for its effects too: it sets speed, optType and status, and may
        // take a bag or kill her. Forward_Speed was read above, so a surface's new speed counts
        // from the next step.
        if (!isOnGround()) pendingVelocity += Physics.Gravity;
        var v = _rigidbody.Velocity;
        // Closes 35% of the gap at each step: from 0 toward 10 gives 3.5, then 5.775.
        _rigidbody.Velocity = v + (pendingVelocity - v) * 0.35f;
        WalkBalanceBridge(dir);
    }

    /// <summary>The forward speed factor of this step (slopes do not change it).</summary>
    public float checkSlope() => Forward_Speed;

    /// <summary>Something of layer "footlog" within her body's span kills her.</summary>
    public bool isOnAir()
    {
        var up = Owner.Up;
        return Physics.Raycast(Owner.Position + up, -up, 1f, FootlogMask, out _);
    }

    public void WalkBalanceBridge(Walk_L_R dir)
    {
        _ = dir;
        if (isFinish || optType != 1) return;
        float dt = Time.FixedDeltaTime;
        float axis = PointerInput.AxisX;
        if (axis == 0)
        {
            // Equal hands leave rotateType at 0 here; OnLog draws the side for those.
            if (rotateType == 0)
            {
                if (r_packets.Count > l_packets.Count) rotateType = -1;
                else if (l_packets.Count > r_packets.Count) rotateType = 1;
            }
            Owner.RotateLocal(Vector3.UnitZ, rotateType * Cfg.Rotate_Speed * dt);
        }
        else
        {
            Owner.RotateLocal(Vector3.UnitZ, -(axis * angularSpeed * dt));
        }
    }

    public void setLayerWeight()
    {
        if (animator is null) return;
        animator.SetLayerWeight(2, l_packets.Count >= 1 ? 1 : 0);
        animator.SetLayerWeight(1, r_packets.Count >= 1 ? 1 : 0);
    }
}
