using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Desktop.Draw;

/// <summary>
/// The top faces of the opaque boxes, planes and cylinders drawn this frame, as world-space
/// rectangles: where a contact shadow can land. A shadow falls on the highest one under its
/// object that lies below it (a little tolerance for things resting on it) and is not part of
/// the object itself. Rotated shapes count by the box around them.
/// </summary>
internal sealed class GroundPatches
{
    private readonly record struct Patch(SceneObject Object, float MinX, float MaxX, float MinZ, float MaxZ, float Top);

    private readonly List<Patch> _patches = new();

    /// <summary>How far above an object's origin a surface may be and still take its shadow.</summary>
    public const float RestingTolerance = 0.05f;

    public int Count => _patches.Count;

    public void Clear() => _patches.Clear();

    /// <summary>Adds the top of a unit primitive drawn with world matrix <paramref name="m"/>
    /// (row-vector convention); other shapes are ignored.</summary>
    public void Add(PrimitiveShape shape, SceneObject owner, in Matrix4x4 m)
    {
        if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Cylinder)) return;
        // Half extents of the transformed unit shape along the world axes.
        float hy = shape switch { PrimitiveShape.Plane => 0f, PrimitiveShape.Cylinder => 1f, _ => 0.5f };
        float ex = 0.5f * MathF.Abs(m.M11) + hy * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31);
        float ey = 0.5f * MathF.Abs(m.M12) + hy * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32);
        float ez = 0.5f * MathF.Abs(m.M13) + hy * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33);
        var c = m.Translation;
        _patches.Add(new Patch(owner, c.X - ex, c.X + ex, c.Z - ez, c.Z + ez, c.Y + ey));
    }

    /// <summary>The height of the surface under <paramref name="point"/> that a shadow of
    /// <paramref name="caster"/> falls on, or null over empty space.</summary>
    public float? Below(Vector3 point, SceneObject caster)
    {
        float? best = null;
        for (int i = 0; i < _patches.Count; i++)
        {
            var g = _patches[i];
            if (point.X < g.MinX || point.X > g.MaxX || point.Z < g.MinZ || point.Z > g.MaxZ) continue;
            if (g.Top > point.Y + RestingTolerance || (best is float b && b >= g.Top)) continue;
            if (IsSelfOrBelow(g.Object, caster)) continue;
            best = g.Top;
        }
        return best;
    }

    private static bool IsSelfOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
