using System.Globalization;

namespace PorterRun.Game.Progress;

/// <summary>
/// Stars and records per level template, and the player's totals, in the settings store under
/// keys of their own ("LEVEL_STARS_3", "STATS_BAGS", ...). A run's figures go to disk in one
/// write when it ends, its payment when it is taken. A stored value out of range starts that
/// value alone from 0.
/// </summary>
public static class LevelRecords
{
    public const string StarsPrefix = "LEVEL_STARS_";
    public const string BestBagsPrefix = "LEVEL_BEST_BAGS_";
    public const string BestPayPrefix = "LEVEL_BEST_PAY_";
    public const string TriesPrefix = "LEVEL_TRIES_";
    public const string LevelsDoneKey = "STATS_LEVELS_DONE";
    public const string BagsKey = "STATS_BAGS";
    public const string GoldEarnedKey = "STATS_GOLD_EARNED";
    public const string DeathsPrefix = "STATS_DEATHS_";

    /// <summary>Bags both hands can hold at once.</summary>
    private const int MostBags = 20;

    public static string Key(string prefix, int level) => prefix + level.ToString(CultureInfo.InvariantCulture);

    public static string DeathsKey(DeathCause cause) => DeathsPrefix + cause.Name.ToUpperInvariant();

    private static int Get(string key, int max = int.MaxValue) => SettingsStore.Current.GetInt(key, 0, 0, max);

    public static LevelRecord Of(int level) => new(
        Get(Key(StarsPrefix, level), Stars.All), Get(Key(BestBagsPrefix, level), MostBags),
        Get(Key(BestPayPrefix, level), int.MaxValue), Get(Key(TriesPrefix, level)));

    /// <summary>Counts a run of <paramref name="level"/> that ended: finished with
    /// <paramref name="bags"/> and <paramref name="stars"/>, or lost to <paramref name="death"/>.</summary>
    public static RunRecord RecordRun(int level, bool finished, int bags, int stars, DeathCause death)
    {
        var before = Of(level);
        var writes = new List<(string, int)>(6) { (Key(TriesPrefix, level), Inc(before.Tries, 1)) };
        bool newBest = false;
        if (finished)
        {
            bags = Math.Clamp(bags, 0, MostBags);
            newBest = before.Stars != 0 && bags > before.BestBags;
            writes.Add((Key(StarsPrefix, level), before.Stars | stars));
            writes.Add((Key(BestBagsPrefix, level), Math.Max(before.BestBags, bags)));
            writes.Add((LevelsDoneKey, Inc(Get(LevelsDoneKey), 1)));
            writes.Add((BagsKey, Inc(Get(BagsKey), bags)));
        }
        else
        {
            string key = DeathsKey(death);
            writes.Add((key, Inc(Get(key), 1)));
        }
        SettingsStore.Current.SetInts(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(writes));
        return new RunRecord(finished ? stars : 0, finished ? stars & ~before.Stars : 0, newBest, before);
    }

    /// <summary>Counts a payment taken; true when it beats the level's best (a first payment is no record).</summary>
    public static bool RecordPayment(int level, int paid)
    {
        paid = Math.Max(0, paid);
        int best = Get(Key(BestPayPrefix, level));
        int earned = Get(GoldEarnedKey);
        SettingsStore.Current.SetInts([(Key(BestPayPrefix, level), Math.Max(best, paid)), (GoldEarnedKey, Inc(earned, paid))]);
        return best > 0 && paid > best;
    }

    public static int LevelsDone => Get(LevelsDoneKey);
    public static int BagsCarried => Get(BagsKey);
    public static int GoldEarned => Get(GoldEarnedKey);
    public static int Deaths(DeathCause cause) => Get(DeathsKey(cause));

    /// <summary>Every record and total back to nothing (with "Reset progress").</summary>
    public static void Reset(int levels, IEnumerable<DeathCause> causes)
    {
        var keys = new List<string> { LevelsDoneKey, BagsKey, GoldEarnedKey };
        foreach (var cause in causes) keys.Add(DeathsKey(cause));
        for (int n = 1; n <= levels; n++)
            foreach (var prefix in (string[])[StarsPrefix, BestBagsPrefix, BestPayPrefix, TriesPrefix]) keys.Add(Key(prefix, n));
        SettingsStore.Current.RemoveKeys(keys);
    }

    private static int Inc(int value, int by) => (int)Math.Clamp((long)value + by, 0, int.MaxValue);
}
