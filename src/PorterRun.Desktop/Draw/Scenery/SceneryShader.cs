using System.Numerics;
using Raylib_cs;

namespace PorterRun.Desktop.Draw.Scenery;

/// <summary>
/// The scenery's shader: the same light and fog as <see cref="LitShader"/>, worked out per vertex.
/// The scenery is flat-shaded (one normal per face), so per-vertex light is exact, and its faces
/// are small next to the fog's range; the sea is cut into rings around the camera for the same
/// reason. The pixel stage only writes the colour it is given, which is what the software
/// renderer pays for on every pixel of sea and bank.
/// </summary>
internal sealed class SceneryShader : IDisposable
{
    private const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        {{FrameUniforms.Declarations}}
        out vec3 shade;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float diffuse = max(dot(n, lightToward), 0.0);
            vec3 lit = vertexColor.rgb * (ambient + (1.0 - ambient) * diffuse * lightColor);
            float fog = fogAt(world.xyz);
            shade = mix(lit, fogColor, fog);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 shade;
        out vec4 finalColor;
        void main() { finalColor = vec4(shade, 1.0); }
        """;

    private readonly FrameUniforms _frame;

    public SceneryShader()
    {
        Shader = FrameUniforms.LoadInstanced(Vertex, Fragment, "scenery");
        _frame = new FrameUniforms(Shader);
    }

    public Shader Shader { get; }

    /// <summary>The frame's light, fog and camera (engine space), as <see cref="LitShader.SetFrame"/>.</summary>
    public void SetFrame(in SceneLighting lighting, Vector3 cameraPosition)
    {
        _frame.Set(Shader, lighting, cameraPosition);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
