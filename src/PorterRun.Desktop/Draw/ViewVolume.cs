using System.Numerics;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// What the camera can show this frame, in the engine's world space: the view frustum up to the
/// far plane, less what lies wholly in the fog with the fogged sea behind it (the fog turns both
/// into the horizon colour, so such an object cannot be told from the sea; one that rises above
/// the eye stands against the sky and stays). The renderer skips objects whose bounding sphere
/// lies outside it before doing any work for them.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far, _fogEnd, _seaLevel, _seaRadius;
    // Unit normals of the side planes in the camera's (right, up, forward) frame, as (cos, sin)
    // of each half angle: a point is outside when across·cos − forward·sin exceeds the radius.
    private readonly float _cosV, _sinV, _cosH, _sinH;

    /// <param name="sea">The level and radius of the sea centred under the camera, or null
    /// without one: then nothing is skipped for the fog.</param>
    public ViewVolume(in CameraPose camera, float aspect, float fogEnd, (float Level, float Radius)? sea)
    {
        _eye = camera.Position;
        _forward = camera.Forward;
        _up = camera.Up;
        _right = Vector3.Cross(_up, _forward);
        _near = camera.Near;
        _far = camera.Far;
        _fogEnd = sea is null ? float.PositiveInfinity : fogEnd;
        (_seaLevel, _seaRadius) = sea ?? (0, 0);
        float halfV = camera.FieldOfView * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(aspect, 1e-3f));
        (_sinV, _cosV) = MathF.SinCos(halfV);
        (_sinH, _cosH) = MathF.SinCos(halfH);
    }

    /// <summary>True when any part of the sphere may be seen.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var d = center - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius) return false;
        float distance2 = d.LengthSquared();
        if (z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        if (x * _cosH - z * _sinH > radius || y * _cosV - z * _sinV > radius) return false;
        if (distance2 <= (_fogEnd + radius) * (_fogEnd + radius)) return true;
        return !HiddenInFog(d, center.Y + radius);
    }

    /// <summary>Wholly fogged, and every line of sight past its top meets the drawn sea.</summary>
    private bool HiddenInFog(Vector3 d, float top)
    {
        float above = _eye.Y - _seaLevel, below = _eye.Y - top;
        if (below <= 0.01f || above <= 0) return false;
        // Where that line meets the sea, which must lie within its rim and before the far plane.
        float reach = MathF.Sqrt(d.X * d.X + d.Z * d.Z) * above / below;
        return reach < _seaRadius && reach * reach + above * above < _far * _far;
    }

    /// <summary>The radius of a sphere around the origin holding a mesh of bound
    /// <paramref name="localRadius"/> drawn with <paramref name="world"/> (row-vector convention).</summary>
    public static float Radius(float localRadius, in Matrix4x4 world)
    {
        float sx = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        float sy = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        float sz = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        return localRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
