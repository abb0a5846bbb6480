using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// Instanced mesh draws with one shader, as Raylib's <c>DrawMeshInstanced</c> makes them (the same
/// uniforms, attributes and draw call, so the same pixels), without what that call costs each
/// time: it makes and deletes an instance buffer per draw (making a buffer waits for Mesa's driver
/// thread, see <see cref="Window.DriverThread"/>) and unbinds the program and vertex array after
/// it. Here each mesh gets its own vertex array with a lasting instance buffer, rewritten per
/// draw. Call <see cref="Draw"/> inside the 3D pass (it uses the current view and projection) and
/// <see cref="End"/> before Raylib draws anything of its own.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    private const int ColumnBytes = 16, MatrixBytes = 64;

    private readonly Shader _shader;
    private readonly Dictionary<uint, Arrays> _byMeshVao = new();
    private Matrix4x4[] _packed = new Matrix4x4[64];

    /// <summary>A vertex array over a mesh's own buffers plus our instance buffer.</summary>
    private sealed class Arrays
    {
        public uint Vao;
        public uint InstanceVbo;
        public int Capacity;
    }

    public InstancedDraws(Shader shader) => _shader = shader;

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> with Raylib's
    /// column-vector model matrices <paramref name="models"/>, tinted <paramref name="color"/>.</summary>
    public void Draw(in RlMesh mesh, Matrix4x4[] models, int count, Raylib_cs.Color color, Texture2D texture)
    {
        if (count <= 0) return;
        var locs = _shader.Locs;
        Rlgl.EnableShader(_shader.Id);
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            var values = stackalloc float[4] { color.R / 255.0f, color.G / 255.0f, color.B / 255.0f, color.A / 255.0f };
            Rlgl.SetUniform(diffuse, values, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // As Raylib composes it: the transform stack (identity here) times view, times projection.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection);

        var arrays = ArraysFor(mesh, count);
        if (_packed.Length < count) Array.Resize(ref _packed, Math.Max(count, _packed.Length * 2));
        for (int i = 0; i < count; i++) _packed[i] = Packed(models[i]);
        fixed (Matrix4x4* data = _packed) Rlgl.UpdateVertexBuffer(arrays.InstanceVbo, data, count * MatrixBytes, 0);

        if (texture.Id > 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            int sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
            int slot = 0;
            if (sampler != -1) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(arrays.Vao);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    /// <summary>A model matrix laid out as Raylib hands it to the GPU (its <c>MatrixToFloatV</c>):
    /// in memory, the transpose of the System.Numerics matrix it was given.</summary>
    internal static Matrix4x4 Packed(in Matrix4x4 model) => Matrix4x4.Transpose(model);

    /// <summary>Leaves the state as Raylib's own draws expect it.</summary>
    public void End()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private Arrays ArraysFor(in RlMesh mesh, int count)
    {
        if (!_byMeshVao.TryGetValue(mesh.VaoId, out var a))
        {
            a = new Arrays { Vao = Rlgl.LoadVertexArray() };
            Rlgl.EnableVertexArray(a.Vao);
            var locs = _shader.Locs;
            Attribute(mesh.VboId[0], locs[(int)ShaderLocationIndex.VertexPosition], 3, 0);
            Attribute(mesh.VboId[1], locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, 0);
            Attribute(mesh.VboId[2], locs[(int)ShaderLocationIndex.VertexNormal], 3, 0);
            if (mesh.VboId[3] != 0) AttributeBytes(mesh.VboId[3], locs[(int)ShaderLocationIndex.VertexColor]);
            if (mesh.Indices != null) Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
            Rlgl.DisableVertexArray();
            _byMeshVao.Add(mesh.VaoId, a);
        }
        if (a.Capacity < count)
        {
            int capacity = Math.Max(16, a.Capacity * 2);
            while (capacity < count) capacity *= 2;
            if (a.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(a.InstanceVbo);
            Rlgl.EnableVertexArray(a.Vao);
            a.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
            a.Capacity = capacity;
            int model = _shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            for (int i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)(model + i));
                Rlgl.SetVertexAttribute((uint)(model + i), 4, Rlgl.FLOAT, false, MatrixBytes, i * ColumnBytes);
                Rlgl.SetVertexAttributeDivisor((uint)(model + i), 1);
            }
            Rlgl.DisableVertexArray();
        }
        return a;
    }

    private static void Attribute(uint vbo, int location, int size, int offset)
    {
        if (location == -1 || vbo == 0) return;
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute((uint)location, size, Rlgl.FLOAT, false, 0, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static void AttributeBytes(uint vbo, int location)
    {
        if (location == -1) return;
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute((uint)location, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Drops every vertex array made (after meshes were unloaded); made again on next use.</summary>
    public void Forget()
    {
        foreach (var a in _byMeshVao.Values)
        {
            if (a.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(a.InstanceVbo);
            Rlgl.UnloadVertexArray(a.Vao);
        }
        _byMeshVao.Clear();
    }

    public void Dispose() => Forget();
}
