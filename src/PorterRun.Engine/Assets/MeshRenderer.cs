namespace PorterRun.Engine.Assets;

/// <summary>Draws a mesh with a material at its object's transform (window host only).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool BlobShadow;
}
