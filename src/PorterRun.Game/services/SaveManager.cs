/*
 * Passes gold and two level ids straight to SettingsStore.Current as integers, keeping no copy
 * here.
 */
using PorterRun.Engine;

namespace PorterRun.Game;

/// <summary>The player's progress in the settings store; the only code that touches the store.</summary>
public sealed class SaveManager : SceneSingleton<SaveManager>
{
    /// <summary>
    /// Saved values are found by these exact strings; after a key changes, its getter falls back to
    /// the default.
    /// </summary>
    public const string GoldKey = "GOLD";
    public const string LevelIdKey = "LEVELID_NEW";
    public const string LastLevelIdKey = "LASTLEVELID_NEW";

    public int GetGold() => SettingsStore.Current.GetInt(GoldKey, 0);
    public void WriteGold(int gold) => SettingsStore.Current.SetInt(GoldKey, gold);

    /// <summary>
    /// Before any write this gives 1, whereas gold gives 0.
    /// </summary>
    public int GetLevelId() => SettingsStore.Current.GetInt(LevelIdKey, 1);
    public void WriteLevelId(int LevelId) => SettingsStore.Current.SetInt(LevelIdKey, LevelId);

    public int GetLastLevelId() => SettingsStore.Current.GetInt(LastLevelIdKey, 1);
    public void WriteLastLevelId(int LevelId) => SettingsStore.Current.SetInt(LastLevelIdKey, LevelId);
}
