namespace PorterRun.Engine;

// Creation, enabling, disabling and destruction of components and objects.
public sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<SceneObject> _scratchObjects = new();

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
            Invoke(c, static c => c.CallCreate());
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
        Invoke(c, static c => c.CallEnable());
    }

    private void DisableNow(Component c)
    {
        c._inEnabledState = false;
        RemoveFromHandlerLists(c);
        Invoke(c, static c => c.CallDisable());
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        _scratchObjects.Clear();
        CollectChanged(root, root, _scratchObjects);
        var nodes = _scratchObjects.ToArray();
        foreach (var o in nodes)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                if (active) CreateAndEnable(c);
                else
                {
                    if (c._inEnabledState) DisableNow(c);
                    if (c._routineCount > 0) DropRoutines(c);
                }
            }
        }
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
        var nodes = new List<SceneObject>();
        root.CollectSelfAndDescendants(nodes);
        foreach (var o in nodes) o._destroyQueued = true;

        // Disable first, then the destruction handlers, parent before children.
        foreach (var o in nodes)
            foreach (var c in o._components.ToArray())
                if (c._inEnabledState) DisableNow(c);
        foreach (var o in nodes)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                if (c._routineCount > 0) DropRoutines(c);
                if (c._created) Invoke(c, static c => c.CallDestroyed());
                c._destroyed = true;
            }
        }
        if (root.Parent is { } parent) parent.RemoveChildRaw(root);
        root.ClearParentRaw();
        foreach (var o in nodes)
        {
            o._destroyed = true;
            UnregisterObject(o);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._inEnabledState) DisableNow(c);
        if (c._routineCount > 0) DropRoutines(c);
        if (c._created) Invoke(c, static c => c.CallDestroyed());
        c._destroyed = true;
        c.OwnerOrNull?._components.Remove(c);
    }
}
