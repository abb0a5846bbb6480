/*
 * Checks the banks and other scenery that SceneryLayout sets beside the track. The layout tests
 * take pieces and footprints, found in a shipped level through Plan or made by hand with Piece and
 * Print, pass them to Build, and read positions and sizes back out of the world matrices. Others
 * cover the overrides text that Parse reads. The window test runs the game and looks for scenery
 * in a screenshot's pixels.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

public class SceneryLayoutTests
{

    private static (List<TrackPiece> Pieces, List<Footprint> Level) Plan(World world)
    {
        var pieces = new List<TrackPiece>();
        var level = new List<Footprint>();
        SceneryLayout.FindPieces(world, pieces);
        SceneryLayout.FindFootprints(world, level);
        return (pieces, level);
    }

    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void ShippedLevels_AreDressedTheSameEveryTimeAndKeepTheTrackClear(int n)
    {
        using var run = new ShippedRun(n);
        var (pieces, level) = Plan(run.Host.World);
        Assert.True(pieces.Count >= 5, $"level {n}: only {pieces.Count} road pieces found");

        var first = SceneryLayout.Build(pieces, level);
        var again = SceneryLayout.Build(pieces, level);
        Assert.Equal(first, again);
        Assert.Contains(first, p => p.Kind == SceneryKind.Bank);
        Assert.True(first.Count(p => p.Kind != SceneryKind.Bank) >= 20, $"level {n}: hardly any scenery");

        foreach (var p in first)
        {
            var at = p.World.Translation;
            if (p.Kind == SceneryKind.Bank)
            {
                // Banks lie low, below the track top, so the track's edge stays the clearest line.
                Assert.True(at.Y + p.World.M22 / 2 < -0.3f, $"level {n}: a bank rises to {at.Y + p.World.M22 / 2}");
                continue;
            }
            // The margin round each footprint is the item's own radius plus SetBack less 0.51. The
            // centre must lie outside it, so wider items have to stand further off.
            float r = SceneryLayout.RadiusOf(p.Kind);
            foreach (var f in level)
                Assert.False(f.Contains(at.X, at.Z, SceneryLayout.SetBack - 0.5f + r - 0.01f),
                    $"level {n}: a {p.Kind} at ({at.X:0.0}, {at.Z:0.0}) stands within the set-back of a level part {f}");
        }
    }

    /// <summary>
    /// A piece 6 wide and 12 long, given as half sizes 3 and 6. Right follows the heading: +x when
    /// running along +z, -z when running along +x.
    /// </summary>
    private static TrackPiece Piece(string key, Vector3 center, bool alongX = false) => alongX
        ? new TrackPiece(key, center, -Vector3.UnitZ, Vector3.UnitX, 3, 6, 0)
        : new TrackPiece(key, center, Vector3.UnitX, Vector3.UnitZ, 3, 6, 0);

    /// <summary>
    /// The ground rectangle of a piece made by Piece, which runs along z or x only; the half sizes
    /// swap between the two.
    /// </summary>
    private static Footprint Print(TrackPiece p) => p.Forward == Vector3.UnitZ
        ? new Footprint(p.Center.X - 3, p.Center.X + 3, p.Center.Z - 6, p.Center.Z + 6)
        : new Footprint(p.Center.X - 6, p.Center.X + 6, p.Center.Z - 3, p.Center.Z + 3);

    [Fact]
    public void ATurn_NarrowsOrDropsTheBankThatWouldCoverTheTrack()
    {
        // Straight up +z, then right along +x: the last straight piece's right side holds the turn.
        var pieces = new List<TrackPiece> { Piece("l/a", new Vector3(0, 0, 0)), Piece("l/b", new Vector3(0, 0, 12)), Piece("l/c", new Vector3(9, 0, 15), alongX: true) };
        // The straight pieces cover z -6..6 and 6..18, and the turn covers x 3..15, z 12..18. A
        // full-length bank right of l/b would therefore lie over l/c from z 12 on.
        var level = pieces.Select(Print).ToList();
        var placed = SceneryLayout.Build(pieces, level);
        var banks = placed.Where(p => p.Kind == SceneryKind.Bank).Select(b =>
        {
            var m = b.World;
            // A quarter turn moves a bank's length from M33 to M31. Adding the absolute x parts of
            // both ground axes, and likewise the z parts, gives the half sizes in world axes
            // either way.
            float ex = (MathF.Abs(m.M11) + MathF.Abs(m.M31)) / 2, ez = (MathF.Abs(m.M13) + MathF.Abs(m.M33)) / 2;
            return new Footprint(m.M41 - ex, m.M41 + ex, m.M43 - ez, m.M43 + ez);
        }).ToList();
        Assert.NotEmpty(banks);
        // The negative margin lets edges touch or overlap by a hair, so a bank may start right at
        // the track's edge.
        foreach (var bank in banks)
            foreach (var track in level)
                Assert.False(bank.Overlaps(track, -0.02f), $"bank {bank} covers track {track}");
        for (int i = 0; i < banks.Count; i++)
            for (int j = i + 1; j < banks.Count; j++)
                Assert.False(banks[i].Overlaps(banks[j], -0.02f), $"banks {banks[i]} and {banks[j]} overlap");
    }

    [Fact]
    public void SomethingBesideTheTrack_NotchesTheBankInsteadOfDroppingIt()
    {
        // A stand just past the right edge, halfway along the piece (as a delivery point has).
        var piece = Piece("l/a", Vector3.Zero);
        var stand = new Footprint(3.2f, 4.3f, -0.55f, 0.55f);
        // Left is switched off and right fixed to meadow, so both banks counted below belong to
        // the stand's side: one before it, one after.
        var sure = new Dictionary<string, SceneryOverride> { ["l/a"] = new(SceneryStyle.None, SceneryStyle.Meadow, null) };
        var banks = SceneryLayout.Build([piece], [Print(piece), stand], sure).Where(p => p.Kind == SceneryKind.Bank).ToList();

        Assert.Equal(2, banks.Count);
        foreach (var b in banks)
        {
            float halfLength = b.World.M33 / 2, z = b.World.M43;
            Assert.True(z + halfLength <= stand.MinZ || z - halfLength >= stand.MaxZ, $"a bank from {z - halfLength} to {z + halfLength} covers the stand");
        }
        // The piece is 12 long and the stand takes 1.1 of that, leaving 10.9; with a sum above 8,
        // less than 2.9 may be lost to gaps around the stand.
        Assert.True(banks.Sum(b => b.World.M33) > 8, "the bank should run on beyond the stand");
    }

    [Fact]
    public void PartsOfTheLevelPastAPiecesEnd_StillKeepItsTreesAway()
    {
        // Posts across both banks just beyond the piece's ends: too far out to notch a bank,
        // near enough that a tree by the end would stand within their set-back.
        var piece = Piece("l/a", Vector3.Zero);
        var level = new List<Footprint> { Print(piece) };
        // Posts stand every 0.5 from x 3.5 to 16.5, mirrored to the left, at least 2.3 beyond the
        // piece's ends at z -6 and 6.
        for (float x = 3.5f; x < 17; x += 0.5f)
            foreach (float z in (float[])[-8.5f, 8.5f])
            {
                level.Add(new Footprint(x, x + 0.2f, z, z + 0.2f));
                level.Add(new Footprint(-x - 0.2f, -x, z, z + 0.2f));
            }
        int trees = 0;
        for (int seed = 1; seed <= 30; seed++)
        {
            var sure = new Dictionary<string, SceneryOverride> { ["l/a"] = new(SceneryStyle.Meadow, SceneryStyle.Meadow, seed) };
            foreach (var p in SceneryLayout.Build([piece], level, sure).Where(p => p.Kind != SceneryKind.Bank))
            {
                trees++;
                var at = p.World.Translation;
                float r = SceneryLayout.RadiusOf(p.Kind);
                foreach (var f in level)
                    Assert.False(f.Contains(at.X, at.Z, SceneryLayout.SetBack - 0.5f + r - 0.01f), $"seed {seed}: a {p.Kind} at ({at.X:0.0}, {at.Z:0.0}) stands by {f}");
            }
        }
        // The checks above run once per tree and would pass with none placed; this count keeps the
        // test from proving nothing.
        Assert.True(trees > 30, $"only {trees} trees in 30 layouts");
    }

    [Theory]
    [InlineData("""{ "l/a": { "left": "none", "right": "none" } }""", 0)]
    [InlineData("""{ "l/a": { "left": "none" } }""", 1)]
    [InlineData("""{ "l/other": { "left": "none", "right": "none" } }""", 2)]
    public void AnOverride_ChangesOnlyThePieceItNames(string json, int banks)
    {
        var pieces = new List<TrackPiece> { Piece("l/a", Vector3.Zero) };
        var overrides = SceneryOverrides.Parse(json);
        // Seeded styles may leave a side as open water; "meadow" makes both sides certain.
        var sure = new Dictionary<string, SceneryOverride> { ["l/a"] = new(SceneryStyle.Meadow, SceneryStyle.Meadow, null) };
        // A side the file leaves out is null and falls back to meadow, while the file's seed is
        // kept. So turning off only left leaves one bank, and an entry for l/other leaves both
        // banks of l/a.
        foreach (var (k, v) in overrides) sure[k] = v with { Left = v.Left ?? SceneryStyle.Meadow, Right = v.Right ?? SceneryStyle.Meadow };
        var placed = SceneryLayout.Build(pieces, pieces.Select(Print).ToList(), sure);
        Assert.Equal(banks, placed.Count(p => p.Kind == SceneryKind.Bank));
    }

    [Theory]
    [InlineData("""{ "l/a": { "left": "forest" } }""", "\"l/a\".left must be")]
    [InlineData("""{ "l/a": { "seed": 1.5 } }""", "\"l/a\".seed must be a whole number")]
    [InlineData("""{ "l/a": { "colour": 1 } }""", "unknown field \"colour\"")]
    [InlineData("""{ "l/a": [1] }""", "\"l/a\" must be an object")]
    [InlineData("""{ "l/a": { "left": "none" """, "not valid JSON (line 1)")]
    [InlineData("{\n  \"l/a\": { \"left\": \"none\" },\n  \"l/b\": { \"left\" \"none\" }\n}", "not valid JSON (line 3): ")]
    // Keys appear once per object, as in every content file.
    [InlineData("{\n  \"l/a\": { \"left\": \"none\" },\n  \"l/a\": { \"left\": \"rocky\" }\n}", "Duplicate property 'l/a'")]
    [InlineData("{ \"l/a\": { \"left\": \"none\", \"left\": \"rocky\" } }", "Duplicate property 'left'")]
    public void ABrokenOverridesFile_SaysWhatIsWrongInOneLine(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => SceneryOverrides.Parse(json));
        Assert.Contains(expected, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // One line number, the reader's own zero-based one left out.
        Assert.DoesNotContain("LineNumber", ex.Message);
    }
}

[Trait("Category", "Window")]
public sealed class SceneryWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder for the screenshot and
    /// the game's data.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("porterrun-scenery-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ThePlayView_HasWaterOrGroundBesideTheTrackNotSky()
    {
        var shot = Path.Combine(_dir, "play.png");
        var run = Xvfb.RunGame(["--seed", "2", "--frames", "70", "--screenshot", shot, "--at-frame", "60", "--data-dir", Path.Combine(_dir, "data")], _dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var png = PngPixels.Read(shot);
        // Beside the track, below the horizon: without a world there the sky gradient would show,
        // whose colour at each row is known.
        var top = SceneRenderer.ToRl(SceneLighting.Default.SkyTop);
        var bottom = SceneRenderer.ToRl(SceneLighting.Default.Horizon);
        int world = 0, all = 0;
        for (int y = png.Height * 35 / 100; y < png.Height * 55 / 100; y += 6)
            foreach (int x in (int[])[6, 24, png.Width - 25, png.Width - 7])
            {
                float t = y / (float)png.Height;
                var (r, g, b, _) = png[x, y];
                // The expected sky is a straight blend over the whole height: at row 384 of 960, t
                // is 0.4, giving 60% SkyTop and 40% Horizon.
                int dr = Math.Abs(r - (int)(top.R + (bottom.R - top.R) * t));
                int dg = Math.Abs(g - (int)(top.G + (bottom.G - top.G) * t));
                int db = Math.Abs(b - (int)(top.B + (bottom.B - top.B) * t));
                all++;
                // One channel more than 30 off the sky is enough to count as water or ground;
                // smaller differences count as sky.
                if (Math.Max(dr, Math.Max(dg, db)) > 30) world++;
            }
        Assert.True(world > all * 0.8, $"only {world} of {all} samples beside the track show water or ground");
    }
}
