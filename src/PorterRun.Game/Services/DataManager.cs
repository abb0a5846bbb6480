namespace PorterRun.Game.Services;

/// <summary>
/// What the game reads and writes of the player's progress: gold and level numbers cached from
/// <see cref="SaveManager"/> (loaded on first read, written through on every set), and the
/// values of the current run, which are never stored.
/// </summary>
public sealed class DataManager : SceneSingleton<DataManager>
{
    /// <summary>Cache of "GOLD"; −1 until loaded.</summary>
    public int gold = -1;
    /// <summary>The level template the current run plays (1 to the number of levels the content holds).</summary>
    public int PlayedTemplate = 1;
    /// <summary>Cache of "LEVELID_NEW"; −1 until loaded.</summary>
    public int levelId = -1;
    /// <summary>Cache of "LASTLEVELID_NEW"; −1 until loaded.</summary>
    public int lastLevelId = -1;
    /// <summary>The multiplier of the last gate passed in this run.</summary>
    public int Multiplier;
    /// <summary>Bags held at the finish of this run.</summary>
    public int BagsAtFinish;
    /// <summary>The level chosen from the level list to play again (0: none). While set, runs
    /// play it and leave the stored level number where it is.</summary>
    public int ReplayLevel;

    /// <summary>Whether this run replays a level from the list.</summary>
    public bool IsReplay => ReplayLevel > 0;

    /// <summary>The level number the run shows: the replayed one, else the stored one.</summary>
    public int ShownLevel => IsReplay ? ReplayLevel : LevelId;

    public int Gold
    {
        get
        {
            if (gold != -1) return gold;
            gold = SaveManager.Instance!.GetGold();
            return gold;
        }
        set
        {
            gold = value;
            SaveManager.Instance!.WriteGold(gold);
        }
    }

    public int LevelId
    {
        get
        {
            if (levelId != -1) return levelId;
            levelId = SaveManager.Instance!.GetLevelId();
            return levelId;
        }
        set
        {
            levelId = value;
            SaveManager.Instance!.WriteLevelId(levelId);
        }
    }

    public int LastLevelId
    {
        get
        {
            if (lastLevelId != -1) return lastLevelId;
            lastLevelId = SaveManager.Instance!.GetLastLevelId();
            return lastLevelId;
        }
        set
        {
            lastLevelId = value;
            SaveManager.Instance!.WriteLastLevelId(lastLevelId);
        }
    }

    /// <summary>Clears the run values; the level being played and the cached progress stay.</summary>
    public void ResetRun()
    {
        var data = Instance!;
        data.Multiplier = 0;
        data.BagsAtFinish = 0;
    }
}
