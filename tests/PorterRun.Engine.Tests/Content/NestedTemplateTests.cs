/*
 * Checks how a level that places other templates is loaded and then instantiated. Every test takes
 * a library from TestContent, loads a level or prop by path and reaches nodes by child index, so
 * the order of children in the content matters to the asserts. The first four tests look at loaded
 * templates without entering a world; the last two enter a World and instantiate the level there.
 * References are compared by identity, because equal names or values would not show which copy a
 * reference points into.
 */
using System.Numerics;

namespace PorterRun.Engine.Tests.Content;

/// <summary>A level places props; each placement is its own copy, with its own overrides, and
/// references keep pointing at the right copy through loading and instantiation.</summary>
public class NestedTemplateTests
{
    [Fact]
    public void Load_PlacedTemplates_AreCopiesWithTheirOwnPlacementAndOverrides()
    {
        var library = TestContent.Library();
        var level = library.Load<SceneObject>("Maps/level")!;
        // Loaded from the same library as the level, so this is the cached door itself. The last
        // two asserts need that: they look for overrides that leaked back into it.
        var door = library.Load<SceneObject>("Props/door")!;

        // This order fixes the indexes used throughout the class: 0 and 1 are the doors, 2 to 4
        // the bags.
        Assert.Equal(["door_left", "door_right", "bag_1", "bag", "bag_3"], level.Children.Select(c => c.Name));
        var left = level.GetChild(0);
        var right = level.GetChild(1);
        Assert.NotSame(door, left);
        Assert.Equal(new Vector3(-2, 0, 10), left.LocalPosition);
        // Both doors come from one template yet read 1 and 2. A Slider shared between placements
        // would give the same number twice.
        Assert.Equal((1, 2), (left.GetComponent<Slider>()!.LR, right.GetComponent<Slider>()!.LR));
        Assert.Equal(5f, left.GetChild(0).GetComponent<Slider>()!.speed);  // override on a named node below
        Assert.Equal(2f, right.GetChild(0).GetComponent<Slider>()!.speed); // the template's own value
        Assert.Equal(new Vector3(2, 3, 0.2f), right.GetChild(0).LocalScale);
        Assert.False(level.GetChild(2).ActiveSelf);
        Assert.Equal(new Vector3(2), level.GetChild(4).LocalScale);
        Assert.Equal("packet", level.GetChild(3).Tag); // the placed root keeps the template's tag

        // The cached door template is untouched by the overrides of its placements.
        Assert.Equal(0, door.GetComponent<Slider>()!.LR);
        Assert.Equal(2f, door.GetChild(0).GetComponent<Slider>()!.speed);
    }

    [Fact]
    public void Load_VariantFile_IsTheTemplateItPlacesWithItsChanges()
    {
        var library = TestContent.Library();
        var wide = library.Load<SceneObject>("Props/door_wide")!;

        Assert.Equal("door_wide", wide.Name);
        Assert.Equal(new Vector3(2, 1, 1), wide.LocalScale);
        Assert.Equal(3, wide.GetComponent<Slider>()!.LR);
        Assert.Equal(9f, wide.GetChild(0).GetComponent<Slider>()!.speed);
        // The variant's panel must be its own child, not the child of the door it was built from.
        Assert.Same(wide.GetChild(0), wide.GetComponent<Slider>()!.panel);
        // Asked for after the variant has loaded, so a variant that wrote its 3 into the shared
        // door would be caught here.
        Assert.Equal(0, library.Load<SceneObject>("Props/door")!.GetComponent<Slider>()!.LR);
    }

    [Fact]
    public void Load_PlacingNode_CanAddComponentsAndChildren()
    {
        var bag3 = TestContent.Library().Load<SceneObject>("Maps/level")!.GetChild(4);

        Assert.Equal(7, bag3.GetComponent<Slider>()!.LR);
        Assert.NotNull(bag3.GetComponent<Probe>()); // the bag's own component stays
        // The template's own child comes first and the one added by the placing node follows,
        // which is why the marker is at index 1.
        Assert.Equal(["model", "extra"], bag3.Children.Select(c => c.Name));
        Assert.Equal("marker", bag3.GetChild(1).Tag);
    }

    [Fact]
    public void Load_ReferencesInsideEachPlacement_PointIntoThatPlacement()
    {
        var level = TestContent.Library().Load<SceneObject>("Maps/level")!;
        var left = level.GetChild(0);
        var right = level.GetChild(1);

        Assert.Same(left.GetChild(0), left.GetComponent<Slider>()!.panel);
        Assert.Same(right.GetChild(0), right.GetComponent<Slider>()!.panel);
        // A reference from a child up to a component on its placement's root, the opposite
        // direction to panel.
        Assert.Same(left.GetComponent<Slider>(), left.GetChild(0).GetComponent<Slider>()!.partner);
        // An override may refer to another node of the level.
        Assert.Same(left.GetComponent<Slider>(), right.GetComponent<Slider>()!.partner);
    }

    [Fact]
    public void Instantiate_Level_RemapsEveryReferenceIntoTheCopy()
    {
        // Instantiate puts the copy into this world, and the aliveness check further down compares
        // each node's World with it.
        using var world = World.Enter(1);
        var library = TestContent.Library();
        var template = library.Load<SceneObject>("Maps/level")!;

        var copy = world.Instantiate(template);
        var left = copy.GetChild(0);
        var right = copy.GetChild(1);
        var probe = copy.GetComponent<Probe>()!;

        // References of the level itself.
        Assert.Same(left.GetChild(0), probe.target);
        Assert.Same(copy.GetChild(2).GetComponent<Probe>(), probe.peer);
        // Elements of a list are remapped one by one and keep their order, here a direct child
        // followed by a grandchild from the other door.
        Assert.Equal([left, right.GetChild(0)], probe.targets);
        Assert.Same(right.GetComponent<Slider>(), probe.anyComponent);
        // References inside the placed doors and bags.
        Assert.Same(left.GetChild(0), left.GetComponent<Slider>()!.panel);
        Assert.Same(right.GetChild(0), right.GetComponent<Slider>()!.panel);
        Assert.Same(left.GetComponent<Slider>(), right.GetComponent<Slider>()!.partner);
        // The right door's root has the left Slider as partner while its panel has the right one,
        // so the two references must be remapped separately even though they sit in the same
        // placement.
        Assert.Same(right.GetComponent<Slider>(), right.GetChild(0).GetComponent<Slider>()!.partner);
        var bag = copy.GetChild(3);
        Assert.Same(bag.GetChild(0), bag.GetComponent<Probe>()!.target);
        Assert.Same(bag.GetChild(0).GetComponent<Probe>(), bag.GetComponent<Probe>()!.peer);
        // Everything is alive, and references to templates stay templates.
        Assert.All(copy.SelfAndDescendants(), o => Assert.Same(world, o.World));
        // The bag template is not a node of the copied level, so the reference is left as it was
        // and still gives the library's cached object.
        Assert.Same(library.Load("Props/bag"), probe.spawn);
        Assert.Same(library.Load<SceneObject>("Props/door")!.GetComponent<Slider>(), probe.spawnSlider);
        Assert.True(probe.spawn!.IsTemplate);
    }

    [Fact]
    public void Instantiate_Twice_GivesIndependentCopies()
    {
        using var world = World.Enter(1);
        var template = TestContent.Library().Load<SceneObject>("Maps/level")!;

        var a = world.Instantiate(template);
        var b = world.Instantiate(template);
        // One plain value and one list are changed in the first copy, so sharing of either kind
        // would show up in the second.
        a.GetChild(0).GetComponent<Slider>()!.LR = 9;
        a.GetComponent<Probe>()!.targets.Clear();

        Assert.Equal(1, b.GetChild(0).GetComponent<Slider>()!.LR);
        Assert.Equal(2, b.GetComponent<Probe>()!.targets.Count);
        Assert.Same(b.GetChild(0).GetChild(0), b.GetComponent<Probe>()!.target);
        // The template must keep its 1 as well, or later copies would start from the changed
        // value.
        Assert.Equal(1, template.GetChild(0).GetComponent<Slider>()!.LR);
    }
}
