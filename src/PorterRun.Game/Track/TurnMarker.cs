namespace PorterRun.Game.Track;

/// <summary>A turn marker: the runner turns toward the rotation of <see cref="Direction"/>.</summary>
public class TurnMarker : Component
{
    public SceneObject? Direction;
    public bool Triggered;
}
