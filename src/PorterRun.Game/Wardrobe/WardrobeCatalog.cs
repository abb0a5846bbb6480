namespace PorterRun.Game.Wardrobe;

/// <summary>The items of "Wardrobe/catalog", cheapest first, read once per world.</summary>
public static class WardrobeCatalog
{
    public const string Path = "Wardrobe/catalog";

    /// <summary>Bits of a 32-bit stored set, less the sign bit.</summary>
    public const int MaxSlots = 31;

    private static readonly WorldLocal<Holder> _items = new(static () => new Holder());

    private sealed class Holder
    {
        public IReadOnlyList<WardrobeItem>? Items;
    }

    /// <summary>Every item; empty when the content has no catalog.</summary>
    public static IReadOnlyList<WardrobeItem> Items
    {
        get
        {
            var holder = _items.Current;
            return holder.Items ??= Read();
        }
    }

    public static IEnumerable<WardrobeItem> OfKind(WardrobeKind kind) => Items.Where(i => i.Kind == kind);

    public static WardrobeItem? BySlot(int slot)
    {
        foreach (var item in Items)
            if (item.Slot == slot) return item;
        return null;
    }

    private static List<WardrobeItem> Read()
    {
        if (!Content.HasSource) return [];
        var root = Content.Load<SceneObject>(Path);
        if (root is null) return [];
        var items = new List<WardrobeItem>();
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GetComponent<WardrobeItem>() is { } item) items.Add(item);
        return items.OrderBy(i => i.Price).ThenBy(i => i.Slot).ToList();
    }
}
