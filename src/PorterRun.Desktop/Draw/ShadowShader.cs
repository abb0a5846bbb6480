using System.Numerics;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// The contact shadows' shader: the lighting shader's unlit path (texture times colour, fogged
/// like everything else), with each shadow's strength carried in its own instance matrix, so
/// that every shadow of a frame goes in one instanced draw instead of one draw each (a heap of
/// loose bags has a hundred). The strength rides in the matrix's projective row, which is
/// (0, 0, 0, 1) for every shadow's placement: see <see cref="WithAlpha"/>.
/// </summary>
internal sealed class ShadowShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        flat out float fragAlpha;
        void main()
        {
            mat4 model = instanceTransform;
            fragAlpha = model[0][3];
            model[0][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        flat in float fragAlpha;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        {{FrameUniforms.Declarations}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            base.a *= fragAlpha;
            float fog = fogAt(fragPosition);
            finalColor = vec4(mix(base.rgb, fogColor, fog), base.a);
        }
        """;

    private readonly FrameUniforms _frame;

    public ShadowShader()
    {
        Shader = FrameUniforms.LoadInstanced(Vertex, Fragment, "shadow");
        _frame = new FrameUniforms(Shader);
    }

    public Shader Shader { get; }

    public void SetFrame(in SceneLighting lighting, Vector3 cameraPosition) => _frame.Set(Shader, lighting, cameraPosition);

    /// <summary>A shadow's model matrix (row-vector, affine) with its strength
    /// <paramref name="alpha"/> put where the shader reads it: M14, which the GPU sees as the
    /// first element of the projective row.</summary>
    public static Matrix4x4 WithAlpha(Matrix4x4 model, float alpha)
    {
        model.M14 = alpha;
        return model;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
