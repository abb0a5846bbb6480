namespace PorterRun.Engine.Cameras;

/// <summary>
/// A lens on a scene object: the renderer looks from its object's position along its forward
/// axis (+Z). A <see cref="CameraBrain"/> on the same object places it each frame.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 55;
    public float Near = 0.1f, Far = 300;

    /// <summary>The camera the renderer draws from: the first active, enabled camera of the world,
    /// preferring one on an object named "Main Camera".</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Camera>();
            if (c is null || !c.Enabled) continue;
            if (o.Name == "Main Camera") return c;
            first ??= c;
        }
        return first;
    }
}
