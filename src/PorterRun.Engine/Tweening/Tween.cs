using System.Numerics;

namespace PorterRun.Engine.Tweening;

/// <summary>
/// A value that changes over time toward an end, made by <see cref="Tweens"/>.
/// <para>Timing: a tween starts when it is made and advances in scaled game time in the update
/// pass of every later frame (stage 4 of <see cref="World.StepFrame"/>, after the per-frame
/// handlers). It reads its start values in the first pass that advances it, so code that places
/// an object in the frame that made the tween decides where the tween starts from. A tween made
/// in frame N with duration d completes in the first frame whose game time is at least d past
/// frame N's, and its value then lands exactly on the end.</para>
/// <para>Ownership: the world's tween system holds every running tween; the caller may keep the
/// handle to pause or kill it. A tween appended to a <see cref="Sequence"/> belongs to that
/// sequence and only runs as part of it. A tween with a target (every tween of a scene object is
/// targeted at it) stops quietly, without completing, once the target has been destroyed.</para>
/// <para>Callbacks run on the frame-loop thread inside the update pass; a callback may kill any
/// tween, its own included.</para>
/// </summary>
public abstract class Tween
{
    // Frame times are floats summed into a double: a tween that is short of its end by less
    // than this counts as ended, so 0.01 s steps reach 1.51 s in 151 frames and not 152.
    internal const double TimeEpsilon = 1e-5;

    private Ease _ease = DefaultEase;
    private int _loops = 1;
    private int _loopsDone;
    private double _elapsed;
    private bool _begun;
    private bool _completed;
    private bool _killed;
    private bool _paused;
    private Action? _onUpdate;
    private Action? _onComplete;
    private EngineObject? _target;

    internal Sequence? _sequence;
    // The world whose tween system runs it.
    internal World? _world;
    internal long _createdFrame;
    // In its world's list of running tweens (a restarted tween must not be listed twice).
    internal bool _listed;

    private protected Tween() { }

    /// <summary>
    /// The ease of every tween that is not given one: <see cref="Ease.OutQuad"/>. It starts at
    /// full speed and slows to rest at the end without overshooting, so camera moves, turns and
    /// coin flights settle softly on their targets; a quadratic is the mildest curve that still
    /// reads as eased.
    /// </summary>
    public static Ease DefaultEase => Ease.OutQuad;

    /// <summary>Not yet completed and not killed.</summary>
    public bool IsActive => !_completed && !_killed;

    /// <summary>Active and not paused (a tween in a sequence plays while its sequence plays).</summary>
    public bool IsPlaying => IsActive && !_paused && (_sequence?.IsPlaying ?? true);

    /// <summary>Whether the last loop has ended and the completion callback has run.</summary>
    public bool IsComplete => _completed;

    /// <summary>Seconds of one pass (one loop).</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of every pass together; infinite for an endless tween.</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    /// <summary>Number of passes: 1 by default, -1 for endless.</summary>
    public int Loops => _loops;

    public Ease CurrentEase => _ease;

    /// <summary>The object whose death stops this tween, if any.</summary>
    public EngineObject? Target => _target;

    internal bool HasBegun => _begun;
    internal bool IsKilled => _killed;
    internal bool IsPaused => _paused;

    /// <summary>Sets the ease of the whole tween (each pass is eased).</summary>
    public virtual Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in all (-1: endlessly). Each new pass
    /// restarts from the start values read when the tween began. The completion callback runs
    /// once, after the last pass. A tween inside a sequence cannot change its loops, and an
    /// endless tween cannot be put in one.
    /// </summary>
    public Tween SetLoops(int loops)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        if (_sequence is not null) throw new InvalidOperationException("a tween inside a sequence follows the sequence; set loops on the sequence");
        _loops = loops;
        return this;
    }

    /// <summary>Runs after every advance of the tween, once its values have been written
    /// (including the last one). Replaces an earlier update callback.</summary>
    public Tween OnUpdate(Action action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Runs once when the last pass ends; never for a killed tween. Replaces an earlier
    /// completion callback.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once it has been destroyed the tween
    /// stops quietly (no value written, no completion callback).</summary>
    public Tween SetTarget(EngineObject target)
    {
        _target = target;
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/>; paused time does not count. A tween
    /// inside a sequence follows its sequence: pause the sequence instead.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes a paused tween; does nothing to a finished one.</summary>
    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween where it is: no end state is written and no completion callback runs.
    /// Killing twice, killing a completed tween and killing from inside any callback are safe.
    /// Killing a sequence kills its elements; a killed element of a sequence is skipped, and the
    /// sequence goes on with the next one.
    /// </summary>
    public void Kill()
    {
        if (!IsActive) return;
        _killed = true;
        OnKilled();
    }

    /// <summary>
    /// Plays a stand-alone tween again from the start, as if just made: it reads its start values
    /// afresh when it next advances (in the next frame), keeps its ease, loops, target and
    /// callbacks, and runs them all again. Works on a running, completed or killed tween, so an
    /// owner can keep one tween and replay it instead of making a new one each time. A tween
    /// inside a sequence cannot be restarted alone; restarting a sequence restarts its elements.
    /// </summary>
    public Tween Restart()
    {
        if (_sequence is not null) throw new InvalidOperationException("a tween inside a sequence follows the sequence; restart the sequence");
        var world = _world ?? World.Current ?? throw new InvalidOperationException("no world: tweens run in a world's frame loop");
        ResetToNew();
        Tweens.System(world).Relist(this);
        return this;
    }

    internal void ResetElement() => ResetToNew();

    /// <summary>
    /// Points a tween of a scene object's transform (made by <see cref="Tweens.MoveTo"/>,
    /// <see cref="Tweens.LocalRotateTo"/> and the like) at another object and end, in the same
    /// units it was made with, and targets it at that object; play it with <see cref="Restart"/>
    /// (or its sequence's). Only a tween that is not playing (not begun, killed or complete) can
    /// be re-aimed, so a tween that is moving something never jumps to another object.
    /// </summary>
    public Tween Reaim(SceneObject target, Vector3 end)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.ThrowIfDestroyed();
        if (IsActive && (_begun || _sequence is { HasBegun: true, IsActive: true }))
            throw new InvalidOperationException("a playing tween cannot be re-aimed; kill it first");
        AimAt(target, end);
        return this;
    }

    private protected virtual void AimAt(SceneObject target, Vector3 end) =>
        throw new InvalidOperationException("only a tween of a scene object's transform can be re-aimed");

    /// <summary>Back to the state of a tween just made (its settings kept).</summary>
    private protected virtual void ResetToNew()
    {
        _loopsDone = 0;
        _elapsed = 0;
        _begun = false;
        _completed = false;
        _killed = false;
        _paused = false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds. Returns the time left over once the
    /// tween has finished (completed or killed), or -1 while it still runs.</summary>
    internal double Advance(double dt)
    {
        if (!IsActive) return dt;
        if (_target is not null && !_target.IsAlive())
        {
            Kill();
            return dt;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!IsActive) return dt;
        }
        while (true)
        {
            double length = PassLength;
            double remaining = length - _elapsed;
            if (dt + TimeEpsilon < remaining)
            {
                _elapsed += dt;
                Evaluate(_elapsed, dt);
                if (!IsActive) return 0;
                _onUpdate?.Invoke();
                return IsActive ? -1 : 0;
            }
            dt = Math.Max(0, dt - remaining);
            _elapsed = length;
            Finish();
            if (!IsActive) return 0;
            _onUpdate?.Invoke();
            if (!IsActive) return 0;
            _loopsDone++;
            if (_loops > 0 && _loopsDone >= _loops)
            {
                _completed = true;
                _onComplete?.Invoke();
                return dt;
            }
            _elapsed = 0;
            Rewind();
            // An endless tween of no length makes one pass per frame instead of spinning.
            if (length <= TimeEpsilon) return -1;
        }
    }

    /// <summary>Back to the state before its first pass, keeping the start values it read (a
    /// sequence does this to its elements when it loops).</summary>
    internal void ResetForLoop()
    {
        if (_killed) return;
        _elapsed = 0;
        _loopsDone = 0;
        _completed = false;
        if (_begun) Rewind();
    }

    /// <summary>Seconds of one pass as the running tween sees it.</summary>
    private protected virtual double PassLength => Duration;

    private protected float EasedProgress(double elapsed)
    {
        double length = PassLength;
        float t = length > 0 ? (float)(elapsed / length) : 1f;
        return Easing.Evaluate(_ease, t);
    }

    /// <summary>Reads the start values; called once, in the first pass that advances the tween.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the values at <paramref name="elapsed"/> seconds into the pass
    /// (<paramref name="dt"/> more than last time).</summary>
    private protected abstract void Evaluate(double elapsed, double dt);

    /// <summary>Writes the exact end values of the pass.</summary>
    private protected abstract void Finish();

    /// <summary>A new pass begins.</summary>
    private protected virtual void Rewind() { }

    private protected virtual void OnKilled() { }
}
