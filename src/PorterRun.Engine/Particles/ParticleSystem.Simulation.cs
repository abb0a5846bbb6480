using System.Numerics;

namespace PorterRun.Engine.Particles;

// One update pass of a particle system: age, move, emit, then the values the renderer reads.
public sealed partial class ParticleSystem
{
    /// <summary>Advances by <paramref name="dt"/>; true when the system stopped in this pass.</summary>
    internal bool Simulate(float dt, long frame, GameRandom random)
    {
        if (Seed != 0) random = _ownRandom ??= new GameRandom(Seed);
        var owner = Owner;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        if (local && GravityModifier != 0) gravity = owner.InverseTransformDirection(gravity);
        var dv = gravity * dt;
        var look = new Look(this, owner, local);

        // One sweep: age, retire the dead (the last one takes its place), move, and refresh
        // what the renderer reads.
        int n = _count;
        var ps = _particles;
        for (int i = 0; i < n;)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--n];
                continue;
            }
            p.Velocity += dv;
            p.SimPosition += p.Velocity * dt;
            look.Apply(ref p);
            i++;
        }
        _count = n;

        if (_emitting && _playFrame != frame) Emit(dt, owner, local, random, in look);

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            return true;
        }
        return false;
    }

    // What turns a simulated particle into what the renderer draws, fixed for one pass.
    private readonly struct Look
    {
        private readonly Matrix4x4 _world;
        private readonly bool _local;
        private readonly float _size;
        private readonly Color _start, _end;

        public Look(ParticleSystem ps, SceneObject owner, bool local)
        {
            _world = owner.WorldMatrix;
            _local = local;
            var s = owner.LossyScale;
            _size = ps.StartSize * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            _start = ps.StartColor;
            _end = ps.EndColor;
        }

        public void Apply(ref Particle p)
        {
            p.Position = _local ? Vector3.Transform(p.SimPosition, _world) : p.SimPosition;
            p.Size = _size;
            float t = p.Lifetime > 0 ? MathF.Min(p.Age / p.Lifetime, 1f) : 1f;
            p.Color = new Color(
                _start.R + (_end.R - _start.R) * t,
                _start.G + (_end.G - _start.G) * t,
                _start.B + (_end.B - _start.B) * t,
                _start.A + (_end.A - _start.A) * t);
        }
    }

    // Emission over [time, time + dt) of the cycle clock, cycle by cycle. Bursts fire when their
    // time falls in the span; the last span of a non-looping system includes its end.
    private void Emit(float dt, SceneObject owner, bool local, GameRandom random, in Look look)
    {
        double t0 = _time, t1 = _time + dt;
        double duration = Math.Max(0f, Duration);
        while (true)
        {
            double end = Math.Min(t1, duration);
            bool last = !Loop && t1 >= duration;
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time >= t0 && (burst.Time < end || (last && burst.Time <= end)))
                    Spawn(burst.Count, owner, local, random, in look);
            }
            _rateCarry += RateOverTime * (end - t0);
            int k = (int)_rateCarry;
            _rateCarry -= k;
            Spawn(k, owner, local, random, in look);

            if (t1 < duration)
            {
                _time = t1;
                return;
            }
            if (!Loop)
            {
                _emitting = false;
                _time = duration;
                return;
            }
            t0 = 0;
            t1 -= duration;
            // A cycle of no length runs once per pass instead of spinning.
            if (duration <= 1e-6)
            {
                _time = 0;
                return;
            }
        }
    }

    private void Spawn(int k, SceneObject owner, bool local, GameRandom random, in Look look)
    {
        for (int j = 0; j < k; j++)
        {
            if (_count >= MaxParticles) return;
            if (_count == _particles.Length)
                Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(1, MaxParticles)));

            // A uniform direction on the sphere, and a uniform point inside it.
            float z = random.Range(-1f, 1f);
            float phi = random.Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var dir = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
            var offset = ShapeRadius > 0 ? dir * (ShapeRadius * MathF.Cbrt(random.Range(0f, 1f))) : Vector3.Zero;

            ref var p = ref _particles[_count++];
            p.Age = 0;
            p.Lifetime = StartLifetime;
            if (local)
            {
                p.SimPosition = offset;
                p.Velocity = dir * StartSpeed;
            }
            else
            {
                p.SimPosition = owner.TransformPoint(offset);
                p.Velocity = owner.TransformDirection(dir) * StartSpeed;
            }
            look.Apply(ref p);
        }
    }
}
