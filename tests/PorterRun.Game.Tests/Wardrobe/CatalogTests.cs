/*
 * Reads the shipped catalog as plain data through the shared content library, with no game
 * started. Items() loads the catalog scene and takes the WardrobeItem from each of its children,
 * and both tests start from that list. The look theory receives only titles and finds its item
 * again by title, so two items with one title would fail it.
 */
using PorterRun.Engine;
using PorterRun.Game.Tests.ShippedContent;

namespace PorterRun.Game.Tests.Wardrobe;

/// <summary>The shipped catalog: enough items of every kind, prices that climb from one level's
/// pay to a long-term goal, slots that fit the stored set, and a whole look behind every item.</summary>
public sealed class CatalogTests
{
    private static List<WardrobeItem> Items() =>
        ShippedRun.Library.Load<SceneObject>(WardrobeCatalog.Path)!.Children.Select(c => c.GetComponent<WardrobeItem>()!).ToList();

    [Fact]
    public void Catalog_HasTwelveItemsOrMore_OfEveryKind_AtClimbingPrices_InSlotsOfTheirOwn()
    {
        var items = Items();
        Assert.True(items.Count >= 12, $"{items.Count} items");
        foreach (var kind in Enum.GetValues<WardrobeKind>())
            Assert.True(items.Count(i => i.Kind == kind) >= 3, $"too few of {kind}");
        // A slot is the item's bit in the stored owned set (1 << slot), so two items on one slot
        // would be bought together.
        Assert.Equal(items.Count, items.Select(i => i.Slot).Distinct().Count());
        Assert.All(items, i => Assert.InRange(i.Slot, 0, WardrobeCatalog.MaxSlots - 1));
        Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.Title)));
        // Ascending order puts the cheapest first and the dearest last; with no duplicates, the
        // prices strictly climb.
        var prices = items.Select(i => i.Price).Order().ToList();
        Assert.InRange(prices[0], 500, 1500);
        Assert.InRange(prices[^1], 40_000, 60_000);
        Assert.Equal(prices.Distinct().Count(), prices.Count);
    }

    public static TheoryData<string> Looks => new(Items().Select(i => i.Title));

    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryItem_HasEachPieceItReplaces(string title)
    {
        var item = Items().Single(i => i.Title == title);
        var library = ShippedRun.Library;
        switch (item.Kind)
        {
            case WardrobeKind.Outfit:
                foreach (var part in new[] { "top", "top_trim", "trousers", "shoe", "sole", "hair", "hair_tie" })
                    Assert.NotNull(library.Load<Material>(item.Look + "/" + part));
                break;
            case WardrobeKind.Bag:
                foreach (var part in new[] { "bag", "bag_band" })
                    Assert.NotNull(library.Load<Material>(item.Look + "/" + part));
                break;
            // Here Look names one scene to load, not a folder of materials; a kind without its own
            // case is checked as a trail too.
            default:
                var trail = library.Load<SceneObject>(item.Look);
                var particles = trail?.GetComponent<ParticleSystem>();
                Assert.NotNull(particles);
                Assert.Equal(ParticleSimulationSpace.World, particles.SimulationSpace);
                Assert.True(particles.Loop && particles.MaxParticles <= 64);
                break;
        }
    }
}
