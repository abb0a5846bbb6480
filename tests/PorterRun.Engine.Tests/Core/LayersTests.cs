/*
 * Checks the table that maps layer names to slots: registering, looking up in both directions, and
 * refusing unknown names or too many layers. The table is static and outlives a test, so the names
 * carry a prefix of their own.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

public class LayersTests
{
    [Fact]
    public void A_registered_layer_takes_a_free_slot_once_and_keeps_it()
    {
        int at = Layers.Register("layers-test-mud");
        // Registering a name again returns its slot instead of taking another one.
        Assert.Equal(at, Layers.Register("layers-test-mud"));
        Assert.Equal(at, Layers.NameToLayer("layers-test-mud"));
        Assert.Equal("layers-test-mud", Layers.LayerToName(at));
        // A mask has one bit for each layer, so slot 3, for example, would give 8.
        Assert.Equal(1 << at, Layers.GetMask("layers-test-mud"));
        Assert.Contains("layers-test-mud", Layers.Names);
        // The engine's own layers keep their slots.
        Assert.Equal(new[] { 0, 1 }, new[] { "Default", "UI" }.Select(Layers.NameToLayer));
        Assert.DoesNotContain(at, new[] { 0, 1, 2, 4, 5 });
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_known_ones()
    {
        var e = Assert.Throws<ArgumentException>(() => Layers.NameToLayer("layers-test-lava"));
        Assert.Contains("unknown layer \"layers-test-lava\"", e.Message);
        Assert.Contains("Default", e.Message);
        Assert.Equal(-1, Layers.TryNameToLayer("layers-test-lava"));
    }

    [Fact]
    public void More_layers_than_free_slots_are_refused_whole()
    {
        // As many names as there are slots in total can never fit, since Default and UI already
        // hold two.
        var many = Enumerable.Range(0, Layers.MaxLayers).Select(i => $"layers-test-many-{i}").ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => Layers.Register(many));
        Assert.Contains("all 32 layers are in use", e.Message);
        // A refused batch leaves nothing behind, not even the names that would still have fitted.
        Assert.All(many, n => Assert.Equal(-1, Layers.TryNameToLayer(n)));
    }
}
