namespace PorterRun.Engine.Tweening;

/// <summary>
/// Tweens, waits and callbacks played one after the other, made by <see cref="Tweens.Sequence"/>.
/// <para>Build it in the frame that made it: appending once it has begun to play throws. An
/// appended tween belongs to the sequence (it no longer runs alone) and reads its start values
/// when the sequence reaches it. When the sequence loops, every element restarts from the start
/// values it read in the first pass.</para>
/// <para>Each element keeps its own ease; a sequence has none of its own. A killed element
/// writes nothing more but keeps its time slot, as a wait would, so the elements after it keep
/// their timing. Time left over when an element ends goes on to the next one, so the elements of
/// a sequence keep their exact offsets however the frames fall.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _items = new();
    // Where each element's time slot ends, in seconds from the start of a pass.
    private readonly List<double> _ends = new();
    private int _index;
    private double _passLength;

    internal Sequence() { }

    /// <summary>The sum of the elements' durations, each times its loops.</summary>
    public override float Duration
    {
        get
        {
            double sum = 0;
            foreach (var t in _items) sum += t.TotalDuration;
            return (float)sum;
        }
    }

    /// <summary>Number of elements (tweens, waits and callbacks).</summary>
    public int Count => _items.Count;

    /// <summary>The element at <paramref name="index"/>, in the order appended (a wait or a
    /// callback counts as one).</summary>
    public Tween this[int index] => _items[index];

    /// <summary>Adds <paramref name="tween"/> at the end. It must be new (not yet begun, not
    /// killed, in no other sequence) and not endless; it leaves the world's running tweens.</summary>
    public Sequence Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfBegun();
        if (tween._sequence is not null) throw new InvalidOperationException("this tween already belongs to a sequence");
        for (Tween? s = this; s is not null; s = s._sequence)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.HasBegun) throw new InvalidOperationException("only a tween that has not begun to play can be appended to a sequence");
        if (!tween.IsActive) throw new InvalidOperationException("a killed or completed tween cannot be appended to a sequence");
        if (tween.Loops < 0) throw new ArgumentException("an endless tween would never let the sequence go on", nameof(tween));
        tween._sequence = this;
        Add(tween);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfBegun();
        Add(new IntervalTween(seconds) { _sequence = this });
        return this;
    }

    /// <summary>Adds a call of <paramref name="action"/> at the end; it runs in the pass in which
    /// the sequence reaches it, once per loop.</summary>
    public Sequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThrowIfBegun();
        Add(new CallbackTween(action) { _sequence = this });
        return this;
    }

    // Each element's end has its slot from the start, so the first play makes no garbage.
    private void Add(Tween element)
    {
        _items.Add(element);
        _ends.Add(0);
    }

    /// <summary>A sequence has no ease of its own: this throws. Set eases on its elements.</summary>
    public override Tween SetEase(Ease ease) =>
        throw new InvalidOperationException("a sequence has no ease of its own; set the ease of each element");

    private void ThrowIfBegun()
    {
        if (HasBegun) throw new InvalidOperationException("a sequence cannot change once it has begun to play");
        if (!IsActive) throw new InvalidOperationException("a killed sequence cannot change");
    }

    private protected override double PassLength => _passLength;

    private protected override void Begin()
    {
        double sum = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            sum += _items[i].TotalDuration;
            _ends[i] = sum;
        }
        _passLength = sum;
        _index = 0;
    }

    private protected override void Evaluate(double elapsed, double dt) => Feed(dt, elapsed, finishing: false);

    // Runs every element still ahead to its end, in order (their callbacks included).
    private protected override void Finish() => Feed(double.PositiveInfinity, _passLength, finishing: true);

    private void Feed(double dt, double now, bool finishing)
    {
        while (_index < _items.Count)
        {
            var item = _items[_index];
            if (item.IsKilled)
            {
                // A killed element waits out the rest of its slot.
                double end = _ends[_index];
                if (!finishing && now + TimeEpsilon < end) return;
                dt = finishing ? double.PositiveInfinity : Math.Max(0, now - end);
                _index++;
                continue;
            }
            double left = item.Advance(dt);
            if (!IsActive) return; // killed by one of the element's callbacks
            if (item.IsKilled) continue;
            if (left < 0) return;
            dt = left;
            _index++;
        }
    }

    private protected override void Rewind()
    {
        _index = 0;
        foreach (var t in _items) t.ResetForLoop();
    }

    private protected override void ResetToNew()
    {
        base.ResetToNew();
        _index = 0;
        foreach (var t in _items) t.ResetElement();
    }

    private protected override void OnKilled()
    {
        foreach (var t in _items) t.Kill();
    }
}
