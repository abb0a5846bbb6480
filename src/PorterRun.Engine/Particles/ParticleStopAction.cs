namespace PorterRun.Engine.Particles;

/// <summary>What a <see cref="ParticleSystem"/> does once it has stopped (emission over and every
/// particle dead).</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing; it can be played again.</summary>
    None,
    /// <summary>Destroys its scene object (at the end of the frame).</summary>
    Destroy,
    /// <summary>Calls the particle-system-stopped handler of every component of its scene object.</summary>
    Callback,
}
