using System.Reflection;

namespace PorterRun.Engine.Content;

/// <summary>
/// The component types content may name, by short name ("MeshRenderer") or full name
/// ("PorterRun.Engine.Rendering.MeshRenderer"). The engine's own components are registered from the start;
/// the host registers the game's assembly once at start-up, so loading never scans assemblies.
/// Registering an assembly takes its public types only (a private helper component of a class
/// stays out of content's namespace); <see cref="Register"/> takes any concrete component type.
/// Registration is thread-safe and idempotent.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> _types = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers one concrete component type; throws for any other type.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsLoadable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component type", nameof(type));
        lock (_gate) Add(type);
    }

    /// <summary>Registers every public, concrete, non-generic component type of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        lock (_gate)
        {
            foreach (var t in types)
                if (t.IsVisible && IsLoadable(t)) Add(t);
        }
    }

    /// <summary>Every registered type.</summary>
    public static IReadOnlyCollection<Type> Types
    {
        get { lock (_gate) return _types.ToArray(); }
    }

    /// <summary>The registered type with this short or full name. Null when there is none; throws
    /// <see cref="ArgumentException"/> when a short name is shared by several registered types.</summary>
    public static Type? Find(string name)
    {
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0];
            throw new ArgumentException(
                $"component name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}; use the full name");
        }
    }

    /// <summary>Registered names equal to <paramref name="name"/> but for case (for error hints).</summary>
    internal static string[] NamesLike(string name)
    {
        lock (_gate)
            return _byName.Keys.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray();
    }

    private static bool IsLoadable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && !t.IsGenericType;

    private static void Add(Type t)
    {
        if (!_types.Add(t)) return;
        AddName(t.Name, t);
        if (t.FullName is { } full && full != t.Name) AddName(full, t);
    }

    private static void AddName(string name, Type t)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Type>(1);
        list.Add(t);
    }
}
