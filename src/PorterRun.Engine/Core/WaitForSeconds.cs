namespace PorterRun.Engine;

/// <summary>Yield this from a routine to wait for seconds of scaled game time. The instance
/// holds no state, so a routine may keep one and yield it again without allocating.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
