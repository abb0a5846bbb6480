using System.Numerics;

namespace PorterRun.Engine.Animation;

/// <summary>A bone's local position at a time (seconds from the clip's start).</summary>
public sealed class PositionKey
{
    public float Time;
    public Vector3 Value;
}
