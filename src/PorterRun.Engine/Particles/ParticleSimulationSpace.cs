namespace PorterRun.Engine.Particles;

/// <summary>Where a <see cref="ParticleSystem"/>'s particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own frame: they move, turn and scale with its scene object.</summary>
    Local,
    /// <summary>In the world: once emitted they stay behind when the object moves.</summary>
    World,
}
