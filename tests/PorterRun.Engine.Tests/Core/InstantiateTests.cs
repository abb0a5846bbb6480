using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? peer;
        public List<SceneObject> items = new();
        public int number;
        public Vector3 vec;
        [NotCopied] public int runtime = 7;
        public int creates;
        protected override void OnCreate() => creates++;
    }

    [Fact]
    public void Instantiate_DeepCopiesTheTreeAndRemapsReferencesIntoTheCopy()
    {
        using var world = new World(1);
        var outsider = new SceneObject("outsider");
        var template = SceneObject.CreateDetached("bag");
        var child = SceneObject.CreateDetached("pocket_model");
        child.SetParent(template, false);
        child.LocalPosition = new Vector3(0, 1, 0);
        child.Tag = "packet";
        var holder = new Holder { inside = child, outside = outsider, number = 5, vec = Vector3.One, runtime = 99 };
        holder.items.Add(child);
        template.AttachComponent(holder);
        var childHolder = new Holder();
        child.AttachComponent(childHolder);
        holder.peer = childHolder;

        var copy = world.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyChild = copy.GetChild(0);

        Assert.Equal("bag (copy)", copy.Name);
        Assert.NotSame(child, copyChild);
        Assert.Equal("packet", copyChild.Tag);
        Assert.Same(copyChild, copyHolder.inside);
        Assert.Same(outsider, copyHolder.outside);
        Assert.Same(copyChild.GetComponent<Holder>(), copyHolder.peer);
        Assert.NotSame(holder.items, copyHolder.items);
        Assert.Same(copyChild, Assert.Single(copyHolder.items));
        Assert.Equal(5, copyHolder.number);
        Assert.Equal(7, copyHolder.runtime);
        Assert.Equal(1, copyHolder.creates);
        Assert.Equal(0, holder.creates); // template content never comes alive
        Assert.Equal(2, world.ObjectCount - 1);
    }

    [Fact]
    public void Instantiate_TwoCopiesShareNoMutableState()
    {
        using var world = new World(1);
        var template = SceneObject.CreateDetached("t");
        template.AttachComponent(new Holder());
        var a = world.Instantiate(template).GetComponent<Holder>()!;
        var b = world.Instantiate(template).GetComponent<Holder>()!;
        a.items.Add(a.Owner);
        Assert.Empty(b.items);
    }

    [Fact]
    public void Instantiate_InactiveChild_IsCreatedOnlyWhenActivated()
    {
        using var world = new World(1);
        var template = SceneObject.CreateDetached("t");
        var child = SceneObject.CreateDetached("c");
        child.SetParent(template, false);
        child.SetActive(false);
        child.AttachComponent(new Holder());
        var copy = world.Instantiate(template);
        var h = copy.GetChild(0).GetComponent<Holder>()!;
        Assert.Equal(0, h.creates);
        copy.GetChild(0).SetActive(true);
        Assert.Equal(1, h.creates);
    }
}
