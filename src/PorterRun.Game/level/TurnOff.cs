namespace PorterRun.Game;

/// <summary>A turn marker: the runner turns toward the rotation of <see cref="dir"/>.</summary>
public class TurnOff : Component
{
    public SceneObject? dir;
    public bool isTrigger;
}
