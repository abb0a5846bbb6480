using System.Numerics;

namespace PorterRun.Engine.Particles;

/// <summary>One live particle, as the renderer reads it from <see cref="ParticleSystem.Particles"/>.</summary>
public struct Particle
{
    /// <summary>World position, up to date after the frame's update pass.</summary>
    public Vector3 Position;
    /// <summary>Width of its square in world units.</summary>
    public float Size;
    /// <summary>Current colour: from the start colour to the end colour over its lifetime.</summary>
    public Color Color;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Velocity in the system's simulation space (units per second).</summary>
    public Vector3 Velocity;
    // Position in the simulation space (the object's frame for local systems).
    internal Vector3 SimPosition;
}
