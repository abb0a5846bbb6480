namespace PorterRun.Game;

/// <summary>An anchor's knock-off rank: a hit on an anchor removes the bags ranked at or above it.</summary>
public record struct OrderDelete(int order, int delete);

/// <summary>The anchor an overloaded hand sheds from, by imbalance − 2.</summary>
public record struct NumberDelete(int number, int delete);
