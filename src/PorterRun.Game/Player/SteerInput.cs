namespace PorterRun.Game.Player;

public enum SteerDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>The steering command: the finger's horizontal movement of the last frame, in pixels.</summary>
public record struct SteerInput(SteerDirection dir, float speed);
