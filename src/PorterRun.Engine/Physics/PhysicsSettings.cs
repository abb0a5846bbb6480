using System.Numerics;

namespace PorterRun.Engine.Physics;

/// <summary>Gravity and the layer-collision matrix of one world's physics (<see cref="World.Physics"/>).</summary>
public sealed class PhysicsSettings
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private Vector3 _gravity = DefaultGravity;
    // Bit j of entry i: layers i and j neither collide nor report contacts to each other.
    private readonly int[] _ignoredLayers = new int[32];

    internal PhysicsSettings(World world) => _world = world;

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.GetSystem<PhysicsWorld>()?.SetGravity(value);
        }
    }

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/>
    /// pass through each other without contacts or trigger reports (or undoes it).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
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

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignoredLayers[layer1] & (1 << layer2)) != 0;
    }

    internal bool LayersIgnored(int layer1, int layer2) =>
        (uint)layer1 < 32 && (_ignoredLayers[layer1] & (1 << (layer2 & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
