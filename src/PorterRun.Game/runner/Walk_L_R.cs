namespace PorterRun.Game;

public enum WalkDir
{
    NONE = 0,
    LEFT = 1,
    RIGHT = 2,
}

/// <summary>The steering command: the finger's horizontal movement of the last frame, in pixels.</summary>
public record struct Walk_L_R(WalkDir dir, float speed);
