using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PorterRun.Engine.Content;

/// <summary>How content may write one member of a type.</summary>
internal enum MemberAccess
{
    /// <summary>A public field or a property with a public setter: assigned.</summary>
    Assign,
    /// <summary>A public read-only field holding a list made by the constructor: refilled.</summary>
    FillList,
    /// <summary>Runtime state (<see cref="NotCopiedAttribute"/>): refused.</summary>
    NotCopied,
    /// <summary>Public but without a setter: refused.</summary>
    ReadOnly,
}

internal sealed class MemberSlot
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required MemberAccess Access { get; init; }
    public required MemberInfo Member { get; init; }

    public void Set(object target, object? value)
    {
        switch (Member)
        {
            case FieldInfo f when Access == MemberAccess.FillList:
            {
                var list = (IList?)f.GetValue(target) ?? throw new InvalidOperationException($"{Name} is null after construction");
                list.Clear();
                foreach (var item in (IEnumerable)value!) list.Add(item);
                break;
            }
            case FieldInfo f: f.SetValue(target, value); break;
            case PropertyInfo p: p.SetValue(target, value); break;
        }
    }
}

/// <summary>The public members of a type that content can name, cached per type: loading reflects
/// over a type once, not on every node. Built from the type's <see cref="TypeMembers"/>.</summary>
internal static class MemberPlan
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> _plans = new();

    public static Dictionary<string, MemberSlot> For([DynamicallyAccessedMembers(TypeMembers.Walked)] Type type) =>
        _plans.TryGetValue(type, out var plan) ? plan : _plans.GetOrAdd(type, Build(TypeMembers.Of(type)));

    private static Dictionary<string, MemberSlot> Build(TypeMembers members)
    {
        var slots = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with "new" resolves to the derived one.
        foreach (var m in members.Members)
        {
            if (slots.ContainsKey(m.Name)) continue;
            switch (m)
            {
                case FieldInfo { IsPublic: true } f:
                {
                    MemberAccess access;
                    if (f.IsDefined(typeof(NotCopiedAttribute), false)) access = MemberAccess.NotCopied;
                    else if (!f.IsInitOnly) access = MemberAccess.Assign;
                    else access = IsFillableList(f.FieldType) ? MemberAccess.FillList : MemberAccess.ReadOnly;
                    slots[f.Name] = new MemberSlot { Name = f.Name, Type = f.FieldType, Access = access, Member = f };
                    break;
                }
                case PropertyInfo p:
                {
                    var access = p.SetMethod is { IsPublic: true } ? MemberAccess.Assign : MemberAccess.ReadOnly;
                    slots[p.Name] = new MemberSlot { Name = p.Name, Type = p.PropertyType, Access = access, Member = p };
                    break;
                }
            }
        }
        return slots;
    }

    private static bool IsFillableList(Type t) =>
        !t.IsArray && typeof(IList).IsAssignableFrom(t) && t.IsGenericType;

}
