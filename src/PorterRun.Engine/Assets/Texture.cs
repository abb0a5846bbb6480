namespace PorterRun.Engine.Assets;

/// <summary>An image file of the content folder (PNG), or pixels made in code.</summary>
public sealed class Texture : Asset
{
    /// <summary>Absolute path of the image file, when it comes from one.</summary>
    public string? FilePath { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>RGBA8 pixels, row by row from the top, when made in code.</summary>
    public byte[]? Pixels { get; set; }
}
