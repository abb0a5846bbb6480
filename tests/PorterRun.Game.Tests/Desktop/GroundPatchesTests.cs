using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Desktop;

/// <summary>Where a contact shadow lands.</summary>
public sealed class GroundPatchesTests
{
    private static Matrix4x4 Pose(Vector3 position, Vector3 scale, float yaw = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(new Vector3(0, yaw, 0))) * Matrix4x4.CreateTranslation(position);

    [Theory]
    [InlineData(0f, 1.0f, 0f, 0f)]        // on the track piece (top at 0)
    [InlineData(0f, 2.5f, 10f, 0.6f)]     // over the crate on the track: its top, 0.6
    [InlineData(0f, 0.3f, 10f, 0f)]       // beside/inside the crate's height: the track below
    [InlineData(4f, 1.0f, 0f, null)]      // off the track's side: empty space
    [InlineData(0f, -1.0f, 0f, null)]     // below everything
    [InlineData(0f, 0.03f, 0f, 0f)]       // resting on the surface, origin a hair below its top
    public void Below_FindsTheHighestSurfaceUnderThePoint(float x, float y, float z, float? expected)
    {
        using var world = World.Enter(1);
        var track = new SceneObject("track");
        var crate = new SceneObject("crate");
        var caster = new SceneObject("runner");
        var ground = new GroundPatches();
        ground.Add(PrimitiveShape.Box, track, Pose(new Vector3(0, -0.25f, 10), new Vector3(6, 0.5f, 40)));
        ground.Add(PrimitiveShape.Box, crate, Pose(new Vector3(0, 0.3f, 10), new Vector3(1, 0.6f, 1)));

        var top = ground.Below(new Vector3(x, y, z), caster);

        if (expected is float e) Assert.Equal(e, top!.Value, 4);
        else Assert.Null(top);
    }

    [Fact]
    public void Below_IgnoresTheCastersOwnMeshes()
    {
        using var world = World.Enter(1);
        var runner = new SceneObject("runner");
        var bag = new SceneObject("bag");
        bag.SetParent(runner, false);
        var floor = new SceneObject("floor");
        var ground = new GroundPatches();
        ground.Add(PrimitiveShape.Plane, floor, Pose(Vector3.Zero, new Vector3(10, 1, 10)));
        ground.Add(PrimitiveShape.Box, bag, Pose(new Vector3(0, 0.5f, 0), Vector3.One * 0.5f));

        Assert.Equal(0f, ground.Below(new Vector3(0, 1, 0), runner)!.Value, 4);
    }

    [Fact]
    public void Add_TakesRotatedShapesByTheirBoundingBox_AndSkipsCurvedOnes()
    {
        using var world = World.Enter(1);
        var o = new SceneObject("o");
        var ground = new GroundPatches();
        // 4 long along X, turned 90°: it now reaches 2 along Z, only 0.5 along X.
        ground.Add(PrimitiveShape.Box, o, Pose(Vector3.Zero, new Vector3(4, 1, 1), yaw: 90));
        ground.Add(PrimitiveShape.Sphere, o, Pose(Vector3.Zero, Vector3.One * 9));

        Assert.Equal(1, ground.Count);
        var caster = new SceneObject("c");
        Assert.Equal(0.5f, ground.Below(new Vector3(0, 2, 1.9f), caster)!.Value, 3);
        Assert.Null(ground.Below(new Vector3(1.9f, 2, 0), caster));
    }
}
