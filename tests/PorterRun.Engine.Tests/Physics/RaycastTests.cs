/*
 * Checks what a raycast finds: the nearest collider on the asked layers within the length, with
 * its distance, point and normal. A table of rays runs against one fixed scene made by Build, and
 * further tests change a single wall between casts to tell which edits need a step and which count
 * at once. The remaining cases are rays that cannot hit and a world without physics. The API is
 * written with its full name because plain Physics would mean this test namespace here.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly int Ground = Layers.NameToLayer("ground");
    private static readonly int Pond = Layers.NameToLayer("pond");

    /// <summary>Ground (layer "ground", top at y 0), a pond trigger (layer "pond") standing on it
    /// 2 m ahead, a default-layer crate 4 m ahead.</summary>
    private static void Build()
    {
        Scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: Ground);
        Scene.Box("pond", new Vector3(0, 0.1f, 2), new Vector3(2, 0.2f, 1), trigger: true, layer: Pond);
        Scene.Box("crate", new Vector3(0, 0.5f, 4), Vector3.One);
    }

    /// <summary>
    /// The near faces give the distances: the pond's is at z 2 - 0.5 = 1.5 and the crate's at 4 -
    /// 0.5 = 3.5. The forward rays start at y 0.1, low enough to pass through the pond, which is
    /// only 0.2 m high, before they reach the crate.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string[], string?, float> Rays => new()
    {
        // name, origin, direction, length, layers, object hit (null: none), distance
        { "ground probe reaches the floor", new(0, 1, 0), -Vector3.UnitY, 1.5f, ["ground"], "floor", 1f },
        { "ground probe too short", new(0, 1, 0), -Vector3.UnitY, 0.9f, ["ground"], null, 0f },
        { "floor is not on the pond layer", new(0, 1, 0), -Vector3.UnitY, 1.5f, ["pond"], null, 0f },
        { "pond trigger counts on its layer", new(0, 0.1f, 0), Vector3.UnitZ, 2f, ["pond"], "pond", 1.5f },
        { "pond trigger ignored on other layers", new(0, 0.1f, 0), Vector3.UnitZ, 5f, ["Default"], "crate", 3.5f },
        { "nearest of several layers", new(0, 0.1f, 0), Vector3.UnitZ, 5f, ["Default", "pond"], "pond", 1.5f },
        { "direction need not be unit length", new(0, 0.1f, 0), new(0, 0, 7), 5f, ["Default"], "crate", 3.5f },
        { "start inside: distance 0", new(0, 0.5f, 4), Vector3.UnitX, 1f, ["Default"], "crate", 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_FindsTheNearestColliderOnTheAskedLayersWithinTheLength(
        string name, Vector3 origin, Vector3 direction, float length, string[] layers, string? expected, float distance)
    {
        using var world = World.Enter(1);
        Build();

        bool found = PorterRun.Engine.Physics.Physics.Raycast(origin, direction, length, Layers.GetMask(layers), out var hit);

        // The row's name is the failure message, so a failing case can be told from the others.
        Assert.True(expected is not null == found, name);
        if (expected is null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // Length and distance are in metres whatever the direction's size, so the expected point
        // is built from the unit vector: direction (0, 0, 7) still gives 3.5, not 0.5.
        var unit = Vector3.Normalize(direction);
        Assert.True(Vector3.Distance(origin + unit * distance, hit.Point) < 1e-3f);
        // A ray that starts inside a collider crosses no surface to take a normal from; the result
        // is then the reversed ray direction exactly.
        if (distance > 0) Assert.True(Vector3.Dot(hit.Normal, unit) < -0.99f, $"normal {hit.Normal} faces the ray");
        else Assert.Equal(-unit, hit.Normal);
    }

    [Fact]
    public void Raycast_SeesCollidersAsTheyAreInTheWorld()
    {
        using var world = World.Enter(1);
        var mask = Layers.GetMask("Default");
        // Added this frame, before any step: found.
        var wall = Scene.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Moved by code: found at its new place after the next step.
        wall.Owner.Position = new Vector3(0, 0, 8);
        // A moved transform reaches the raycast only through a step; the near face is then at 8 -
        // 0.5 = 7.5.
        world.Run(1);
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);

        // Disabled or deactivated: gone at once.
        wall.Enabled = false;
        Assert.False(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask));
        wall.Enabled = true;
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask));
        wall.Owner.SetActive(false);
        Assert.False(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask));

        // A layer change applies at once.
        wall.Owner.SetActive(true);
        wall.Owner.Layer = Ground;
        Assert.False(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask));
        Assert.True(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, Layers.GetMask("ground")));
    }

    /// <summary>
    /// The rows are a zero direction, a zero length, a negative length and a direction containing
    /// NaN. Each must come back as a miss, without an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    public void Raycast_WithNoDirectionOrLength_HitsNothing(float dx, float dy, float dz, float length)
    {
        using var world = World.Enter(1);
        // The wall spans z 0 to 1, so it begins right at the ray's origin and a degenerate ray has
        // something to hit by mistake.
        Scene.Box("wall", new Vector3(0, 0, 0.5f), new Vector3(4, 4, 1));
        Assert.False(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), length, PorterRun.Engine.Physics.Physics.AllLayers, out _));
    }

    [Fact]
    public void Raycast_WithoutAnyPhysics_HitsNothing()
    {
        using var world = World.Enter(1);
        new SceneObject("empty");
        Assert.False(PorterRun.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, PorterRun.Engine.Physics.Physics.AllLayers, out _));
        // Asking must not create the physics world; that is left to the first collider.
        Assert.Null(world.GetSystem<PhysicsWorld>());
    }
}
