namespace PorterRun.Game.Progress;

/// <summary>What one level holds of the player's runs: stars earned (bits of <see cref="Stars"/>),
/// the most bags at the finish, the biggest payment and the number of tries.</summary>
public readonly record struct LevelRecord(int Stars, int BestBags, int BestPay, int Tries);

/// <summary>What a run changed in its level's record, for the result screen.</summary>
public readonly record struct RunRecord(int Stars, int NewStars, bool NewBestBags, LevelRecord Before);
