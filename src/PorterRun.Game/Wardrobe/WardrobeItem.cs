namespace PorterRun.Game.Wardrobe;

/// <summary>
/// One thing the wardrobe sells, authored in "Wardrobe/catalog". <see cref="Slot"/> is its bit in
/// the stored set of bought items, so it never changes once shipped. <see cref="Look"/> is a
/// content folder of materials named like the ones they replace (outfits, bags) or the path of
/// the effect that follows her (trails).
/// </summary>
public sealed class WardrobeItem : Component
{
    public int Slot = -1;
    public WardrobeKind Kind;
    public string Title = "";
    public int Price;
    public string Look = "";

    public override string ToString() => $"{Kind} \"{Title}\" ({Price})";
}
