namespace PorterRun.Game.Track;

/// <summary>Plays its effect once, then removes it: back to its pool when it came from one.</summary>
public class ParticleAutoDestroyed : Component
{
    [NotCopied] internal EffectPool? pool;

    protected override void OnStart()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null) return;
        ps.Loop = false;
        ps.StopAction = ParticleStopAction.Callback;
    }

    protected override void OnParticleSystemStopped()
    {
        if (pool?.Release(Owner) != true) Owner.Destroy();
    }
}
