/*
 * Destroys its scene object when the particle system beside it stops, which needs looping off and
 * the stop callback requested first.
 */
namespace PorterRun.Game;

/// <summary>Plays its effect once, then removes it.</summary>
public class ParticleAutoDestroyed : Component
{
    protected override void OnStart()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null) return;
        ps.Loop = false;
        ps.StopAction = ParticleStopAction.Callback;
    }

    protected override void OnParticleSystemStopped() => Owner.Destroy();
}
