using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>The scenery laid out at load from a level's template is the one its first frame asks
/// for: the same road pieces in the same order and the same footprints, the runner left out,
/// whatever level came before.</summary>
public sealed class PreparedSceneryTests
{
    [Theory]
    [MemberData(nameof(ShippedRun.Levels), MemberType = typeof(ShippedRun))]
    public void AnEnteredLevel_AsksForTheLayoutOfItsTemplate(int n)
    {
        using var run = new ShippedRun(n);
        var world = run.Host.World;
        // As from the result screen: the window draws the new level in the frame it is entered,
        // before any of its handlers or tweens have run.
        run.Host.Step(30);
        LevelRun.Instance!.EnterLevel();
        var (livePieces, liveFootprints) = (new List<TrackPiece>(), new List<Footprint>());
        SceneryLayout.FindPieces(world, livePieces);
        SceneryLayout.FindFootprints(world, liveFootprints);

        var template = ShippedRun.Library.Load<SceneObject>(LevelTemplates.PathOf(n))!;
        var (pieces, footprints) = (new List<TrackPiece>(), new List<Footprint>());
        SceneryLayout.FindPieces(template, pieces);
        SceneryLayout.FindFootprints(template, footprints);

        Assert.NotEmpty(pieces);
        Assert.True(KeptLayouts<object>.SameInput(pieces.ToArray(), footprints.ToArray(), livePieces, liveFootprints),
            $"level {n}: {livePieces.Count} pieces and {liveFootprints.Count} footprints live, {pieces.Count} and {footprints.Count} in the template");
    }

    [Fact]
    public void ObjectsUnderARigidBody_LeaveNoFootprint()
    {
        using var world = World.Enter(1);
        var root = new SceneObject("level");
        var post = new SceneObject("post");
        post.SetParent(root, false);
        post.AddComponent<BoxCollider>();
        var loose = new SceneObject("runner");
        loose.SetParent(root, false);
        var body = loose.AddComponent<Rigidbody>();
        var limb = new SceneObject("limb");
        limb.SetParent(loose, false);
        limb.AddComponent<BoxCollider>();

        var footprints = new List<Footprint>();
        SceneryLayout.FindFootprints(root, footprints);
        Assert.Single(footprints);

        body.Enabled = false; // no longer loose: it stands where it is
        SceneryLayout.FindFootprints(root, footprints);
        Assert.Equal(2, footprints.Count);
    }
}
