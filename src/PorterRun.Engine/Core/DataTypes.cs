using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace PorterRun.Engine;

/// <summary>
/// The plain data types (classes and structs that are not components) whose members content may
/// set and whose objects <see cref="World.Instantiate"/> copies deeply, and the lists and
/// dictionaries of them content may build and a copy may make. Registered by name, not found by
/// scanning assemblies, so a trimmed or ahead-of-time compiled build keeps what they need. A class
/// that is not registered counts as runtime state (a copy keeps what its constructor made), a
/// struct as a value copied whole. The engine registers its own; the game registers its own at
/// start-up. Registration is thread-safe and idempotent.
/// </summary>
public static class DataTypes
{
    private static readonly object _gate = new();
    private static readonly Dictionary<Type, DataType> _types = new();
    private static readonly Dictionary<Type, ListMaker> _lists = new();
    private static readonly Dictionary<(Type, Type), Func<IDictionary>> _dictionaries = new();

    static DataTypes()
    {
        Register(typeof(Cameras.FollowBody));
        Register(typeof(Particles.ParticleBurst));
        // An animator's controller and clips are written in content, field by field.
        Register(typeof(Animation.AnimatorController));
        Register(typeof(Animation.AnimationClip));
        RegisterWithList<Animation.AnimatorLayer>();
        RegisterWithList<Animation.AnimatorParameter>();
        RegisterWithList<Animation.AnimatorState>();
        RegisterWithList<Animation.AnimatorTransition>();
        RegisterWithList<Animation.AnimatorCondition>();
        RegisterWithList<Animation.BoneMapping>();
        RegisterWithList<Animation.BoneCurve>();
        RegisterWithList<Animation.PositionKey>();
        RegisterWithList<Animation.RotationKey>();
        RegisterList<string>();
        RegisterList<int>();
        RegisterList<float>();
        RegisterList<bool>();
        RegisterList<System.Numerics.Vector2>();
        RegisterList<System.Numerics.Vector3>();
        RegisterList<System.Numerics.Vector4>();
        RegisterList<System.Numerics.Quaternion>();
        RegisterList<Assets.Color>();
        RegisterList<SceneObject>();
        RegisterList<Component>();
        RegisterList<Collider>();
        RegisterList<Physics.Rigidbody>();
        RegisterList<Particles.ParticleBurst>();
        RegisterDictionary<string, int>();
        RegisterDictionary<string, float>();
        RegisterDictionary<string, string>();
        RegisterDictionary<string, bool>();
    }

    /// <summary>Registers a class or struct as plain data. A class whose base is not
    /// <see cref="object"/> needs its base registered first.</summary>
    public static void Register([DynamicallyAccessedMembers(TypeMembers.Walked)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsArray || type.ContainsGenericParameters || type == typeof(string)
            || typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || type.IsInterface)
            throw new ArgumentException($"{type.FullName} is not a plain data class or struct", nameof(type));
        lock (_gate)
        {
            if (!type.IsValueType && type.BaseType is { } b && b != typeof(object) && !_types.ContainsKey(b))
                throw new ArgumentException($"register {b.FullName} before {type.FullName}: the copy and content walk a data type's bases too", nameof(type));
            _types.TryAdd(type, new DataType(type));
        }
    }

    /// <summary>Lets content build a <c>List&lt;T&gt;</c> (a field typed as the list or one of its
    /// interfaces) and a copy make one.</summary>
    public static void RegisterList<T>()
    {
        lock (_gate) _lists.TryAdd(typeof(T), new ListMaker(static n => new List<T>(n), static l => new List<T>((List<T>)l)));
    }

    // Content writes these as lists too (layers, states, keys...).
    private static void RegisterWithList<[DynamicallyAccessedMembers(TypeMembers.Walked)] T>()
    {
        Register(typeof(T));
        RegisterList<T>();
    }

    /// <summary>Lets content build a <c>Dictionary&lt;TKey, TValue&gt;</c> and a copy make one.</summary>
    public static void RegisterDictionary<TKey, TValue>() where TKey : notnull
    {
        lock (_gate) _dictionaries.TryAdd((typeof(TKey), typeof(TValue)), static () => new Dictionary<TKey, TValue>());
    }

    /// <summary>Whether <paramref name="type"/> is registered plain data.</summary>
    public static bool IsRegistered(Type type)
    {
        lock (_gate) return _types.ContainsKey(type);
    }

    internal static DataType? Find(Type type)
    {
        lock (_gate) return _types.GetValueOrDefault(type);
    }

    internal static DataType[] All
    {
        get { lock (_gate) return _types.Values.ToArray(); }
    }

    /// <summary>A new list of <paramref name="elementType"/>; null when such lists are not registered.</summary>
    internal static IList? NewList(Type elementType, int capacity)
    {
        lock (_gate) return _lists.TryGetValue(elementType, out var m) ? m.Create(capacity) : null;
    }

    /// <summary>A copy of a <c>List&lt;T&gt;</c> of values, made without boxing each element.</summary>
    internal static object? CopyList(object list)
    {
        var elementType = list.GetType().GetGenericArguments()[0];
        lock (_gate) return _lists.TryGetValue(elementType, out var m) ? m.Copy(list) : null;
    }

    internal static IDictionary? NewDictionary(Type keyType, Type valueType)
    {
        lock (_gate) return _dictionaries.TryGetValue((keyType, valueType), out var make) ? make() : null;
    }

    private sealed record ListMaker(Func<int, IList> Create, Func<object, object> Copy);
}

/// <summary>A registered data type, kept with what the member walk needs of it.</summary>
internal sealed class DataType([DynamicallyAccessedMembers(TypeMembers.Walked)] Type type)
{
    [DynamicallyAccessedMembers(TypeMembers.Walked)]
    public Type Type { get; } = type;
}
