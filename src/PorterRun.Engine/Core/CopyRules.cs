using System.Collections;
using System.Reflection;

namespace PorterRun.Engine;

/// <summary>The classification behind <see cref="World.Instantiate"/>, per type, cached.</summary>
public static class CopyRules
{
    private static readonly Dictionary<Type, CopyKind> _kinds = new();
    private static readonly Func<object, object> _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    public static CopyKind KindOf(Type type)
    {
        // Held through the recursion, which works because the lock is re-entrant, and keeps other
        // threads from reading the provisional entry set below.
        lock (_kinds)
        {
            if (_kinds.TryGetValue(type, out var kind)) return kind;
            // A type that refers to itself counts as plain data while it is being looked at.
            _kinds[type] = CopyKind.PlainData;
            kind = Classify(type);
            _kinds[type] = kind;
            return kind;
        }
    }

    private static CopyKind Classify(Type t)
    {
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum || t.IsPointer) return CopyKind.Value;
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.EngineObject;
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Runtime;
        if (typeof(Asset).IsAssignableFrom(t) || t.IsDefined(typeof(SharedWhenCopiedAttribute), false)) return CopyKind.Reference;
        var data = DataTypes.Find(t);
        if (t.IsValueType)
        {
            // A struct is copied by assignment; a registered one holding something mutable is plain data.
            if (data is null) return CopyKind.Value;
            foreach (var f in TypeMembers.Of(data.Type).Fields)
            {
                var k = KindOf(f.FieldType);
                if (k == CopyKind.Runtime) return CopyKind.Runtime;
                if (k != CopyKind.Value) return CopyKind.PlainData;
            }
            return CopyKind.Value;
        }
        if (t.IsArray) return KindOf(t.GetElementType()!) == CopyKind.Runtime ? CopyKind.Runtime : CopyKind.PlainData;
        if (t.IsInterface || t.IsAbstract || t == typeof(object)) return CopyKind.Runtime;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(Dictionary<,>))
                return t.GetGenericArguments().Any(a => KindOf(a) == CopyKind.Runtime) ? CopyKind.Runtime : CopyKind.PlainData;
        }
        if (typeof(IEnumerable).IsAssignableFrom(t)) return CopyKind.Runtime; // other collections: sets, queues, caches
        // Plain data is what content or code registers as such; any other class is live state.
        if (data is null) return CopyKind.Runtime;
        foreach (var f in TypeMembers.Of(data.Type).Fields)
            if (KindOf(f.FieldType) == CopyKind.Runtime) return CopyKind.Runtime;
        return CopyKind.PlainData;
    }

    /// <summary>An array or <see cref="List{T}"/> whose elements are <see cref="CopyKind.Value"/>s.</summary>
    internal static bool HoldsOnlyValues(Type t)
    {
        // An int[,] fails on its rank, though its elements are values.
        if (t.IsArray) return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) == CopyKind.Value;
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && KindOf(t.GetGenericArguments()[0]) == CopyKind.Value;
    }

    /// <summary>
    /// Reference fields of the clone still point at the same objects as the source's.
    /// </summary>
    internal static object ShallowClone(object value) => _memberwiseClone(value);
}
