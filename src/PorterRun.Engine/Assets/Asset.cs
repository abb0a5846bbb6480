namespace PorterRun.Engine.Assets;

/// <summary>Something content loads by path: material, texture, sprite, mesh, font.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    /// <summary>The content path it was loaded from ("Materials/x_2"); empty when made in code.</summary>
    public string Path { get; set; } = "";
    public override string ToString() => $"{GetType().Name}({Name})";
}
