namespace PorterRun.Game.Player;

public enum SteerDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>The steering command: the finger's horizontal movement of the last frame, in pixels.</summary>
public record struct SteerInput(SteerDirection Direction, float Speed);

/// <summary>What a drag does to her: steer her sideways, or (on a log, and from the finish line
/// on) no sideways steering, a drag against her lean balancing her instead.</summary>
public enum MotionMode
{
    Steering = 0,
    Balancing = 1,
}
