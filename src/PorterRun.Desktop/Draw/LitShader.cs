using System.Numerics;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// Our one lighting shader: a directional light plus ambient light, linear distance fog into the
/// horizon colour, an optional texture times the material colour, and an unlit switch for panels
/// and glows. Positions reach it already mirrored into Raylib's space, so the light direction and
/// camera position are mirrored the same way.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // One object per draw: Raylib's model and normal matrices.
    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifdef VERTEX_COLORS
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main()
        {
            #ifdef VERTEX_COLORS
            fragColor = vertexColor;
            #endif
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many objects per draw, each with its model matrix as an instance attribute (mvp is then
    // view × projection). The normal goes through the model matrix itself, not its inverse
    // transpose: exact for the faces of scaled boxes and planes, close enough for curved shapes,
    // and far cheaper per vertex on a software renderer.
    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifdef VERTEX_COLORS
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void main()
        {
            #ifdef VERTEX_COLORS
            fragColor = vertexColor;
            #endif
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        {{FrameUniforms.Declarations}}
        uniform float unlit;
        out vec4 finalColor;
        #ifdef VERTEX_COLORS
        in vec4 fragColor;
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            #ifdef VERTEX_COLORS
            base *= fragColor;
            #endif
            vec3 n = normalize(fragNormal);
            // Both faces lit alike, so open meshes and planes seen from below do not go black.
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightToward), 0.0);
            vec3 lit = base.rgb * (ambient + (1.0 - ambient) * diffuse * lightColor);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float fog = fogAt(fragPosition);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly FrameUniforms _frame;
    private readonly int _unlit;
    private float _lastUnlit = -1;

    /// <param name="instanced">For <c>DrawMeshInstanced</c> (what the scene renderer uses);
    /// otherwise for one <c>DrawMesh</c> per object.</param>
    /// <param name="vertexColors">Multiply by the mesh's vertex colours too (the scenery's
    /// low-poly meshes carry their palette that way).</param>
    public unsafe LitShader(bool instanced = true, bool vertexColors = false)
    {
        string vs = instanced ? VertexInstanced : VertexSingle, fs = Fragment;
        if (vertexColors)
        {
            vs = vs.Replace("#version 330", "#version 330\n#define VERTEX_COLORS");
            fs = fs.Replace("#version 330", "#version 330\n#define VERTEX_COLORS");
        }
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the lighting shader did not compile (OpenGL 3.3 is needed)");
        // Raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Shader = shader;
        _frame = new FrameUniforms(Shader);
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Sets the frame's light, fog and camera (all in the engine's world space).</summary>
    public void SetFrame(in SceneLighting lighting, Vector3 cameraPosition)
    {
        _frame.Set(Shader, lighting, cameraPosition);
        _lastUnlit = -1;
    }

    /// <summary>Switches lighting off or on for the following draws (only when it changes).</summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == _lastUnlit) return;
        // Pending batched draws (shadows, quads) were made under the old value.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
        _lastUnlit = v;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
