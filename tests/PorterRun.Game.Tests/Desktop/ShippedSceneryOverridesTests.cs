/*
 * Loads the shipped overrides once, then for each level they name finds its pieces and footprints,
 * builds the scenery and checks each requested side through IsBeside.
 */
namespace PorterRun.Game.Tests.Desktop;

/// <summary>The shipped overrides file against the shipped levels, as the window reads both:
/// each piece the file names is a road piece the game finds under that name, and gets the
/// sides the file asks for.</summary>
public class ShippedSceneryOverridesTests
{
    [Fact]
    public void EveryPieceTheShippedFileNames_IsARoadPieceOfItsLevel_DressedAsAsked()
    {
        var overrides = SceneryOverrides.Load(ShippedRun.Library.Root);
        Assert.NotNull(overrides);
        Assert.NotEmpty(overrides);
        // Keys look like level3/..., so the part before the slash groups them and the digits after
        // "level" choose the run.
        foreach (var level in overrides.GroupBy(o => o.Key[..o.Key.IndexOf('/')]))
        {
            using var run = new ShippedRun(int.Parse(level.Key["level".Length..], System.Globalization.CultureInfo.InvariantCulture));
            var pieces = new List<TrackPiece>();
            var footprints = new List<Footprint>();
            SceneryLayout.FindPieces(run.Host.World, pieces);
            SceneryLayout.FindFootprints(run.Host.World, footprints);
            var placed = SceneryLayout.Build(pieces, footprints, overrides);

            foreach (var (key, wanted) in level)
            {
                var piece = Assert.Single(pieces, p => p.Key == key);
                foreach (var (side, style) in new[] { (-1, wanted.Left), (1, wanted.Right) })
                {
                    // Nothing is asked of this side, so a bank may be there or not; None, by
                    // contrast, demands that there is no bank.
                    if (style is null) continue;
                    bool bank = placed.Any(p => p.Kind == SceneryKind.Bank && IsBeside(piece, side, p.World.Translation));
                    Assert.True(bank == (style != SceneryStyle.None), $"{key}: the {(side < 0 ? "left" : "right")} side asks {style}, bank there: {bank}");
                }
            }
        }
    }

    /// <summary>
    /// The point must lie past the piece's edge on the given side and between its ends, so a bank
    /// beside the next piece does not count. With half width 3, a point 5 to the left passes for
    /// side -1.
    /// </summary>
    private static bool IsBeside(in TrackPiece piece, int side, System.Numerics.Vector3 at)
    {
        var d = at - piece.Center;
        return side * System.Numerics.Vector3.Dot(d, piece.Right) > piece.HalfWidth
            && MathF.Abs(System.Numerics.Vector3.Dot(d, piece.Forward)) <= piece.HalfLength;
    }
}
