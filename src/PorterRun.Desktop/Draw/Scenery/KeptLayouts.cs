using System.Runtime.InteropServices;

namespace PorterRun.Desktop.Draw.Scenery;

/// <summary>
/// Layouts built before, by the road pieces and footprints they were built from, the most
/// recently used kept: entering a level played before then costs no layout. A layout is a pure
/// function of its pieces, footprints and the overrides file, so an equal input gives it back.
/// </summary>
internal sealed class KeptLayouts<T>(int capacity) where T : class
{
    private readonly List<(TrackPiece[] Pieces, Footprint[] Footprints, T Layout)> _kept = new();

    /// <summary>Layouts built by <see cref="GetOrBuild"/> so far (for tests).</summary>
    public int Built { get; private set; }

    public T GetOrBuild(List<TrackPiece> pieces, List<Footprint> footprints, Func<T> build)
    {
        for (int i = 0; i < _kept.Count; i++)
        {
            var k = _kept[i];
            if (!SameInput(k.Pieces, k.Footprints, pieces, footprints)) continue;
            _kept.RemoveAt(i);
            _kept.Add(k);
            return k.Layout;
        }
        var layout = build();
        Built++;
        if (_kept.Count == capacity) _kept.RemoveAt(0);
        _kept.Add((pieces.ToArray(), footprints.ToArray(), layout));
        return layout;
    }

    public void Clear() => _kept.Clear();

    /// <summary>Whether a layout of <paramref name="keptPieces"/> and <paramref name="keptFootprints"/>
    /// is the layout of <paramref name="pieces"/> and <paramref name="footprints"/>.</summary>
    public static bool SameInput(TrackPiece[] keptPieces, Footprint[] keptFootprints, List<TrackPiece> pieces, List<Footprint> footprints) =>
        keptPieces.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(pieces))
        && keptFootprints.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(footprints));
}
