/*
 * Checks what Instantiate copies, what it shares and what it resets. Small components hold one
 * field for each kind of content: references into and out of the tree, lists, plain data,
 * delegates, events and assets. Tests build a source object, detached or live, instantiate it into
 * a world, and then compare the copy with the source by identity or change one side and look at
 * the other.
 */
using System.Numerics;
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Registers Tuning as a data type once, before any test in this class runs. Later tests expect
    /// Tuning fields to be copied and not shared.
    /// </summary>
    static InstantiateTests() => DataTypes.Register(typeof(Tuning));

    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? peer;
        public List<SceneObject> items = new();
        public int number;
        public Vector3 vec;
        /// <summary>
        /// Excluded from copying, so a copy starts with the initial value 7 whatever the source
        /// holds.
        /// </summary>
        [NotCopied] public int runtime = 7;
        public int creates;
        protected override void OnCreate() => creates++;
    }

    [Fact]
    public void Instantiate_DeepCopiesTheTreeAndRemapsReferencesIntoTheCopy()
    {
        using var world = World.Enter(1);
        var outsider = new SceneObject("outsider");
        var template = SceneObject.CreateDetached("bag");
        var child = SceneObject.CreateDetached("pocket_model");
        child.SetParent(template, false);
        child.LocalPosition = new Vector3(0, 1, 0);
        child.Tag = "packet";
        // The child belongs to the tree being copied and the outsider does not, which decides
        // whether a reference is remapped or kept. The 99 differs from the initial 7 so that a
        // copied value would be noticed.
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
        // A reference that leaves the copied tree has no counterpart in the copy, so it keeps
        // pointing at the same object.
        Assert.Same(outsider, copyHolder.outside);
        Assert.Same(copyChild.GetComponent<Holder>(), copyHolder.peer);
        Assert.NotSame(holder.items, copyHolder.items);
        Assert.Same(copyChild, Assert.Single(copyHolder.items));
        Assert.Equal(5, copyHolder.number);
        Assert.Equal(7, copyHolder.runtime);
        // The field itself is copied, but the template never ran OnCreate and holds 0, so 1 means
        // that the copy's handler ran exactly once.
        Assert.Equal(1, copyHolder.creates);
        Assert.Equal(0, holder.creates); // template content never comes alive
        // The world holds the outsider and the two copied nodes; the detached template nodes are
        // not counted.
        Assert.Equal(2, world.ObjectCount - 1);
    }

    [Fact]
    public void Instantiate_TwoCopiesShareNoMutableState()
    {
        using var world = World.Enter(1);
        var template = SceneObject.CreateDetached("t");
        template.AttachComponent(new Holder());
        var a = world.Instantiate(template).GetComponent<Holder>()!;
        var b = world.Instantiate(template).GetComponent<Holder>()!;
        a.items.Add(a.Owner);
        Assert.Empty(b.items);
    }

    /// <summary>Plain data a component owns: each copy must have its own.</summary>
    private sealed class Tuning
    {
        public float Gain = 1;
        public List<Vector3> Points = new();
    }

    /// <summary>A live component as game code writes one: a handler cached in a field and
    /// subscribed while enabled, an event of its own, and plain data.</summary>
    private sealed class Listener : Component
    {
        private Action<Finger>? _onFinger;
        public event Action<Listener>? Heard;
        public Action? OnHeard;
        public Tuning Tuning = new();
        public Tuning[] Presets = [new()];
        public int Fingers;

        /// <summary>
        /// The handler is built on the first enable and kept, so OnDisable can remove the very same
        /// delegate. It captures this instance: if the field were copied, the copy would find it
        /// already set and subscribe a handler that counts for the original.
        /// </summary>
        protected override void OnEnable() => Touch.FingerUpdate += _onFinger ??= _ => { Fingers++; Heard?.Invoke(this); OnHeard?.Invoke(); };
        protected override void OnDisable() => Touch.FingerUpdate -= _onFinger;
    }

    [Fact]
    public void Instantiate_OfALiveObject_GivesTheCopyItsOwnHandlersEventsAndData()
    {
        using var host = new HeadlessHost(1);
        var original = new SceneObject("listener").AddComponent<Listener>();
        var heardByOriginal = new List<Listener>();
        original.Heard += heardByOriginal.Add;
        int originalCallbacks = 0;
        original.OnHeard = () => originalCallbacks++;
        original.Tuning.Points.Add(Vector3.One);
        host.Finger(1);
        host.Step();

        var copy = host.World.Instantiate(original.Owner).GetComponent<Listener>()!;
        // The copy has heard no touch yet; its 1 comes from the original's field.
        Assert.Equal(1, copy.Fingers); // plain values are copied
        var heardByCopy = new List<Listener>();
        copy.Heard += heardByCopy.Add;
        host.Finger(1);
        host.Step();

        // The second touch reaches both listeners: the original goes from 1 to 2, and the copy
        // from its copied 1 to 2.
        Assert.Equal((2, 2), (original.Fingers, copy.Fingers));
        Assert.Equal([original, original], heardByOriginal);
        // Subscribers of the original's event are not carried over, so each list holds only its
        // own listener: two entries for the original, one for the copy.
        Assert.Equal([copy], heardByCopy);
        Assert.Equal(2, originalCallbacks);
        // A public delegate field starts out null in the copy, so the original's callback is not
        // called a third time.
        Assert.Null(copy.OnHeard);
        // Plain data is the copy's own, with the original's values.
        Assert.NotSame(original.Tuning, copy.Tuning);
        Assert.NotSame(original.Tuning.Points, copy.Tuning.Points);
        Assert.Equal([Vector3.One], copy.Tuning.Points);
        Assert.NotSame(original.Presets[0], copy.Presets[0]);
        copy.Tuning.Gain = 3;
        Assert.Equal(1, original.Tuning.Gain);
    }

    private sealed class Rig : Component
    {
        public Material? Look;
        public AnimatorController? Controller;
        public Tuning? First, Second;
    }

    [Fact]
    public void Instantiate_SharesAssetsAndDefinitions_AndKeepsSharingInsideTheCopy()
    {
        using var world = World.Enter(1);
        var tuning = new Tuning();
        var rig = new SceneObject("rig").AddComponent<Rig>();
        (rig.Look, rig.Controller, rig.First, rig.Second) = (new Material(), new AnimatorController(), tuning, tuning);

        var copy = world.Instantiate(rig.Owner).GetComponent<Rig>()!;

        // Assets and controllers are definitions used by many objects, so the copy refers to the
        // same ones.
        Assert.Same(rig.Look, copy.Look);
        Assert.Same(rig.Controller, copy.Controller);
        Assert.NotSame(tuning, copy.First);
        // One Tuning held by two fields becomes one new Tuning held by both. Copying field by
        // field would split it in two.
        Assert.Same(copy.First, copy.Second);
    }

    [Fact]
    public void Instantiate_InactiveChild_IsCreatedOnlyWhenActivated()
    {
        using var world = World.Enter(1);
        var template = SceneObject.CreateDetached("t");
        var child = SceneObject.CreateDetached("c");
        child.SetParent(template, false);
        child.SetActive(false);
        child.AttachComponent(new Holder());
        var copy = world.Instantiate(template);
        var h = copy.GetChild(0).GetComponent<Holder>()!;
        // The child is inactive in the copy as in the template, so its OnCreate waits until
        // SetActive(true) makes it active.
        Assert.Equal(0, h.creates);
        copy.GetChild(0).SetActive(true);
        Assert.Equal(1, h.creates);
    }
}
