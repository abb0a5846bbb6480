namespace PorterRun.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of
/// a <see cref="ParticleSystem"/> (from 0 up to its duration).</summary>
public struct ParticleBurst(float time, int count)
{
    public float Time = time;
    public int Count = count;
}
