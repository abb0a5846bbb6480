namespace PorterRun.Engine.Cameras;

/// <summary>
/// A camera shake source. <see cref="GenerateImpulse"/> (and, with
/// <see cref="FireOnCollision"/>, every collision of its object) starts one shake of the main
/// camera, of <see cref="Amplitude"/> units decaying to nothing over <see cref="Duration"/>
/// seconds of game time. A disabled source, or one on an inactive object, fires nothing.
/// </summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Peak displacement of the camera, in world units.</summary>
    public float Amplitude = 0.25f;
    /// <summary>Seconds until the shake has died out.</summary>
    public float Duration = 0.4f;
    /// <summary>Shakes per second.</summary>
    public float Frequency = 16f;
    public bool FireOnCollision = true;
    /// <summary>Collisions slower than this (relative speed, units per second) do not shake.</summary>
    public float MinCollisionSpeed = 1f;

    /// <summary>Lets the shakes of <paramref name="world"/> move its cameras, or keeps them still
    /// (for a player who asked for less motion); the run plays the same either way.</summary>
    public static void AllowShakes(World world, bool allow) => world.GetOrAddSystem(static w => new CameraSystem(w)).ShakesAllowed = allow;

    /// <summary>Starts one shake now. Ignored while the component is disabled.</summary>
    public void GenerateImpulse()
    {
        if (!IsActiveAndEnabled || Duration <= 0f || Amplitude == 0f) return;
        var world = Owner.World;
        world?.GetOrAddSystem(static w => new CameraSystem(w)).AddImpulse(Amplitude, Duration, Frequency);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (FireOnCollision && collision.RelativeVelocity.Length() >= MinCollisionSpeed) GenerateImpulse();
    }
}
