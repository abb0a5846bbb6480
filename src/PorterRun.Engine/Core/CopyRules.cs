/*
 * Decides from a type's shape how values of it are copied, and supplies helpers for the copying
 * itself. KindOf answers from its cache or runs Classify, which calls KindOf again for element,
 * argument and field types, so one query can classify a whole graph of types. Each cache is a
 * static dictionary locked on itself. KindOf can reach the lock on _fields while holding the one
 * on _kinds; FieldsOf must therefore never call back into KindOf, or two threads could deadlock.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PorterRun.Engine;

/// <summary>The classification behind <see cref="World.Instantiate"/>, per type, cached.</summary>
public static class CopyRules
{
    private static readonly Dictionary<Type, CopyKind> _kinds = new();
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();
    /// <summary>
    /// MemberwiseClone is protected, so reflection finds it once; the delegate takes the object to
    /// clone as its argument.
    /// </summary>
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
        // The order of tests matters: string is also an IEnumerable and would otherwise end as
        // Runtime.
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum || t.IsPointer) return CopyKind.Value;
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.EngineObject;
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Runtime;
        if (typeof(Asset).IsAssignableFrom(t) || t.IsDefined(typeof(SharedWhenCopiedAttribute), false)) return CopyKind.Reference;
        if (t.IsValueType)
        {
            // A struct is copied by assignment; one holding something mutable is plain data.
            foreach (var f in FieldsOf(t))
            {
                var k = KindOf(f.FieldType);
                if (k == CopyKind.Runtime) return CopyKind.Runtime;
                if (k != CopyKind.Value) return CopyKind.PlainData;
            }
            // Reached when no field is anything but a value, as with the three floats of a
            // Vector3.
            return CopyKind.Value;
        }
        if (t.IsArray) return KindOf(t.GetElementType()!) == CopyKind.Runtime ? CopyKind.Runtime : CopyKind.PlainData;
        if (t.IsInterface || t.IsAbstract || t == typeof(object)) return CopyKind.Runtime;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            // One Runtime argument decides: List<int> is plain data, Dictionary<string, Action> is
            // not.
            if (def == typeof(List<>) || def == typeof(Dictionary<,>))
                return t.GetGenericArguments().Any(a => KindOf(a) == CopyKind.Runtime) ? CopyKind.Runtime : CopyKind.PlainData;
        }
        if (typeof(IEnumerable).IsAssignableFrom(t)) return CopyKind.Runtime; // other collections: sets, queues, caches
        // Only a public parameterless constructor counts here.
        if (t.GetConstructor(Type.EmptyTypes) is null && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !IsRecord(t))
        {
            // Plain data is made by content or code with a parameterless constructor.
            return CopyKind.Runtime;
        }
        foreach (var f in FieldsOf(t))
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

    private static readonly Dictionary<Type, Func<object, object>> _listCopiers = new();

    /// <summary>A new list with the elements of <paramref name="list"/>, a list of values.</summary>
    internal static object CopyValueList(object list)
    {
        Func<object, object>? copy;
        lock (_listCopiers)
        {
            var type = list.GetType();
            if (!_listCopiers.TryGetValue(type, out copy))
            {
                copy = typeof(CopyRules).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate<Func<object, object>>();
                _listCopiers[type] = copy;
            }
        }
        // Runs outside the lock, so a long list does not hold up other threads.
        return copy(list);
    }

    private static object CopyList<T>(object list) => new List<T>((List<T>)list);

    private static bool IsRecord(Type t) => t.GetMethod("<Clone>$") is not null;

    /// <summary>
    /// Walks up the base types because reflection on a derived type omits private base fields;
    /// DeclaredOnly keeps inherited ones from appearing twice. Callers get the cached array itself
    /// and must not change it.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var found)) return found;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            found = list.ToArray();
            _fields[type] = found;
            return found;
        }
    }

    /// <summary>
    /// Reference fields of the clone still point at the same objects as the source's.
    /// </summary>
    internal static object ShallowClone(object value) => _memberwiseClone(value);
}
