namespace PorterRun.Engine;

/// <summary>The clock of one world. The host owns it: it hands the frame time to
/// <see cref="World.StepFrame"/>; nothing reads the system clock.</summary>
public sealed class GameClock
{
    /// <summary>Frames completed since the world was made; the first frame has index 0.</summary>
    public long FrameCount { get; internal set; } = -1;
    /// <summary>Scaled game time since the start, in seconds.</summary>
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTimeSinceStart { get; internal set; }
    /// <summary>Scaled time of this frame; inside a physics step, the physics step length.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    /// <summary>The physics step length, 0.02 s unless changed.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>At most this many physics steps per frame, so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;
    public bool InPhysicsStep { get; internal set; }
    public int PhysicsStepsThisFrame { get; internal set; }
}
