using System.Numerics;
using System.Runtime.CompilerServices;
using PorterRun.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>A mesh on the GPU, the local matrix that centres it as the engine expects, and the
/// radius of a sphere around the object's origin that holds it (for culling).</summary>
internal readonly record struct GpuMesh(RlMesh Mesh, Matrix4x4 Local, bool TwoSided, float Radius);

/// <summary>
/// GPU copies of the engine's meshes. Primitives are unit shapes centred on the object's origin:
/// a 1 × 1 × 1 box, a sphere 1 across, a capsule and a cylinder 1 across and 2 tall along Y (the
/// capsule collider's default size), a 1 × 1 plane facing +Y and a cone 1 across and 1 tall.
/// Meshes from content are uploaded once, mirrored into Raylib's space, and drawn two-sided since
/// their winding is whatever the author chose. Curved shapes use modest tessellation: the
/// software renderer the game must run on pays for every vertex.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly GpuMesh[] _primitives = new GpuMesh[(int)PrimitiveShape.Custom];
    private readonly ConditionalWeakTable<Engine.Assets.Mesh, StrongBox<GpuMesh>> _custom = new();
    private readonly List<RlMesh> _owned = new();
    // Copies of content meshes: let go of after a reload, when the old content is gone.
    private readonly List<RlMesh> _fromContent = new();

    public MeshLibrary()
    {
        var box = PrimitiveGeometry.Box();
        // Bounding radii: half the diagonal of each unit shape.
        _primitives[(int)PrimitiveShape.Box] = Own(Upload(box.Positions, box.Normals, box.TexCoords, box.Indices), Matrix4x4.Identity, MathF.Sqrt(0.75f));
        _primitives[(int)PrimitiveShape.Sphere] = Own(Raylib.GenMeshSphere(0.5f, 12, 18), Matrix4x4.Identity, 0.5f);
        _primitives[(int)PrimitiveShape.Cylinder] = Own(Raylib.GenMeshCylinder(0.5f, 2f, 18), Matrix4x4.CreateTranslation(0, -1, 0), MathF.Sqrt(1.25f));
        _primitives[(int)PrimitiveShape.Cone] = Own(Raylib.GenMeshCone(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0, -0.5f, 0), MathF.Sqrt(0.5f));
        _primitives[(int)PrimitiveShape.Plane] = Own(Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity, MathF.Sqrt(0.5f), twoSided: true);
        var capsule = PrimitiveGeometry.Capsule(0.5f, 2f, 18, 5);
        _primitives[(int)PrimitiveShape.Capsule] = Own(Upload(capsule.Positions, capsule.Normals, capsule.TexCoords, capsule.Indices), Matrix4x4.Identity, MathF.Sqrt(1.25f));
    }

    /// <summary>A built-in shape, with no mesh asset to look it up by.</summary>
    public GpuMesh Primitive(PrimitiveShape shape) => _primitives[(int)shape];

    /// <summary>The GPU mesh for <paramref name="mesh"/>; null for a custom mesh without triangles.</summary>
    public GpuMesh? Get(Engine.Assets.Mesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom) return _primitives[(int)mesh.Shape];
        if (_custom.TryGetValue(mesh, out var box)) return box.Value.Mesh.VertexCount == 0 ? null : box.Value;
        var made = UploadCustom(mesh);
        _custom.Add(mesh, new StrongBox<GpuMesh>(made));
        return made.Mesh.VertexCount == 0 ? null : made;
    }

    private GpuMesh UploadCustom(Engine.Assets.Mesh mesh)
    {
        var v = mesh.Vertices;
        if (v is null || v.Length == 0 || v.Length > ushort.MaxValue) return default;
        var idx = mesh.Indices ?? Enumerable.Range(0, v.Length - v.Length % 3).ToArray();
        var positions = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) positions[i] = WorldMirror.Point(v[i]);
        Vector3[] normals;
        if (mesh.Normals is { } n && n.Length == v.Length)
        {
            normals = new Vector3[n.Length];
            for (int i = 0; i < n.Length; i++) normals[i] = WorldMirror.Point(n[i]);
        }
        else normals = PrimitiveGeometry.SmoothNormals(positions, idx);
        var indices = new ushort[idx.Length - idx.Length % 3];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = (uint)idx[i] < (uint)v.Length ? (ushort)idx[i] : throw new InvalidDataException($"mesh \"{mesh.Name}\" has index {idx[i]} past its {v.Length} vertices");
        float radius = 0;
        foreach (var p in positions) radius = MathF.Max(radius, p.Length());
        var uploaded = Upload(positions, normals, new Vector2[positions.Length], indices);
        _fromContent.Add(uploaded);
        return new GpuMesh(uploaded, Matrix4x4.Identity, true, radius);
    }

    /// <summary>Unloads every copy made of a content mesh (call between frames, after the content
    /// was replaced): one still in use is uploaded again when next drawn.</summary>
    public void ReleaseContentCopies()
    {
        foreach (var m in _fromContent) Raylib.UnloadMesh(m);
        _fromContent.Clear();
        _custom.Clear();
    }

    /// <summary>GPU copies of content meshes held now.</summary>
    public int ContentCopies => _fromContent.Count;

    private GpuMesh Own(RlMesh mesh, Matrix4x4 local, float radius, bool twoSided = false)
    {
        _owned.Add(mesh);
        return new GpuMesh(mesh, local, twoSided, radius);
    }

    private static RlMesh Upload(Vector3[] positions, Vector3[] normals, Vector2[] uv, ushort[] indices)
    {
        var m = new RlMesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        // Raylib frees these with the mesh, so they come from its allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(normals.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(uv.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < positions.Length; i++)
        {
            m.Vertices[i * 3] = positions[i].X; m.Vertices[i * 3 + 1] = positions[i].Y; m.Vertices[i * 3 + 2] = positions[i].Z;
            m.Normals[i * 3] = normals[i].X; m.Normals[i * 3 + 1] = normals[i].Y; m.Normals[i * 3 + 2] = normals[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        ReleaseContentCopies();
        foreach (var m in _owned) Raylib.UnloadMesh(m);
        _owned.Clear();
    }
}
