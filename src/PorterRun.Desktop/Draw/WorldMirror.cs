using System.Numerics;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// The engine's world is left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed.
/// Everything handed to Raylib goes through one mirror of the Z axis, so a camera looking along +Z
/// still sees +X on its right and every triangle keeps its facing.
/// </summary>
public static class WorldMirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S with S = diag(1, 1, −1, 1), in the engine's row-vector convention: the
    /// model matrix of an object in Raylib's space, for a mesh authored in Raylib's space.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
