using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>The effect templates of the game, set by the boot scene's data; no code writes them.</summary>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    /// <summary>Emojis over the runner: 0 and 1 on losing bags, 3 to 7 on picking one up.</summary>
    public SceneObject[] Emojis = [];
    public SceneObject? PickUpEffect;
    /// <summary>Under every bag when the bag is made.</summary>
    public SceneObject? GroundBagEffect;
    /// <summary>Where bags are handed to a delivery target.</summary>
    public SceneObject? DeliveryEffect;
    public SceneObject? LossEffect;

    [NotCopied] private readonly EffectPool _pool = new();

    /// <summary>Where shown effects come from and go back to.</summary>
    public EffectPool Pool => _pool;
}
