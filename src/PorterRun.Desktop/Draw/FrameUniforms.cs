using System.Numerics;
using Raylib_cs;

namespace PorterRun.Desktop.Draw;

/// <summary>The light, fog and camera uniforms that both scene shaders take once a frame.</summary>
internal readonly struct FrameUniforms
{
    /// <summary>Compiles a scene shader drawn with instances; <paramref name="what"/> names it in the error.</summary>
    public static unsafe Shader LoadInstanced(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the {what} shader did not compile (OpenGL 3.3 is needed)");
        // Raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>The GLSL declarations of these uniforms, for the shaders that take them, and
    /// <c>fogAt</c>: how far the fog covers a point (0 to 1), the same in every scene shader.</summary>
    public const string Declarations = """
        uniform vec3 lightToward;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        float fogAt(vec3 position)
        {
            float dist = length(viewPosition - position);
            return clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    private readonly int _lightToward, _lightColor, _ambient, _fogColor, _fogRange, _viewPosition;

    public FrameUniforms(Shader shader)
    {
        _lightToward = Raylib.GetShaderLocation(shader, "lightToward");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    /// <summary>Sets the frame's light, fog and camera (all in the engine's world space).</summary>
    public void Set(Shader shader, in SceneLighting lighting, Vector3 cameraPosition)
    {
        var toward = WorldMirror.Point(Vector3.Normalize(-lighting.LightDirection));
        Raylib.SetShaderValue(shader, _lightToward, toward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, lighting.Ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _fogColor, new Vector3(lighting.Horizon.R, lighting.Horizon.G, lighting.Horizon.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _viewPosition, WorldMirror.Point(cameraPosition), ShaderUniformDataType.Vec3);
    }
}
