namespace PorterRun.Engine.UI;

/// <summary>A sprite drawn over its rect transform's rectangle, tinted by <see cref="Color"/>
/// (and faded by the fade groups above it). Without a sprite it draws a plain rectangle in the colour.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect;

    protected override void OnCreate() => RectTransform.Require(Owner);

    /// <summary>Resizes the rectangle to the sprite's own size in pixels (one pixel per canvas
    /// unit), whatever its anchors. Does nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rect = RectTransform.Require(Owner);
        // The anchored share of the parent stays; the size delta makes up the rest.
        rect.SizeDelta = Sprite.Size - (rect.Size - rect.SizeDelta);
    }
}
