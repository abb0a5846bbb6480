/*
 * Checks copies of a template that are built ahead with PrepareCopy and brought in later with
 * InstantiatePrepared. One test follows a copy through both stages, watching the world's object
 * count and the probe's counters. The other compares a prepared copy with one made directly by
 * Instantiate. Both use the same two-object template, which is itself outside any world.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

/// <summary>A copy made ahead stays out of the world until it is brought in, and then is what
/// instantiating the template at that moment would have made.</summary>
public class PreparedCopyTests
{
    /// <summary>
    /// Carries a reference into its own tree and a plain value, to show how each is copied, and
    /// counts its create and start calls.
    /// </summary>
    private sealed class Probe : Component
    {
        public SceneObject? inside;
        public Vector3 vec;
        public int creates, starts;
        protected override void OnCreate() => creates++;
        protected override void OnStart() => starts++;
    }

    private static SceneObject Template()
    {
        var root = SceneObject.CreateDetached("gate");
        var post = SceneObject.CreateDetached("post");
        // Keeps local values while parenting; the position set next is therefore relative to the
        // root.
        post.SetParent(root, false);
        post.LocalPosition = new Vector3(1, 2, 3);
        post.AttachComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
        root.AttachComponent(new Probe { inside = post, vec = Vector3.UnitY });
        return root;
    }

    [Fact]
    public void PreparedCopy_RunsNoHandlerAndEntersNothing_UntilBroughtToLife()
    {
        using var world = World.Enter(1);
        // Taken before the template is built, so the later comparison covers the template as well
        // as the copy.
        int before = world.ObjectCount;
        var template = Template();

        var copy = world.PrepareCopy(template);
        var probe = copy.Root.GetComponent<Probe>()!;
        Assert.Equal(before, world.ObjectCount);
        Assert.Null(copy.Root.World);
        Assert.Equal(0, probe.creates);
        // A frame passes with the copy still outside, which would start the probe if the world
        // knew of it.
        world.StepFrame(1 / 60.0);
        Assert.Equal(0, probe.starts);

        var live = world.InstantiatePrepared(copy);
        Assert.Same(copy.Root, live);
        Assert.True(copy.Taken);
        // Two objects enter, the root and its post. OnCreate has run by the time the call returns,
        // while OnStart waits for the next frame.
        Assert.Equal(before + 2, world.ObjectCount);
        Assert.Equal(1, probe.creates);
        world.StepFrame(1 / 60.0);
        Assert.Equal(1, probe.starts);
        // A prepared copy can be used once; a second attempt throws instead of entering the same
        // objects again.
        Assert.Throws<InvalidOperationException>(() => world.InstantiatePrepared(copy));
    }

    [Fact]
    public void PreparedCopy_IsWhatInstantiateMakes()
    {
        using var world = World.Enter(1);
        var template = Template();
        var made = world.Instantiate(template);
        var prepared = world.InstantiatePrepared(world.PrepareCopy(template));

        foreach (var copy in new[] { made, prepared })
        {
            var probe = copy.GetComponent<Probe>()!;
            Assert.Equal("gate (copy)", copy.Name);
            // The template's field points at the template's post, so the copy's must be redirected
            // to its own child.
            Assert.Same(copy.GetChild(0), probe.inside);
            Assert.Equal(Vector3.UnitY, probe.vec);
            Assert.Equal(new Vector3(1, 2, 3), copy.GetChild(0).LocalPosition);
            Assert.Equal(new Vector3(1, 2, 1), copy.GetChild(0).GetComponent<BoxCollider>()!.Size);
        }
        Assert.NotSame(made.GetChild(0), prepared.GetChild(0));
    }
}
