namespace PorterRun.Game.Wardrobe;

/// <summary>What a purchase came to.</summary>
public enum PurchaseResult { Bought, AlreadyOwned, NotEnoughGold, NotSaved, Unknown }

/// <summary>
/// The bought and the worn wardrobe items in the settings store, under keys of their own: the
/// set of bought items as one bit per <see cref="WardrobeItem.Slot"/>, and the worn item of each
/// kind (−1: her own clothes). Buying is the one thing that lowers gold: the gold, the item and
/// the spending figure go to disk in one write before the item counts as bought. A stored value
/// the game cannot use resets the wardrobe alone; gold and levels stay as they are.
/// </summary>
public static class WardrobeStore
{
    public const string OwnedKey = "WARDROBE_OWNED";
    public const string OutfitKey = "WARDROBE_OUTFIT";
    public const string BagKey = "WARDROBE_BAG";
    public const string TrailKey = "WARDROBE_TRAIL";
    public const string GoldSpentKey = "STATS_GOLD_SPENT";

    /// <summary>Worn: none of the wardrobe's, her own look.</summary>
    public const int Nothing = -1;

    public static string WornKey(WardrobeKind kind) => kind switch
    {
        WardrobeKind.Outfit => OutfitKey,
        WardrobeKind.Bag => BagKey,
        _ => TrailKey,
    };

    /// <summary>The set of bought items; a damaged set empties the wardrobe (and takes off what she wears).</summary>
    public static int OwnedSet()
    {
        var store = SettingsStore.Current;
        bool had = store.HasKey(OwnedKey);
        int owned = store.GetInt(OwnedKey, 0, 0, int.MaxValue);
        if (had && !store.HasKey(OwnedKey))
            store.SetInts([(OutfitKey, Nothing), (BagKey, Nothing), (TrailKey, Nothing)]);
        return owned;
    }

    public static bool Owns(WardrobeItem item) => item.Slot is >= 0 and < WardrobeCatalog.MaxSlots && (OwnedSet() & (1 << item.Slot)) != 0;

    /// <summary>The worn item of <paramref name="kind"/>, or null for her own look. A stored slot
    /// that is not a bought item of that kind is damaged: she goes back to her own look.</summary>
    public static WardrobeItem? Worn(WardrobeKind kind)
    {
        var store = SettingsStore.Current;
        string key = WornKey(kind);
        int slot = store.GetInt(key, Nothing, Nothing, WardrobeCatalog.MaxSlots - 1);
        if (slot == Nothing) return null;
        var item = WardrobeCatalog.BySlot(slot);
        if (item is not null && item.Kind == kind && Owns(item)) return item;
        Log.Warning($"settings file {store.FilePath}: \"{key}\" is {slot}, not a bought {kind.ToString().ToLowerInvariant()}; she wears her own again");
        store.SetInt(key, Nothing);
        return null;
    }

    public static int GoldSpent() => SettingsStore.Current.GetInt(GoldSpentKey, 0, 0, int.MaxValue);

    /// <summary>Buys <paramref name="item"/> and puts it on. Refused when it is bought already or
    /// the gold does not reach its price; nothing changes then. When the save cannot be written
    /// nothing changes either (the item is not shown as bought, the gold stays).</summary>
    public static PurchaseResult Buy(WardrobeItem item)
    {
        if (item.Slot is < 0 or >= WardrobeCatalog.MaxSlots || item.Price < 0) return PurchaseResult.Unknown;
        if (Owns(item)) return PurchaseResult.AlreadyOwned;
        var data = DataManager.Instance!;
        int gold = data.Gold;
        if (gold < item.Price) return PurchaseResult.NotEnoughGold;

        var store = SettingsStore.Current;
        int owned = OwnedSet(), spent = GoldSpent();
        string worn = WornKey(item.Kind);
        int wornBefore = store.GetInt(worn, Nothing);
        int spentAfter = (int)Math.Min((long)spent + item.Price, int.MaxValue);
        if (!store.SetInts([(SaveManager.GoldKey, gold - item.Price), (OwnedKey, owned | (1 << item.Slot)), (GoldSpentKey, spentAfter), (worn, item.Slot)]))
        {
            // Not on disk: a purchase that a crash could undo is not made at all.
            store.SetInts([(SaveManager.GoldKey, gold), (OwnedKey, owned), (GoldSpentKey, spent), (worn, wornBefore)]);
            return PurchaseResult.NotSaved;
        }
        data.gold = gold - item.Price;
        return PurchaseResult.Bought;
    }

    /// <summary>Puts on a bought item, or (null) her own look of <paramref name="kind"/>; false
    /// when the item is not bought.</summary>
    public static bool Wear(WardrobeKind kind, WardrobeItem? item)
    {
        if (item is not null && (item.Kind != kind || !Owns(item))) return false;
        SettingsStore.Current.SetInt(WornKey(kind), item?.Slot ?? Nothing);
        return true;
    }

    /// <summary>Empties the wardrobe (with "Reset progress").</summary>
    public static void Reset() => SettingsStore.Current.RemoveKeys([OwnedKey, OutfitKey, BagKey, TrailKey, GoldSpentKey]);
}
