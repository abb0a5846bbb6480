using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PorterRun.Engine;

/// <summary>
/// The instance fields and public properties of a type, most derived first (per type: its fields,
/// then its properties), walked once and cached. The one walk both content loading (what a file
/// may set) and <see cref="World.Instantiate"/> (what a copy takes over) read. Only annotated
/// types reach it (components through <see cref="Component"/>'s annotation, data types through
/// <see cref="DataTypes"/>), so a trimmed or ahead-of-time compiled build keeps what it reads.
/// </summary>
internal sealed class TypeMembers
{
    internal const DynamicallyAccessedMemberTypes Walked =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private static readonly ConcurrentDictionary<Type, TypeMembers> _walked = new();

    /// <summary>Fields and properties in walk order.</summary>
    public MemberInfo[] Members { get; }

    /// <summary>The fields alone, in walk order.</summary>
    public FieldInfo[] Fields { get; }

    public static TypeMembers Of([DynamicallyAccessedMembers(Walked)] Type type) =>
        _walked.TryGetValue(type, out var found) ? found : _walked.GetOrAdd(type, new TypeMembers(type));

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base of a component is a component, covered by Component's own annotation; a data type's bases are registered with it (DataTypes.Register refuses one whose base is not).")]
    private TypeMembers([DynamicallyAccessedMembers(Walked)] Type type)
    {
        var members = new List<MemberInfo>();
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            members.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.GetIndexParameters().Length == 0) members.Add(p);
        }
        Members = members.ToArray();
        Fields = members.OfType<FieldInfo>().ToArray();
    }
}
