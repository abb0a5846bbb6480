using System.Diagnostics.CodeAnalysis;

namespace PorterRun.Engine.Content;

/// <summary>
/// The component types content may name, by short name ("MeshRenderer") or full name
/// ("PorterRun.Engine.Assets.MeshRenderer"). The engine's own components are registered from the start;
/// the host registers the game's once at start-up, one by one, so loading never scans assemblies
/// and a trimmed build keeps every registered type's members. Registration is thread-safe and idempotent.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, List<Registered>> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Registered> _types = new();

    static ComponentRegistry()
    {
        Register(typeof(Animator));
        Register(typeof(BoxCollider));
        Register(typeof(Button));
        Register(typeof(Camera));
        Register(typeof(CameraBrain));
        Register(typeof(Canvas));
        Register(typeof(CapsuleCollider));
        Register(typeof(CharacterJoint));
        Register(typeof(FadeGroup));
        Register(typeof(Image));
        Register(typeof(ImpulseSource));
        Register(typeof(MeshRenderer));
        Register(typeof(ParticleSystem));
        Register(typeof(RectTransform));
        Register(typeof(Rigidbody));
        Register(typeof(SphereCollider));
        Register(typeof(Text));
        Register(typeof(VirtualCamera));
    }

    /// <summary>Registers one concrete component type; throws for any other type.</summary>
    public static void Register([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.IsGenericType)
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component type", nameof(type));
        lock (_gate)
        {
            if (_types.ContainsKey(type)) return;
            var entry = new Registered(type);
            _types[type] = entry;
            AddName(type.Name, entry);
            if (type.FullName is { } full && full != type.Name) AddName(full, entry);
        }
    }

    /// <summary>Every registered type.</summary>
    public static IReadOnlyCollection<Type> Types
    {
        get { lock (_gate) return _types.Keys.ToArray(); }
    }

    /// <summary>The registered type with this short or full name. Null when there is none; throws
    /// <see cref="ArgumentException"/> when a short name is shared by several registered types.</summary>
    [return: DynamicallyAccessedMembers(Component.Reflected)]
    public static Type? Find(string name)
    {
        lock (_gate)
        {
            if (!_byName.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0].Type;
            throw new ArgumentException(
                $"component name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.Type.FullName))}; use the full name");
        }
    }

    /// <summary>Registered names equal to <paramref name="name"/> but for case (for error hints).</summary>
    internal static string[] NamesLike(string name)
    {
        lock (_gate)
            return _byName.Keys.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToArray();
    }

    private static void AddName(string name, Registered entry)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Registered>(1);
        list.Add(entry);
    }

    private sealed class Registered([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        [DynamicallyAccessedMembers(Component.Reflected)]
        public Type Type { get; } = type;
    }
}
