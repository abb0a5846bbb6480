using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>One Raylib material bound to our shader, whose colour and texture are set before each
/// draw: every mesh shares it, so drawing costs no allocation and no material switch.</summary>
internal sealed unsafe class MaterialSlot : IDisposable
{
    private Raylib_cs.Material _material;

    public MaterialSlot(Shader shader)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Raylib_cs.Material Material => _material;

    public void Set(Raylib_cs.Color color, Texture2D texture)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void SetColor(Raylib_cs.Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The shader and textures belong to their libraries; only the map array is ours.
        if (_material.Maps is not null) Raylib.MemFree(_material.Maps);
        _material.Maps = null;
    }
}
