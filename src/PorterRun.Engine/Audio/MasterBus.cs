namespace PorterRun.Engine.Audio;

/// <summary>
/// A gain that glides to each new target over <see cref="MasterBus.RampSeconds"/> instead of
/// stepping (a step in gain is a click). The target may be set from the game's thread while the
/// device's thread runs <see cref="Next"/>.
/// </summary>
public sealed class GainRamp(int sampleRate, float gain = 1f)
{
    private readonly float _rampFrames = Math.Max(1f, MasterBus.RampSeconds * sampleRate);
    private volatile float _target = gain;
    private int _jump;
    private float _gain = gain, _from = gain, _step;

    public float Target { get => _target; set => _target = value; }

    /// <summary>The gain now (on the device's thread).</summary>
    public float Gain => _gain;

    /// <summary>Jumps to the target at once (nothing is playing through it).</summary>
    public void Settle() { _gain = _from = _target; _step = 0; }

    /// <summary>From any thread: the next frame is at <paramref name="gain"/> without a glide (a
    /// sound starting from its beginning, which has nothing to click against).</summary>
    public void JumpTo(float gain)
    {
        _target = gain;
        Volatile.Write(ref _jump, 1);
    }

    /// <summary>Scales interleaved frames of <paramref name="channels"/> samples by the gain, one
    /// step of the glide per frame.</summary>
    public void Apply(Span<float> frames, int channels)
    {
        for (int i = 0; i + channels <= frames.Length; i += channels)
        {
            float g = Next();
            for (int k = 0; k < channels; k++) frames[i + k] *= g;
        }
    }

    /// <summary>The gain for the next sample frame.</summary>
    public float Next()
    {
        if (Volatile.Read(ref _jump) != 0 && Interlocked.Exchange(ref _jump, 0) != 0) Settle();
        float target = _target;
        if (target != _from)
        {
            _from = target;
            _step = (target - _gain) / _rampFrames;
        }
        if (_gain != target)
        {
            _gain += _step;
            if (_step > 0 ? _gain >= target : _gain <= target) _gain = target;
        }
        return _gain;
    }
}

/// <summary>
/// The last stage before the device: the master gain (master volume, mute, the pause fade) ramped
/// over <see cref="RampSeconds"/>, then a peak limiter that never lets a sample past
/// <see cref="Ceiling"/> (it takes the gain down at once and lets it back over
/// <see cref="ReleaseSeconds"/>), so nothing clips at any volume. Runs on interleaved float frames.
/// </summary>
public sealed class MasterBus
{
    /// <summary>Every gain change of the bus glides over this long: short enough to act within a
    /// frame, long enough not to click.</summary>
    public const float RampSeconds = 0.008f;
    public const float Ceiling = 0.89f;
    public const float ReleaseSeconds = 0.12f;

    private readonly int _channels;
    private readonly float _release;
    private float _limit = 1f;

    public MasterBus(int sampleRate, int channels, float gain = 1f)
    {
        _channels = Math.Max(1, channels);
        Ramp = new GainRamp(sampleRate, gain);
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public GainRamp Ramp { get; }

    /// <summary>The master gain it glides to.</summary>
    public float Target { get => Ramp.Target; set => Ramp.Target = value; }

    /// <summary>How far the limiter holds the signal down now (1: not at all).</summary>
    public float Limit => _limit;

    public void Process(Span<float> frames)
    {
        int c = _channels;
        for (int i = 0; i + c <= frames.Length; i += c)
        {
            float g = Ramp.Next();
            float peak = 0;
            for (int k = 0; k < c; k++) peak = MathF.Max(peak, MathF.Abs(frames[i + k] * g));
            _limit += (1f - _limit) * _release;
            if (peak * _limit > Ceiling) _limit = Ceiling / peak;
            float total = g * _limit;
            for (int k = 0; k < c; k++) frames[i + k] *= total;
        }
    }
}
