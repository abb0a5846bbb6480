using System.Numerics;

namespace PorterRun.Engine;

/// <summary>Something content loads by path: material, texture, sprite, mesh, font.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    /// <summary>The content path it was loaded from ("Materials/x_2"); empty when made in code.</summary>
    public string Path { get; set; } = "";
    public override string ToString() => $"{GetType().Name}({Name})";
}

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

/// <summary>A rectangle of a texture, drawn by UI images and particles.</summary>
public sealed class Sprite : Asset
{
    public Texture? Texture { get; set; }
    /// <summary>The rectangle in texture pixels (x, y from the top left, width, height).</summary>
    public Vector4 Rect { get; set; }
    /// <summary>The sprite's own size in pixels (width, height).</summary>
    public Vector2 Size => new(Rect.Z, Rect.W);
}

public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Cone, Custom }

/// <summary>A mesh: a unit primitive (scaled by the object's transform) or triangles from content.</summary>
public sealed class Mesh : Asset
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Vector3[]? Vertices { get; set; }
    public Vector3[]? Normals { get; set; }
    public int[]? Indices { get; set; }

    public static Mesh Primitive(PrimitiveShape shape) => new() { Shape = shape, Name = shape.ToString() };
}

/// <summary>A TrueType font file of the content folder.</summary>
public sealed class Font : Asset
{
    public string FilePath { get; set; } = "";
}
