/*
 * Checks that a template file becomes the right tree of nodes, components and plain data, and that
 * its references resolve to the right objects. Each test takes a library from TestContent, loads
 * by path and compares the result with values written in the test content. Many asserts load a
 * second path from the same library and compare by identity, which works because a library caches
 * what it has loaded. Loaded templates stay detached from any world, so most tests need none.
 */
using System.Numerics;
using ContentFacade = PorterRun.Engine.Assets.Content;

namespace PorterRun.Engine.Tests.Content;

public class TemplateLoadingTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, since a direction computed from a rotation
    /// carries rounding error and would rarely equal a unit axis exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Load_Template_BuildsTheNodeTreeWithPlacementAndFlags()
    {
        var root = TestContent.Library().Load<SceneObject>("Props/sample")!;

        Assert.Equal("sample", root.Name); // the root is named after its file unless it says otherwise
        Assert.Equal("Player", root.Tag);
        Assert.Equal(Layers.NameToLayer("ground"), root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalScale);
        Near(Vector3.UnitX, root.Forward); // Euler y = 90 turns forward (+Z) toward +X
        Assert.Equal(["hidden", "whole"], root.Children.Select(c => c.Name));
        var hidden = root.GetChild(0);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new Vector3(2), hidden.LocalScale);
        // The parent is tagged "Player", so this also shows that a child does not inherit its
        // parent's tag.
        Assert.Equal("Untagged", hidden.Tag);
        Assert.True(root.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void Load_Template_IsDetachedAndNothingComesAlive()
    {
        // Entered before the load so that a loader which created live objects would have a current
        // world to put them in, and the count below would no longer be 0.
        using var world = World.Enter(1);
        var root = TestContent.Library().Load<SceneObject>("Props/sample")!;

        Assert.True(root.IsTemplate);
        Assert.All(root.SelfAndDescendants(), o => Assert.Null(o.World));
        Assert.Equal(0, world.ObjectCount);
        Assert.Equal(0, root.GetComponent<Probe>()!.creates);
    }

    [Fact]
    public void Load_Template_SetsScalarsEnumsVectorsAndCollections()
    {
        var p = TestContent.Library().Load<SceneObject>("Props/sample")!.GetComponent<Probe>()!;

        Assert.False(p.Enabled);
        // 5000000000 is beyond the int maximum of 2147483647 and 255 is the largest byte, so a
        // parse through a narrower type would fail here. 2.5 and 0.125 have exact binary forms, so
        // plain equality is enough for them.
        Assert.Equal((-3, 2.5f, 0.125, 5000000000L, (byte)255, true, "hello"), (p.count, p.speed, p.ratio, p.big, p.small, p.on, p.label));
        Assert.Equal(Mood.Angry, p.mood);
        Assert.Equal(Sides.Left | Sides.Right, p.sides);
        Assert.Null(p.maybe);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.v4);
        // Rotations are compared by the angle between them, with a small tolerance, rather than by
        // their four components, because a quaternion and its negation are the same turn.
        Assert.True(EulerAngles.Angle(EulerAngles.ToQuaternion(0, 0, 90), p.turn) < 0.01f);
        // Colour channels are fractions of 255: 128 becomes about 0.502 and an alpha of 64 about
        // 0.251.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), p.tint);
        Assert.Equal([3, 1, 2], p.numbers);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal([0.5f, 0.25f], p.weights);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, p.table);
        Assert.Equal(0.5f, p.byMood[Mood.Calm]);
        Assert.Equal(4, p.Level);
    }

    [Fact]
    public void Load_Template_BuildsNestedPlainObjectsWithChosenSubtypes()
    {
        var library = TestContent.Library();
        var c = library.Load<SceneObject>("Props/sample")!.GetComponent<Probe>()!.controller!;

        Assert.Equal("runner", c.name);
        Assert.Equal(0.25f, c.parameters["left"]);
        Assert.Equal(["base", "carry"], c.layers.Select(l => l.name));
        Assert.Equal(1f, c.layers[0].Weight); // unset members keep their defaults
        Assert.Equal(0.5f, c.layers[1].Weight);
        // A layer without states has an empty list, not null, so callers can loop over it without
        // a check.
        Assert.Empty(c.layers[1].states);
        var walk = c.layers[0].states[0];
        var dance = c.layers[0].states[1];
        Assert.Equal((1.5f, 1f), (walk.speed, dance.speed));
        // IsType demands the exact class and returns the object cast to it, so a clip built as a
        // base type or as the other subtype fails before its members are read.
        var loop = Assert.IsType<LoopClip>(walk.clip);
        Assert.Equal((0.8f, 3), (loop.length, loop.loops));
        Assert.True(Assert.IsType<OnceClip>(dance.clip).holdLastFrame);
        // A template reference deep inside nested plain objects resolves to the cached template
        // too, just as one held directly by a component.
        Assert.Same(library.Load("Props/bag"), dance.effect);
    }

    [Fact]
    public void Load_Template_ResolvesAssetAndTemplateReferencesToTheCachedAssets()
    {
        var library = TestContent.Library();
        var root = library.Load<SceneObject>("Props/sample")!;
        var p = root.GetComponent<Probe>()!;

        // These comparisons must use the library that loaded the sample: another library has its
        // own cache and would return different objects.
        Assert.Same(library.Load("Materials/red"), p.material);
        Assert.Same(library.Load("Textures/dot"), p.texture);
        Assert.Same(library.Load("ui/a_first"), p.sprite);
        Assert.Same(library.Load("Meshes/tri"), p.mesh);
        Assert.Same(library.Load("Fonts/main"), p.font);
        Assert.Equal([library.Load("Props/bag"), library.Load("Props/door")], p.spawns);

        // A PNG named where a sprite is wanted is one sprite covering the whole image.
        var whole = root.GetChild(1).GetComponent<Probe>()!.sprite!;
        // The sprite made from the image uses the texture already cached for it instead of loading
        // a second one. Its rect starts at 0, 0 and spans 4 by 2.
        Assert.Same(p.texture, whole.Texture);
        Assert.Equal(new Vector4(0, 0, 4, 2), whole.Rect);
    }

    [Fact]
    public void Load_Template_ResolvesNodeAndComponentReferencesInsideTheFile()
    {
        var bag = TestContent.Library().Load<SceneObject>("Props/bag")!;
        var p = bag.GetComponent<Probe>()!;
        var model = bag.GetChild(0);

        Assert.Same(model, p.target);
        Assert.Same(model.GetComponent<Probe>(), p.peer);
        Assert.Equal("inner", p.peer!.label);
    }

    [Fact]
    public void Load_TemplatesReferringToEachOther_BothLoadAndPointAtEachOther()
    {
        var library = TestContent.Library();
        var a = library.Load<SceneObject>("Refs/a")!;
        // The two files form a cycle. Both checks hold only if each path ends up as a single
        // object; an extra copy made while following the cycle would fail one of them.
        var b = library.Load<SceneObject>("Refs/b")!;

        Assert.Same(b, a.GetComponent<Probe>()!.spawn);
        Assert.Same(a, b.GetComponent<Probe>()!.spawn);
    }

    [Fact]
    public void Load_SamePathTwice_GivesTheCachedObject()
    {
        var library = TestContent.Library();
        var first = library.Load("Maps/level");
        Assert.Same(first, library.Load("Maps/level"));
        // LoadAll on a path with one asset gives a list of one, holding the same cached object
        // that Load returns.
        Assert.Same(first, Assert.Single(library.LoadAll("Maps/level")));
        Assert.NotSame(first, TestContent.Library().Load("Maps/level")); // caches belong to one library
    }

    [Fact]
    public void Load_NothingAtPath_GivesNullAndLoadAllEmpty()
    {
        var library = TestContent.Library();
        // A missing path is an ordinary answer and not an error: null from Load and an empty
        // result from LoadAll, so callers have to test for it.
        Assert.Null(library.Load("Props/absent"));
        Assert.Null(library.Load("ui/absent_sprite"));
        Assert.Empty(library.LoadAll("Props/absent"));
    }

    [Fact]
    public void ContentFacade_OverALibrary_LoadsTypedAssets()
    {
        using var world = World.Enter(1);
        // The facade loads through whatever library is assigned here, so this has to come before
        // the calls to Load.
        ContentFacade.Source = TestContent.Library();
        Assert.IsType<Material>(ContentFacade.Load<Material>("Materials/red"));
        // Props/bag exists, but asking for it as the wrong type gives null instead of a cast
        // exception.
        Assert.Null(ContentFacade.Load<Material>("Props/bag")); // a template is not a material
    }
}
