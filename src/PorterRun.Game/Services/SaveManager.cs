using PorterRun.Engine;

namespace PorterRun.Game.Services;

/// <summary>The player's progress in the settings store; the only code that touches the store.
/// A stored number the game cannot use (a level below 1, negative gold) counts as damaged: the
/// store keeps the file aside, warns once and that value starts from its default.</summary>
public sealed class SaveManager : SceneSingleton<SaveManager>
{
    public const string GoldKey = "GOLD";
    public const string LevelIdKey = "LEVELID_NEW";
    public const string LastLevelIdKey = "LASTLEVELID_NEW";

    /// <summary>The highest level number the game plays and stores: far beyond any real
    /// progress, and far enough below the 32-bit limit that counting on never wraps.</summary>
    public const int MaxLevelId = 1_000_000;

    public int GetGold() => SettingsStore.Current.GetInt(GoldKey, 0, 0, int.MaxValue);
    public void WriteGold(int gold) => SettingsStore.Current.SetInt(GoldKey, gold);

    public int GetLevelId() => SettingsStore.Current.GetInt(LevelIdKey, 1, 1, MaxLevelId);
    public void WriteLevelId(int LevelId) => SettingsStore.Current.SetInt(LevelIdKey, Math.Clamp(LevelId, 1, MaxLevelId));

    public int GetLastLevelId() => SettingsStore.Current.GetInt(LastLevelIdKey, 1, 1, MaxLevelId);
    public void WriteLastLevelId(int LevelId) => SettingsStore.Current.SetInt(LastLevelIdKey, LevelId);

    /// <summary><paramref name="gold"/> plus <paramref name="amount"/>, held at 0..int.MaxValue:
    /// a reward never wraps the stored number round to a negative one.</summary>
    public static int AddGold(int gold, double amount) => (int)Math.Clamp(gold + Math.Ceiling(amount), 0, int.MaxValue);

    /// <summary>The level after <paramref name="levelId"/>, held at <see cref="MaxLevelId"/>.</summary>
    public static int NextLevelId(int levelId) => Math.Clamp(levelId, 0, MaxLevelId - 1) + 1;
}
