using System.Numerics;

namespace PorterRun.Engine;

/// <summary>
/// Queries and settings of the current world's physics. Settings here are reset to their
/// defaults whenever a world is created or disposed.
/// </summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static Vector3 _gravity = DefaultGravity;
    // Bit j of entry i: layers i and j neither collide nor report contacts to each other.
    private static readonly int[] _ignoredLayers = new int[32];

    static Physics() => World.RegisterStaticReset(Reset);

    private static void Reset()
    {
        _gravity = DefaultGravity;
        Array.Clear(_ignoredLayers);
    }

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) unless set.</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            World.Current?.GetSystem<PhysicsWorld>()?.SetGravity(value);
        }
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length;
    /// it is normalised) and reports the nearest collider within <paramref name="maxDistance"/>
    /// whose object's layer is in <paramref name="layerMask"/>. Triggers on those layers count.
    /// Colliders enabled since the last physics step are included; a collider moved since then is
    /// found where the last step left it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var physics = World.Current?.GetSystem<PhysicsWorld>();
        if (physics is null) { hit = default; return false; }
        return physics.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/>
    /// pass through each other without contacts or trigger reports (or undoes it).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1 << layer2;
            _ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1 << layer2);
            _ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignoredLayers[layer1] & (1 << layer2)) != 0;
    }

    internal static bool LayersIgnored(int layer1, int layer2) =>
        (uint)layer1 < 32 && (_ignoredLayers[layer1] & (1 << (layer2 & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
