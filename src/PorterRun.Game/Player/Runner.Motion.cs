namespace PorterRun.Game.Player;

// Running forward, steering, turning at markers and balancing on logs.
public partial class Runner
{
    private const float RollLimit = 0.6427876f; // sin 40°
    private static readonly int FootlogMask = GameLayers.Mask(GameLayers.Footlog);
    [NotCopied] private readonly Action _turnStacks;

    protected override void OnUpdate()
    {
        this.InvokeAfter(0, _turnStacks);
        UpdateLayerWeights();
        if (IsInAir() && State != RunnerState.Dead) Die(FallCause());

        float z = Owner.EulerAnglesDegrees.Z;
        float s = MathF.Sin(z * 0.017453292f);
        if ((s >= RollLimit || s <= -RollLimit) && State != RunnerState.Dead) Die(DeathCause.LostBalance);
        LeanSound(s);
        // While balancing, the drift follows the side she leans to.
        if (LeanDirection != 0 && s != 0) LeanDirection = s > 0 ? 1 : -1;

        // Her end, dead, dancing or at the end of the track, ends the level run.
        if (State is RunnerState.Dead or RunnerState.Dance || HasReachedEnd) LevelRun.Instance!.SetPhase(RunPhase.Ending);
    }

    protected override void OnPhysicsStep()
    {
        if (!TurnTarget.IsAlive()) return;
        var target = TurnTarget!.Rotation;
        var next = Quaternion.Slerp(Owner.Rotation, target, Time.FixedDeltaTime * 8f);
        Owner.Rotation = next;
        if (EulerAngles.Angle(next, target) == 0f) TurnTarget = null;
    }

    public void Move(SteerInput steer)
    {
        if (State == RunnerState.Dead || Body is null) return;
        float dt = Time.FixedDeltaTime;
        PendingVelocity = Vector3.Zero;
        PendingVelocity = Owner.Forward * CheckSlope() * dt;
        if (Motion == MotionMode.Steering) PendingVelocity += Owner.Right * steer.Speed * SteerSpeed * dt;
        if (!IsOnGround()) PendingVelocity += Physics.Gravity;
        var v = Body.Velocity;
        Body.Velocity = v + (PendingVelocity - v) * 0.35f;
        WalkBalanceBridge();
    }

    /// <summary>Moves her sideways by <paramref name="offset"/> (world units) at once, off
    /// something that would hold her in place (a rail's end).</summary>
    public void StepAside(Vector3 offset) => Owner.Position += offset;

    /// <summary>How far her body and her hands' anchors reach along a world direction: the lowest
    /// and the highest coordinate they cover.</summary>
    public (float Low, float High) Reach(Vector3 direction)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        void Cover(float centre, float half)
        {
            low = MathF.Min(low, centre - half);
            high = MathF.Max(high, centre + half);
        }
        if (Owner.GetComponent<CapsuleCollider>() is { } body)
            Cover(Vector3.Dot(Owner.TransformPoint(body.Center), direction), body.Radius * MathF.Max(MathF.Abs(Owner.LossyScale.X), MathF.Abs(Owner.LossyScale.Z)));
        foreach (bool left in (ReadOnlySpan<bool>)[true, false])
            if (Owner.GetChildByName(HandAnchor.NameOf(left, 0)) is { } anchor && anchor.GetComponent<BoxCollider>() is { } box)
                Cover(Vector3.Dot(anchor.TransformPoint(box.Center), direction), MathF.Abs(Vector3.Dot(Vector3.TransformNormal(box.Size, anchor.WorldMatrix), direction)) * 0.5f);
        return low <= high ? (low, high) : (Vector3.Dot(Owner.Position, direction), Vector3.Dot(Owner.Position, direction));
    }

    /// <summary>The forward speed factor of this step (slopes do not change it).</summary>
    public float CheckSlope() => ForwardSpeed;

    /// <summary>Something of layer "footlog" within her body's span kills her.</summary>
    public bool IsInAir()
    {
        var up = Owner.Up;
        return Physics.Raycast(Owner.Position + up, -up, 1f, FootlogMask, out _);
    }

    public void WalkBalanceBridge()
    {
        if (PassedFinish || Motion != MotionMode.Balancing) return;
        float dt = Time.FixedDeltaTime;
        float axis = PointerInput.AxisX;
        if (axis == 0)
        {
            if (LeanDirection == 0)
            {
                if (RightStack.Count > LeftStack.Count) LeanDirection = -1;
                else if (LeftStack.Count > RightStack.Count) LeanDirection = 1;
            }
            Owner.RotateLocal(Vector3.UnitZ, LeanDirection * Tuning.BalanceDriftSpeed * dt);
        }
        else
        {
            Owner.RotateLocal(Vector3.UnitZ, -(axis * TurnSpeed * dt));
        }
    }

    public void UpdateLayerWeights()
    {
        if (animator is null) return;
        animator.SetLayerWeight(2, LeftStack.Count >= 1 ? 1 : 0);
        animator.SetLayerWeight(1, RightStack.Count >= 1 ? 1 : 0);
    }
}
