namespace PorterRun.Engine;

/// <summary>
/// Where the frame loop allocates: bytes made on the frame thread, charged to the handler, system
/// pass or routine that made them (a handler called from inside another is charged on its own,
/// not to its caller). Off unless a world is given one (<see cref="World.AllocationSites"/>);
/// then every handler call reads the thread's allocation counter twice, so it is for finding
/// garbage, not for timing. The benchmarks print it with <c>sim --alloc-sites</c>.
/// </summary>
public sealed class AllocationSites
{
    private readonly Dictionary<(Type Who, string What), (long Bytes, int Times)> _sites = new();
    // Bytes charged to the callees of each open measurement, so a caller keeps only its own.
    private long[] _inner = new long[32];
    private int _depth;

    /// <summary>Whether allocations are charged now; measurements still nest while off, so
    /// switching between frames keeps the books straight.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The sites that allocated while recording, most bytes first.</summary>
    public IReadOnlyList<AllocationSite> Largest() =>
        _sites.Select(kv => new AllocationSite($"{kv.Key.Who.Name} {kv.Key.What}", kv.Value.Bytes, kv.Value.Times))
            .OrderByDescending(s => s.Bytes).ThenBy(s => s.Where, StringComparer.Ordinal).ToList();

    public void Clear() => _sites.Clear();

    internal long Begin()
    {
        if (++_depth == _inner.Length) Array.Resize(ref _inner, _inner.Length * 2);
        _inner[_depth] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    internal void End(long start, Type who, string what)
    {
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        long own = total - _inner[_depth];
        _depth--;
        if (Recording && own > 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _sites.TryGetValue((who, what), out var site);
            _sites[(who, what)] = (site.Bytes + own, site.Times + 1);
            // The books' own growth is nobody's garbage.
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (_depth > 0) _inner[_depth] += total;
    }
}

/// <summary>One line of <see cref="AllocationSites.Largest"/>: who allocated, in how many calls.</summary>
public readonly record struct AllocationSite(string Where, long Bytes, int Times);
