namespace PorterRun.Game.Track;

/// <summary>A spot on a bridge that takes one bag.</summary>
public class ThrowTrigger : Component
{
    public bool HasBags;
}
