using PorterRun.Game.Hazards;
using PorterRun.Game.Hud;
using PorterRun.Game.Player;
using PorterRun.Game.Services;
using PorterRun.Game.Track;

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
        // One by one, not by scanning the assembly: a trimmed build keeps what is named here.
        ComponentRegistry.Register(typeof(Barrier));
        ComponentRegistry.Register(typeof(Cutter));
        ComponentRegistry.Register(typeof(Door));
        ComponentRegistry.Register(typeof(LevelScreen));
        ComponentRegistry.Register(typeof(GameLaunch));
        ComponentRegistry.Register(typeof(LevelRun));
        ComponentRegistry.Register(typeof(IKController));
        ComponentRegistry.Register(typeof(PlayerController));
        ComponentRegistry.Register(typeof(Runner));
        ComponentRegistry.Register(typeof(DataManager));
        ComponentRegistry.Register(typeof(EffectManager));
        ComponentRegistry.Register(typeof(EventManager));
        ComponentRegistry.Register(typeof(ResManager));
        ComponentRegistry.Register(typeof(SaveManager));
        ComponentRegistry.Register(typeof(SdkHelper));
        ComponentRegistry.Register(typeof(AutoDestroy));
        ComponentRegistry.Register(typeof(Bag));
        ComponentRegistry.Register(typeof(DeliveryPoint));
        ComponentRegistry.Register(typeof(Doorframe));
        ComponentRegistry.Register(typeof(MultiplierGate));
        ComponentRegistry.Register(typeof(ParticleAutoDestroyed));
        ComponentRegistry.Register(typeof(Pond));
        ComponentRegistry.Register(typeof(ThrowTrigger));
        ComponentRegistry.Register(typeof(TurnMarker));
        ComponentRegistry.Register(typeof(WoodBridge));
        ComponentRegistry.Register(typeof(LevelGoal));
        ComponentRegistry.Register(typeof(Wardrobe.WardrobeItem));
        ComponentRegistry.Register(typeof(GameMenus));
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
