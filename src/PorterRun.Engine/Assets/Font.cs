namespace PorterRun.Engine.Assets;

/// <summary>A TrueType font file of the content folder.</summary>
public sealed class Font : Asset
{
    public string FilePath { get; set; } = "";
}
