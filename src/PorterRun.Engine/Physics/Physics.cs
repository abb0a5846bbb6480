using System.Numerics;

namespace PorterRun.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics (<see cref="World.Physics"/>); each world
/// has its own settings.
/// </summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsSettings Settings =>
        (World.Current ?? throw new InvalidOperationException("no world: physics settings belong to a world")).Physics;

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) unless set. Without a
    /// world, the default.</summary>
    public static Vector3 Gravity
    {
        get => World.Current?.Physics.Gravity ?? PhysicsSettings.DefaultGravity;
        set => Settings.Gravity = value;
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

    /// <inheritdoc cref="PhysicsSettings.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Settings.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Settings.GetIgnoreLayerCollision(layer1, layer2);
}
