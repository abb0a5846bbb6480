namespace PorterRun.Game.Wardrobe;

/// <summary>What a wardrobe item changes: her clothes and hair, the bags she carries, or what
/// sparkles behind her.</summary>
public enum WardrobeKind { Outfit, Bag, Trail }
