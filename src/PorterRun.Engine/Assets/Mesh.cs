using System.Numerics;

namespace PorterRun.Engine.Assets;

/// <summary>A mesh: a unit primitive (scaled by the object's transform) or triangles from content.</summary>
public sealed class Mesh : Asset
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Vector3[]? Vertices { get; set; }
    public Vector3[]? Normals { get; set; }
    public int[]? Indices { get; set; }

    public static Mesh Primitive(PrimitiveShape shape) => new() { Shape = shape, Name = shape.ToString() };
}
