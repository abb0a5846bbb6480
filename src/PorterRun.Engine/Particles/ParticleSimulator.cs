namespace PorterRun.Engine.Particles;

/// <summary>
/// Simulates a world's active particle systems in its update pass, in the order they became
/// active, and runs their stop actions. Systems that leave during the pass (a stop callback may
/// destroy anything) leave a hole that is closed after it; the steady state allocates nothing.
/// </summary>
internal sealed class ParticleSimulator(World world) : IWorldSystem
{
    private readonly List<ParticleSystem?> _systems = new();
    // Sized for an effect's few components, so the first stop in a run makes no garbage.
    private readonly List<Component> _scratch = new(8);
    private int _holes;

    public int Count => _systems.Count - _holes;

    public void Register(ParticleSystem ps)
    {
        if (ps._slot >= 0) return;
        ps._slot = _systems.Count;
        _systems.Add(ps);
    }

    public void Unregister(ParticleSystem ps)
    {
        int slot = ps._slot;
        if (slot < 0 || slot >= _systems.Count || !ReferenceEquals(_systems[slot], ps)) return;
        _systems[slot] = null;
        ps._slot = -1;
        _holes++;
    }

    public void UpdatePass(float dt)
    {
        long frame = world.Clock.FrameCount;
        int count = _systems.Count; // systems that start during the pass begin next frame
        for (int i = 0; i < count; i++)
        {
            var ps = _systems[i];
            if (ps is null) continue;
            if (ps.Simulate(dt, frame, world.Random)) Stopped(ps);
        }
        if (_holes > 0) Compact();
    }

    private void Stopped(ParticleSystem ps)
    {
        var owner = ps.Owner;
        switch (ps.StopAction)
        {
            case ParticleStopAction.Destroy:
                owner.Destroy();
                break;
            case ParticleStopAction.Callback:
                // A copy: a handler may add or remove components of the object.
                _scratch.Clear();
                foreach (var c in owner._components) _scratch.Add(c);
                foreach (var c in _scratch)
                    if (!c._destroyed) world.Invoke(c, static c => c.CallParticleSystemStopped(), "OnParticleSystemStopped");
                _scratch.Clear();
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (ps is null) continue;
            ps._slot = write;
            _systems[write++] = ps;
        }
        _systems.RemoveRange(write, _systems.Count - write);
        _holes = 0;
    }

    public void Dispose() => _systems.Clear();
}
