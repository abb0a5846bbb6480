using System.Numerics;

namespace PorterRun.Engine;

// One update pass of a particle system: age, move, emit, then the values the renderer reads.
public sealed partial class ParticleSystem
{
    /// <summary>Advances by <paramref name="dt"/>; true when the system stopped in this pass.</summary>
    internal bool Simulate(float dt, long frame, GameRandom random)
    {
        var owner = Owner;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        if (local && GravityModifier != 0) gravity = owner.InverseTransformDirection(gravity);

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
            p.Velocity += gravity * dt;
            p.SimPosition += p.Velocity * dt;
            i++;
        }
        _count = n;

        if (_emitting && _playFrame != frame) Emit(dt, owner, local, random);

        var world = owner.WorldMatrix;
        var s = owner.LossyScale;
        float size = StartSize * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Position = local ? Vector3.Transform(p.SimPosition, world) : p.SimPosition;
            p.Size = size;
            p.Color = Color.Lerp(StartColor, EndColor, p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            return true;
        }
        return false;
    }

    // Emission over [time, time + dt) of the cycle clock, cycle by cycle. Bursts fire when their
    // time falls in the span; the last span of a non-looping system includes its end.
    private void Emit(float dt, SceneObject owner, bool local, GameRandom random)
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
                    Spawn(burst.Count, owner, local, random);
            }
            _rateCarry += RateOverTime * (end - t0);
            int k = (int)_rateCarry;
            _rateCarry -= k;
            Spawn(k, owner, local, random);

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

    private void Spawn(int k, SceneObject owner, bool local, GameRandom random)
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
        }
    }
}
