namespace PorterRun.Game.Level;

/// <summary>What a host calls to start the game in a fresh world.</summary>
public static class GameEntry
{
    public const string BootScenePath = "Scenes/boot";

    /// <summary>Makes the game's components and layers known to content loading; call once per
    /// process, before any of the game's content is read.</summary>
    public static void RegisterComponents()
    {
        GameLayers.Register();
        ComponentRegistry.RegisterAssembly(typeof(GameEntry).Assembly);
    }

    /// <summary>
    /// Builds the boot scene in <paramref name="world"/>: every top-level node of "Scenes/boot"
    /// becomes a root object with its own name. The first frame then enters the first level.
    /// </summary>
    public static void Boot(World world)
    {
        RegisterComponents();
        var scene = Content.Load<SceneObject>(BootScenePath)
            ?? throw new MissingContentException($"cannot start: the boot scene \"{BootScenePath}\" is missing");
        for (int i = 0; i < scene.ChildCount; i++)
        {
            var node = scene.GetChild(i);
            var root = world.Instantiate(node);
            root.Name = node.Name;
        }
    }
}
