namespace PorterRun.Engine.UI;

/// <summary>A line of text drawn in its rect transform's rectangle: aligned horizontally by
/// <see cref="Alignment"/>, centred vertically, <see cref="FontSize"/> canvas units tall.</summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 48;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>The font; none: the renderer's default font.</summary>
    public Font? Font;
    /// <summary>Draws a dark rim around the letters so they read over any background.</summary>
    public bool Outline;
    public Color OutlineColor = new(0, 0, 0, 0.85f);
    /// <summary>A line wider than its rectangle is drawn smaller so it fits (a counter that grows).</summary>
    public bool ShrinkToFit;

    protected override void OnCreate() => RectTransform.Require(Owner);

    public override string ToString() => $"Text \"{Value}\" on {OwnerOrNull?.Name ?? "(none)"}";
}
