namespace PorterRun.Game.Player;

/// <summary>An anchor's knock-off rank: a hit on an anchor removes the bags ranked at or above it.</summary>
public record struct KnockOffRank(int Anchor, int Rank);

/// <summary>The anchor an overloaded hand sheds from, by imbalance − 2.</summary>
public record struct ShedAnchor(int Imbalance, int Anchor);
