using System.Numerics;

namespace PorterRun.Engine.Cameras;

/// <summary>The camera rig's pass: virtual cameras move, then brains copy the live one.</summary>
internal sealed class CameraSystem(World world) : IWorldSystem
{
    private struct Impulse
    {
        public double Start;
        public float Amplitude, Duration, Frequency;
        public Vector3 Phase;
    }

    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<Impulse> _impulses = new();

    public int ImpulseCount => _impulses.Count;

    public void Add(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    public void Remove(VirtualCamera c) => _cameras.Remove(c);
    public void Add(CameraBrain b) { if (!_brains.Contains(b)) _brains.Add(b); }
    public void Remove(CameraBrain b) => _brains.Remove(b);

    /// <summary>False: shakes still start (and draw their phases from the world's generator, so a
    /// run plays the same) but do not move the camera.</summary>
    public bool ShakesAllowed = true;

    public void AddImpulse(float amplitude, float duration, float frequency)
    {
        var r = world.Random;
        _impulses.Add(new Impulse
        {
            Start = world.Clock.TimeSinceStart,
            Amplitude = ShakesAllowed ? amplitude : 0f,
            Duration = duration,
            Frequency = frequency,
            // Random phases per axis so two shakes do not look the same; the world's generator keeps runs reproducible.
            Phase = new Vector3(r.Range(0f, MathF.Tau), r.Range(0f, MathF.Tau), r.Range(0f, MathF.Tau)),
        });
    }

    public void LateUpdatePass()
    {
        float dt = world.Clock.FrameDeltaTime;
        VirtualCamera? live = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            c.UpdateRig(dt);
            if (live is null || c.Priority >= live.Priority) live = c;
        }
        var shake = CurrentShake();
        for (int i = 0; i < _brains.Count; i++) _brains[i].Place(live, shake);
    }

    /// <summary>The sum of the running shakes at this moment; finished ones are dropped.</summary>
    private Vector3 CurrentShake()
    {
        double now = world.Clock.TimeSinceStart;
        var sum = Vector3.Zero;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            var s = _impulses[i];
            float t = (float)(now - s.Start);
            if (t >= s.Duration) { _impulses.RemoveAt(i); continue; }
            float u = t / s.Duration;
            float envelope = (1f - u) * (1f - u);
            float w = MathF.Tau * s.Frequency * t;
            // Three unrelated rates per axis read as a shake, not a wobble along one line.
            sum += s.Amplitude * envelope * new Vector3(
                MathF.Sin(w + s.Phase.X),
                MathF.Sin(w * 1.31f + s.Phase.Y),
                0.5f * MathF.Sin(w * 0.73f + s.Phase.Z));
        }
        return sum;
    }
}
