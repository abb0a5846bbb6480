using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PorterRun.Engine;

// Instantiation: deep copies of object trees.
public sealed partial class World
{
    /// <summary>
    /// Copies <paramref name="original"/> (a template or a live object) with its whole subtree and
    /// components into this world, by <see cref="CopyRules"/>: values are copied; references to
    /// objects or components inside the copied tree point into the copy; plain data (collections
    /// included) is copied deeply, so no copy shares a mutable object with its original; assets
    /// are shared; handlers (delegates), runtime state (tweens, streams, services) and fields marked
    /// <see cref="NotCopiedAttribute"/> keep the values the new component's constructor gave them. The copy's root is named after the original with
    /// " (copy)" appended. Creation and enable handlers run at the end, parent before children.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false)
    {
        original.ThrowIfDestroyed();
        return BringToLife(original, Copy(original), parent, worldPositionStays);
    }

    /// <summary>
    /// Makes the copy that <see cref="Instantiate"/> would make of
    /// <paramref name="original"/> now, but leaves it out of the world: no object is added and no
    /// handler runs (but <c>OnInstantiated</c>, which is part of copying). Bring it to life later
    /// with <see cref="InstantiatePrepared"/>, which then does only the
    /// rest: copying a big template ahead (while nothing else happens) takes its cost out of the
    /// frame that needs it. The original must not change in between.
    /// </summary>
    public PreparedCopy PrepareCopy(SceneObject original)
    {
        original.ThrowIfDestroyed();
        return new PreparedCopy(original, Copy(original));
    }

    /// <summary>Brings a copy made by <see cref="PrepareCopy"/> into this world as
    /// <see cref="Instantiate"/> would have brought it in; a
    /// prepared copy is brought to life once.</summary>
    public SceneObject InstantiatePrepared(PreparedCopy copy, SceneObject? parent = null, bool worldPositionStays = false)
    {
        if (copy.Taken) throw new InvalidOperationException($"the prepared copy of \"{copy.Original.Name}\" is in a world already");
        copy.Original.ThrowIfDestroyed();
        copy.Taken = true;
        return BringToLife(copy.Original, copy.Root, parent, worldPositionStays);
    }

    /// <summary>The copy's tree, out of any world, with its fields copied.</summary>
    private SceneObject Copy(SceneObject original)
    {
        var map = _freeMaps.Count > 0 ? _freeMaps.Pop() : new InstantiateMap();
        var pairs = _freePairs.Count > 0 ? _freePairs.Pop() : new List<(Component, Component)>();
        try
        {
            var root = CopyTree(original, null, map);
            root.Name = original.Name + " (copy)";
            foreach (var (src, dst) in map.Map)
            {
                if (src is Component cs) pairs.Add((cs, (Component)dst));
            }
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            foreach (var (src, dst) in pairs) dst.CallInstantiated(src, map);
            return root;
        }
        finally
        {
            map.Clear();
            _freeMaps.Push(map);
            pairs.Clear();
            _freePairs.Push(pairs);
        }
    }

    private SceneObject BringToLife(SceneObject original, SceneObject root, SceneObject? parent, bool worldPositionStays)
    {
        // Bring the copy to life.
        var nodes = RentObjects();
        root.CollectSelfAndDescendants(nodes);
        foreach (var n in nodes)
        {
            n.World = this;
            RegisterObject(n);
        }
        if (parent is not null) root.SetParent(parent, worldPositionStays);
        else if (original.Parent is not null && !worldPositionStays)
        {
            // A copy of a child lands at the root with the original's world placement.
            root.Position = original.Position;
            root.Rotation = original.Rotation;
        }
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy) continue;
            var components = ComponentsOf(n);
            foreach (var c in components)
                if (!c._destroyed) CreateAndEnable(c);
            GiveBack(components);
        }
        GiveBack(nodes);
        return root;
    }

    // Instantiate's books, given back after each copy: a level is copied at every level change,
    // and books sized for it once make no garbage the next time. A handler that the copy calls
    // may copy again, so there is a stack of them.
    private readonly Stack<InstantiateMap> _freeMaps = new();
    private readonly Stack<List<(Component, Component)>> _freePairs = new();

    /// <summary>
    /// A detached deep copy of <paramref name="original"/> with the same copy rules as
    /// <see cref="Instantiate"/> (references into the tree remapped, collections new,
    /// <see cref="NotCopiedAttribute"/> fields left to the constructor), but no world, no renaming
    /// and no handlers: content uses it to place one template inside another.
    /// </summary>
    internal static SceneObject CopyDetached(SceneObject original)
    {
        var map = new InstantiateMap();
        var root = CopyTree(original, null, map);
        foreach (var (src, dst) in map.Map)
            if (src is Component cs) CopyFields(cs, (Component)dst, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, InstantiateMap map)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.DontSave = src.DontSave;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.SetLocal(src.LocalPosition, src.LocalRotation, src.LocalScale);
        map.Map[src] = dst;
        parent?.AddChildDetached(dst);
        // Sized once rather than grown as they fill.
        if (src.ChildCount > 0) dst.ReserveChildren(src.ChildCount);
        dst._components.Capacity = src._components.Count;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot construct {c.GetType().Name}"));
            copy.SetOwner(dst);
            copy.SetEnabledRaw(c.Enabled);
            dst._components.Add(copy);
            map.Map[c] = copy;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyTree(src.GetChild(i), dst, map);
        return dst;
    }

    // Per component type: the fields assigned on copy, and the read-only collections refilled.
    private static readonly Dictionary<Type, (FieldInfo[] assign, FieldInfo[] refill)> _copyPlans = new();

    private static (FieldInfo[] assign, FieldInfo[] refill) CopyPlan([DynamicallyAccessedMembers(TypeMembers.Walked)] Type type)
    {
        lock (_copyPlans)
        {
            if (_copyPlans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            var refill = new List<FieldInfo>();
            foreach (var f in TypeMembers.Of(type).Fields)
            {
                // The engine's own bookkeeping in Component is set up by the copy itself.
                if (f.DeclaringType == typeof(Component)) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                // Handlers (events, callbacks) are bound to the original: a copy that kept
                // them would call the original's code, so the copy keeps its constructor's.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsInitOnly && f.FieldType.IsValueType == false && IsCollection(f.FieldType)) refill.Add(f);
                else fields.Add(f);
            }
            plan = (fields.ToArray(), refill.ToArray());
            _copyPlans[type] = plan;
            return plan;
        }
    }

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    private static void CopyFields(Component src, Component dst, InstantiateMap map)
    {
        var (assign, refill) = CopyPlan(src.GetType());
        foreach (var f in assign)
        {
            var value = f.GetValue(src);
            if (value is not null && CopyRules.KindOf(value.GetType()) == CopyKind.Runtime) continue;
            f.SetValue(dst, CopyValue(value, map));
        }
        // Read-only collections made by the constructor: refill them instead of replacing them.
        foreach (var f in refill)
        {
            if (f.GetValue(src) is IList from && CopyRules.KindOf(from.GetType()) != CopyKind.Runtime
                && f.GetValue(dst) is IList to && !to.IsFixedSize)
            {
                to.Clear();
                foreach (var item in from) to.Add(CopyValue(item, map));
            }
        }
    }

    /// <summary>The copy of one value by <see cref="CopyRules"/>; a value of runtime state is
    /// only ever met inside a collection that is not runtime state, and is passed as it is.</summary>
    private static object? CopyValue(object? value, InstantiateMap map)
    {
        if (value is null) return null;
        switch (CopyRules.KindOf(value.GetType()))
        {
            case CopyKind.Value:
            case CopyKind.Reference:
            case CopyKind.Runtime:
                return value;
            case CopyKind.EngineObject:
                return map.Remap((EngineObject)value);
        }
        // A list or array of plain values is copied whole, without boxing each element.
        if (CopyRules.HoldsOnlyValues(value.GetType()))
            return value is Array values ? values.Clone()
                : DataTypes.CopyList(value) ?? throw NotRegistered(value.GetType());
        if (map.TryGetPlain(value, out var done)) return done;
        switch (value)
        {
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                map.Plain[value] = copy;
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list:
            {
                var copy = DataTypes.NewList(value.GetType().GetGenericArguments()[0], 0) ?? throw NotRegistered(value.GetType());
                map.Plain[value] = copy;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case IDictionary dict:
            {
                var args = value.GetType().GetGenericArguments();
                var copy = DataTypes.NewDictionary(args[0], args[1]) ?? throw NotRegistered(value.GetType());
                map.Plain[value] = copy;
                foreach (DictionaryEntry e in dict) copy.Add(CopyValue(e.Key, map)!, CopyValue(e.Value, map));
                return copy;
            }
            default:
            {
                // Plain data: a field-by-field copy, each field copied by the same rules.
                var copy = CopyRules.ShallowClone(value);
                map.Plain[value] = copy;
                foreach (var f in TypeMembers.Of(DataTypes.Find(value.GetType())!.Type).Fields)
                    if (!f.FieldType.IsValueType || CopyRules.KindOf(f.FieldType) != CopyKind.Value)
                        f.SetValue(copy, CopyValue(f.GetValue(value), map));
                return copy;
            }
        }
    }

    private static InvalidOperationException NotRegistered(Type collection) =>
        new($"cannot copy a {collection.Name} of {string.Join(", ", collection.GetGenericArguments().Select(a => a.Name))}: register it with DataTypes.RegisterList or RegisterDictionary");
}
