namespace PorterRun.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, ordered children, a transform and its
/// components. An object either lives in a <see cref="World"/> (its handlers run) or is detached:
/// part of a template that content loaded, which only serves to be instantiated.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    internal int _registryIndex = -1;

    /// <summary>A live object in the current world.</summary>
    public SceneObject(string name = "Object") : this(name, World.Current ?? throw new InvalidOperationException("no world: enter one first (World.Enter)")) { }

    private SceneObject(string name, World? world)
    {
        Name = name;
        World = world;
        world?.RegisterObject(this);
    }

    /// <summary>A detached object (template content): no handler runs until it is instantiated.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>The world this object lives in; null for template content.</summary>
    public World? World { get; internal set; }
    public bool IsTemplate => World is null;

    /// <summary>Kept alive when the world loads another scene.</summary>
    public bool SurvivesSceneLoad { get; set; }
    /// <summary>Neither saved with a scene nor released with unreferenced assets.</summary>
    public bool DontSave { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o._parent)
                if (!o._activeSelf) return false;
            return !_destroyed;
        }
    }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children in all, so that parenting
    /// objects here later (effects shown on a runner) makes no garbage in the middle of a run.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public IReadOnlyList<Component> Components => _components;

    public SceneObject Root
    {
        get { var o = this; while (o._parent is not null) o = o._parent; return o; }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object. Deactivating disables every component below
    /// (their routines are dropped); activating enables them again.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (World is null || wasActive == isActive) return;
        World.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local
    /// values are kept. Parenting under itself or a descendant throws.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent._destroyed) throw new InvalidOperationException($"cannot parent \"{Name}\" under destroyed \"{parent.Name}\"");
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under itself or its own descendant \"{parent.Name}\"");
            if (parent.World != World) throw new InvalidOperationException("cannot parent across a world and a template");
        }

        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? System.Numerics.Vector3.One;
            LocalScale = new System.Numerics.Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        bool isActive = ActiveInHierarchy;
        if (World is not null && wasActive != isActive) World.OnHierarchyActiveChanged(this, isActive);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Position among the parent's children.</summary>
    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? -1;
        set
        {
            if (_parent is null) return;
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    internal void AddChildDetached(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;
    internal void RemoveChildRaw(SceneObject child) => _children.Remove(child);
    internal void ClearParentRaw() => _parent = null;

    /// <summary>Destroys the object at the end of the frame (after-update handlers have run).</summary>
    public void Destroy()
    {
        if (_destroyed || _destroyQueued) return;
        if (World is null) { DestroyDetached(); return; }
        World.QueueDestroy(this);
    }

    /// <summary>Destroys the object now; destruction handlers run inside this call.</summary>
    public void DestroyImmediate()
    {
        if (_destroyed) return;
        if (World is null) { DestroyDetached(); return; }
        World.DestroyNow(this);
    }

    private void DestroyDetached()
    {
        foreach (var c in _children.ToArray()) c.DestroyDetached();
        foreach (var c in _components) c._destroyed = true;
        _parent?._children.Remove(this);
        _parent = null;
        _destroyed = true;
    }

    internal void ThrowIfDestroyed()
    {
        if (_destroyed) throw new ObjectDestroyedException($"scene object \"{Name}\" has been destroyed");
    }

    /// <summary>This object and every descendant, parent before children, in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o._children.Count - 1; i >= 0; i--) stack.Push(o._children[i]);
        }
    }

    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectSelfAndDescendants(into);
    }

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => $"SceneObject({Name})";
}
