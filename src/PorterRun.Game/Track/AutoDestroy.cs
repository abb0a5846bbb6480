namespace PorterRun.Game.Track;

/// <summary>Removes an object that has fallen out of the level.</summary>
public class AutoDestroy : Component
{
    protected override void OnPhysicsStep()
    {
        if (Owner.Position.Y < -2f) Owner.DestroyImmediate();
    }
}
