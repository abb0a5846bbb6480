namespace PorterRun.Engine;

// Conveniences over the current world, so game code reads naturally.
public sealed partial class SceneObject
{
    /// <summary>Instantiates a copy of <paramref name="original"/> in the current world.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false) =>
        (World.Current ?? throw new InvalidOperationException("no world")).Instantiate(original, parent, worldPositionStays);

    /// <summary>The first active object with this name in the current world.</summary>
    public static SceneObject? Find(string name) => World.Current?.FindObject(name);

    /// <summary>The first component of type T on an active object of the current world.</summary>
    public static T? FindComponent<T>() where T : class => World.Current?.FindComponent<T>();
}
