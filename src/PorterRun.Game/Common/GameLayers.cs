namespace PorterRun.Game.Common;

/// <summary>
/// The game's layers. The engine knows none of them: they are registered at start-up, before
/// content that names them is read; a new level object with a layer of its own adds its name here.
/// </summary>
public static class GameLayers
{
    public const string Ground = "ground";
    public const string Footlog = "footlog";
    public const string Pond = "pond";
    public const string ThrowTrigger = "throwTrigger";
    public const string Player = "Player";
    public const string Ragdoll = "ragdoll";
    public const string Bag = "packet";

    private static readonly string[] All = [Ground, Footlog, Pond, ThrowTrigger, Player, Ragdoll, Bag];

    /// <summary>Makes the game's layers known; harmless to repeat.</summary>
    public static void Register() => Layers.Register(All);

    /// <summary>The mask of one of the game's layers, registering them first if no host has yet.</summary>
    public static int Mask(string layer)
    {
        Register();
        return Layers.GetMask(layer);
    }
}
