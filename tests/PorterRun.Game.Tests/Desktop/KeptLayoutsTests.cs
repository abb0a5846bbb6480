/*
 * Checks a cache of scenery layouts that is looked up by the content of a level's road pieces and
 * footprints. Road and Props build fresh lists at each call, so a hit has to come from comparing
 * values, not list references. The factories return bare objects, so identity tells a kept layout
 * from a rebuilt one, and Built counts the builds.
 */
using System.Numerics;
using PorterRun.Desktop.Draw.Scenery;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>A level entered again gets its scenery back without a new layout, and only then.</summary>
public sealed class KeptLayoutsTests
{
    /// <summary>
    /// The shift moves only the first piece, along Z, while the key renames both, so a case can
    /// differ in a single value.
    /// </summary>
    private static List<TrackPiece> Road(float shift = 0, string key = "level1/road") =>
        [new(key, new Vector3(0, 0, 10 + shift), Vector3.UnitX, Vector3.UnitZ, 3, 20, 0), new(key + "2", new Vector3(0, 0, 50), Vector3.UnitX, Vector3.UnitZ, 3, 20, 0)];

    private static List<Footprint> Props(float x = 2) => [new(x, x + 1, 5, 6)];

    public static TheoryData<string, List<TrackPiece>, List<Footprint>> Changes => new()
    {
        { "a piece moved by a centimetre", Road(0.01f), Props() },
        { "a piece of another name", Road(0, "level2/road"), Props() },
        { "one piece fewer", Road().Take(1).ToList(), Props() },
        { "a prop moved", Road(), Props(2.5f) },
        { "no props", Road(), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheSameRoadAgain_GivesTheKeptLayout_AnyChangeBuildsANewOne(string change, List<TrackPiece> pieces, List<Footprint> footprints)
    {
        var kept = new KeptLayouts<object>(capacity: 4);
        var first = kept.GetOrBuild(Road(), Props(), () => new object());

        var other = kept.GetOrBuild(pieces, footprints, () => new object());
        Assert.True(!ReferenceEquals(first, other), $"{change}: the kept layout was given back");
        // The changed input must be added beside the first, not replace it; Built staying at 2
        // shows this call was a hit.
        Assert.Same(first, kept.GetOrBuild(Road(), Props(), () => new object()));
        Assert.Equal(2, kept.Built);
    }

    [Fact]
    public void PastItsCapacity_TheLeastRecentlyUsedIsForgotten_AndClearForgetsAll()
    {
        var kept = new KeptLayouts<object>(capacity: 2);
        var a = kept.GetOrBuild(Road(0), Props(), () => new object());
        kept.GetOrBuild(Road(1), Props(), () => new object());
        Assert.Same(a, kept.GetOrBuild(Road(0), Props(), () => new object())); // used again: now the newest
        kept.GetOrBuild(Road(2), Props(), () => new object());                  // forgets Road(1)
        Assert.Same(a, kept.GetOrBuild(Road(0), Props(), () => new object()));
        Assert.Equal(3, kept.Built);
        // Road(1) was dropped, so it is built a fourth time and pushes out Road(2). Road(0) is
        // still kept here, which leaves Clear as the only reason for the miss below.
        kept.GetOrBuild(Road(1), Props(), () => new object());
        Assert.Equal(4, kept.Built);

        kept.Clear();
        Assert.NotSame(a, kept.GetOrBuild(Road(0), Props(), () => new object()));
    }

    [Fact]
    public void TheCallersListsMayChangeAfterwards_TheKeptKeyDoesNot()
    {
        var kept = new KeptLayouts<object>(capacity: 4);
        var pieces = Road();
        var a = kept.GetOrBuild(pieces, Props(), () => new object());
        // If the cache held this list as its key, emptying it would make the next lookup miss.
        pieces.Clear(); // the renderer refills its lists for the next level
        Assert.Same(a, kept.GetOrBuild(Road(), Props(), () => new object()));
    }
}
