using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Draw;

/// <summary>The look of the sky, light and fog. Defaults follow the game's art direction: a light
/// blue sky fading to a pale horizon, one light from above and slightly toward the viewer,
/// ambient 0.45, and fog that melts the far track into the horizon.</summary>
public readonly record struct SceneLighting(
    Color SkyTop, Color Horizon, Vector3 LightDirection, Vector3 LightColor, float Ambient, float FogStart, float FogEnd)
{
    public static SceneLighting Default => new(
        SkyTop: Color.FromHex("#7EC4EE"),
        Horizon: Color.FromHex("#EEF6FA"),
        // The direction the light travels: down, a little to the left, and along +Z like a camera
        // behind the runner, so the sides the camera sees are the lit ones.
        LightDirection: Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
        LightColor: Vector3.One,
        Ambient: 0.45f,
        FogStart: 35f,
        FogEnd: 95f);
}
