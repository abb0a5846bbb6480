namespace PorterRun.Engine.Particles;

/// <summary>
/// A particle effect on a scene object: emits particles by rate and bursts over cycles of
/// <see cref="Duration"/> seconds, moves them under gravity and fades them from
/// <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime. The renderer draws
/// <see cref="Particles"/>.
/// <para>Timing: the world simulates every active, enabled system in its update pass (stage 4
/// of <see cref="World.StepFrame"/>), in scaled game time. A system played during a frame
/// begins emitting in the next frame's pass, so no time is skipped. Random draws come from
/// <see cref="World.Random"/>, so a seeded world repeats its effects exactly.</para>
/// <para>Stopping: <see cref="Stop"/>, or the end of the duration when <see cref="Loop"/> is
/// off, ends emission; once the last particle has died the system has stopped
/// (<see cref="IsPlaying"/> turns false) and its <see cref="StopAction"/> runs in that pass.</para>
/// <para>The settings are copied by instantiation; the emission state and the particles are not
/// (a copy starts quiet and plays on its own if <see cref="PlayOnAwake"/>). Disabling the
/// component or deactivating its object clears its particles silently.</para>
/// </summary>
public sealed partial class ParticleSystem : Component
{
    // Gravity of the particles' world, scaled by GravityModifier (the physics world's default).
    internal const float Gravity = 9.81f;

    /// <summary>Starts a new cycle at the end of each one instead of ending emission.</summary>
    public bool Loop = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    /// <summary>Plays whenever the component becomes active and enabled.</summary>
    public bool PlayOnAwake = true;
    public ParticleStopAction StopAction = ParticleStopAction.None;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public List<ParticleBurst> Bursts = new();
    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 1f;
    /// <summary>Speed at emission, along the emission direction (outward from the centre).</summary>
    public float StartSpeed = 1f;
    /// <summary>Size in world units at a scale of 1; scaled by the object's largest scale axis.</summary>
    public float StartSize = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Multiple of 9.81 units/s² pulling particles down; 0 for none.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Particles start inside a sphere of this radius (0: at the centre), in random directions.</summary>
    public float ShapeRadius;
    /// <summary>The picture drawn for each particle; none draws a plain square.</summary>
    public Sprite? Sprite;
    /// <summary>At most this many particles live at once; further emission is dropped.</summary>
    public int MaxParticles = 256;
    /// <summary>Not 0: the system draws from a generator of its own with this seed, so a
    /// decoration that may or may not be there never moves the world's random numbers.</summary>
    public int Seed;

    [NotCopied] private Particle[] _particles = [];
    [NotCopied] private GameRandom? _ownRandom;
    [NotCopied] private int _count;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private double _time;
    [NotCopied] private double _rateCarry;
    [NotCopied] private long _playFrame = long.MinValue;
    [NotCopied] internal int _slot = -1;

    /// <summary>From <see cref="Play"/> until it has stopped: emitting, or particles still alive.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting: played and neither stopped nor past a non-looping duration.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer; valid until the next update pass.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a new emission cycle (live particles remain). Playing a system that is
    /// still emitting does nothing.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _playing = true;
        _time = 0;
        _rateCarry = 0;
        _playFrame = OwnerOrNull?.World?.Clock.FrameCount ?? long.MinValue;
    }

    /// <summary>Ends emission; live particles play out, then the system stops and its
    /// <see cref="StopAction"/> runs (in a later update pass, never inside this call).</summary>
    public void Stop() => _emitting = false;

    protected override void OnEnable()
    {
        Owner.World!.GetOrAddSystem(static w => new ParticleSimulator(w)).Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Owner.World?.GetSystem<ParticleSimulator>()?.Unregister(this);
        _count = 0;
        _emitting = false;
        _playing = false;
    }
}
