namespace PorterRun.Engine.Assets;

/// <summary>Surface look of a mesh: a colour and an optional texture.</summary>
public sealed class Material : Asset
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Drawn after opaque meshes, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lighting (text-like panels, glows).</summary>
    public bool Unlit { get; set; }
}
