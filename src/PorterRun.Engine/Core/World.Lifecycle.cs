namespace PorterRun.Engine;

// Creation, enabling, disabling and destruction of components and objects.
public sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = new();
    // Scratch lists for the passes below, rented and given back: a handler they call may start
    // another pass (activate or destroy something), and a pass must make no garbage, since effects
    // are switched on and off in the middle of a run.
    private readonly Stack<List<SceneObject>> _freeObjectLists = new();
    private readonly Stack<List<Component>> _freeComponentLists = new();

    private List<SceneObject> RentObjects() => _freeObjectLists.Count > 0 ? _freeObjectLists.Pop() : new();

    private void GiveBack(List<SceneObject> list)
    {
        list.Clear();
        _freeObjectLists.Push(list);
    }

    /// <summary>The components of <paramref name="o"/> as they are now, in a rented list.</summary>
    private List<Component> ComponentsOf(SceneObject o)
    {
        var list = _freeComponentLists.Count > 0 ? _freeComponentLists.Pop() : new();
        list.AddRange(o._components);
        return list;
    }

    private void GiveBack(List<Component> list)
    {
        list.Clear();
        _freeComponentLists.Push(list);
    }

    internal void OnComponentAttached(Component c)
    {
        var o = c.Owner;
        if (!o.ActiveInHierarchy) return; // created when the object first becomes active
        CreateAndEnable(c);
    }

    private void CreateAndEnable(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            Invoke(c, static c => c.CallCreate(), "OnCreate");
        }
        if (c.Enabled && !c._inEnabledState && !c._destroyed && c.Owner.ActiveInHierarchy) EnableNow(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || !c._created) return;
        if (c.Enabled && !c._inEnabledState) EnableNow(c);
        else if (!c.Enabled && c._inEnabledState) DisableNow(c);
    }

    private void EnableNow(Component c)
    {
        c._inEnabledState = true;
        AddToHandlerLists(c);
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _pendingStarts.Add(c);
        }
        Invoke(c, static c => c.CallEnable(), "OnEnable");
    }

    private void DisableNow(Component c)
    {
        c._inEnabledState = false;
        RemoveFromHandlerLists(c);
        Invoke(c, static c => c.CallDisable(), "OnDisable");
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        var nodes = RentObjects();
        CollectChanged(root, root, nodes);
        foreach (var o in nodes)
        {
            var components = ComponentsOf(o);
            foreach (var c in components)
            {
                if (c._destroyed) continue;
                if (active) CreateAndEnable(c);
                else
                {
                    if (c._inEnabledState) DisableNow(c);
                    if (c._routineCount > 0) DropRoutines(c);
                }
            }
            GiveBack(components);
        }
        GiveBack(nodes);
    }

    // The nodes whose active-in-hierarchy state follows root's: root and descendants that are
    // themselves active (an inactive child keeps its subtree inactive either way).
    private static void CollectChanged(SceneObject node, SceneObject root, List<SceneObject> into)
    {
        if (node != root && !node.ActiveSelf) return;
        into.Add(node);
        for (int i = 0; i < node.ChildCount; i++) CollectChanged(node.GetChild(i), root, into);
    }

    internal void QueueDestroy(EngineObject obj)
    {
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroyQueue()
    {
        // Destroy handlers may queue more; take them in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o when !o._destroyed: DestroyNow(o); break;
                case Component c when !c._destroyed: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root._destroyed) return;
        var nodes = RentObjects();
        root.CollectSelfAndDescendants(nodes);
        foreach (var o in nodes) o._destroyQueued = true;

        // Disable first, then the destruction handlers, parent before children.
        foreach (var o in nodes)
        {
            var components = ComponentsOf(o);
            foreach (var c in components)
                if (c._inEnabledState) DisableNow(c);
            GiveBack(components);
        }
        foreach (var o in nodes)
        {
            var components = ComponentsOf(o);
            foreach (var c in components)
            {
                if (c._destroyed) continue;
                if (c._routineCount > 0) DropRoutines(c);
                if (c._created) Invoke(c, static c => c.CallDestroyed(), "OnDestroyed");
                c._destroyed = true;
            }
            GiveBack(components);
        }
        if (root.Parent is { } parent) parent.RemoveChildRaw(root);
        root.ClearParentRaw();
        foreach (var o in nodes)
        {
            o._destroyed = true;
            UnregisterObject(o);
        }
        GiveBack(nodes);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._inEnabledState) DisableNow(c);
        if (c._routineCount > 0) DropRoutines(c);
        if (c._created) Invoke(c, static c => c.CallDestroyed(), "OnDestroyed");
        c._destroyed = true;
        c.OwnerOrNull?._components.Remove(c);
    }
}
