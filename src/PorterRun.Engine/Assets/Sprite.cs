using System.Numerics;

namespace PorterRun.Engine.Assets;

/// <summary>A rectangle of a texture, drawn by UI images and particles.</summary>
public sealed class Sprite : Asset
{
    public Texture? Texture { get; set; }
    /// <summary>The rectangle in texture pixels (x, y from the top left, width, height).</summary>
    public Vector4 Rect { get; set; }
    /// <summary>The sprite's own size in pixels (width, height).</summary>
    public Vector2 Size => new(Rect.Z, Rect.W);
}
