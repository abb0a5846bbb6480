/*
 * Walks the game's types by reflection and fails with the names of those that were not registered
 * for content loading and copying. One test compares the component classes with ComponentRegistry;
 * the other starts from the fields of each registered component and follows their types through
 * Look to the plain data they hold. Both call GameEntry.RegisterComponents first, because the
 * registries are what they compare against.
 */
using System.Reflection;
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Level;

/// <summary>
/// Content and copies know the game's types by registration, not by scanning its assembly (so a
/// trimmed build keeps them). A type left out would fail quietly in a copy: its objects would be
/// taken for runtime state and keep their constructor's values.
/// </summary>
public class RegistrationTests
{
    private static readonly Assembly[] Shipped = [typeof(Component).Assembly, typeof(GameEntry).Assembly];

    [Fact]
    public void EveryGameComponent_IsRegistered()
    {
        GameEntry.RegisterComponents();
        // Non-public, abstract and generic component types are left out of the comparison.
        var missing = typeof(GameEntry).Assembly.GetTypes()
            .Where(t => t.IsVisible && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericType)
            .Except(ComponentRegistry.Types).Select(t => t.FullName);
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryPlainDataTypeAComponentHolds_IsRegistered()
    {
        GameEntry.RegisterComponents();
        // Shared by all components, so a type is examined once and reported under the first field
        // that led to it.
        var seen = new HashSet<Type>();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in ComponentRegistry.Types)
            foreach (var f in CopiedFields(c)) Look(f.FieldType, $"{c.Name}.{f.Name}", seen, missing);
        Assert.Empty(missing);
    }

    // Follows a field's type through arrays, lists and dictionaries to the classes and structs of
    // ours that hold data a copy must take over.
    private static void Look(Type t, string where, HashSet<Type> seen, SortedSet<string> missing)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        // Also ends the recursion for types that refer to themselves. Nullable is unwrapped before
        // this, so a struct and its nullable form count as one.
        if (!seen.Add(t)) return;
        if (t.IsArray) { Look(t.GetElementType()!, where, seen, missing); return; }
        // Only the arguments of List and Dictionary are followed; any other generic type ends the
        // search here.
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(Dictionary<,>))
                foreach (var a in t.GetGenericArguments()) Look(a, where, seen, missing);
            return;
        }
        if (!Shipped.Contains(t.Assembly) || t.IsEnum || t.IsInterface || t.IsAbstract || typeof(EngineObject).IsAssignableFrom(t)
            || typeof(Asset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(SharedWhenCopiedAttribute), false))
            return;
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // A struct counts as data only if some field is more than a primitive, enum, string or
        // numeric struct: one holding a float and a Vector3 does not, one holding a List does. A
        // class counts if it has a public parameterless constructor, at least one field, and no
        // field with live state.
        bool data = t.IsValueType
            ? fields.Any(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !IsNumericStruct(f.FieldType))
            : t.GetConstructor(Type.EmptyTypes) is not null && fields.Length > 0 && fields.All(f => !HoldsLiveState(f.FieldType));
        if (data && !DataTypes.IsRegistered(t)) missing.Add($"{t.FullName} (in {where})");
        if (data) foreach (var f in fields) Look(f.FieldType, where, seen, missing);
    }

    private static bool IsNumericStruct(Type t) => t.Namespace == "System.Numerics" || t == typeof(Color);

    /// <summary>
    /// Delegates, interfaces, abstract types outside EngineObject, and collections other than
    /// arrays, List and Dictionary mark a class as runtime state. A HashSet field is enough to do
    /// so.
    /// </summary>
    private static bool HoldsLiveState(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || (t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t))
        || (typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t != typeof(string) && !t.IsArray
            && !(t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>))));

    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        // Reflection does not return the private fields of base classes, so each level is read on
        // its own, stopping before Component. DeclaredOnly keeps inherited fields from turning up
        // twice.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NotCopiedAttribute), false)) yield return f;
    }
}
