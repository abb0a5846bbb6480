/*
 * Dispatches on the target type, not on the JSON: Read picks one reader for the member's type, and
 * that reader checks that the JSON has the kind it needs. Arrays, lists and dictionaries call Read
 * again for their items, while plain objects go through ReadObject and ApplyMembers, which calls
 * Read for each named member. A RefScope travels down with the calls and narrows at each level,
 * deciding whether an "@" node reference is still allowed. Failures travel the other way: a reader
 * throws without a path, and each enclosing level adds its index or member name as the exception
 * passes. The only state kept between calls is the cache of subtype lookups.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace PorterRun.Engine.Content;

/// <summary>
/// Turns JSON values into the typed values of component and plain-object members: numbers,
/// bools, strings, enums by name, vectors as arrays, rotations as Euler degrees, colours as hex,
/// lists, arrays, dictionaries, nested objects and references to nodes, components, assets and
/// templates. Every mismatch is a <see cref="ValueException"/> naming what was expected.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Keyed by declared type and written name, because the same name can fit one declared type and
    /// not another. A lookup that fails is cached as null too, so data types must be registered
    /// before the first value that names them is read.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), DataType?> _subtypes = new();

    /// <summary>
    /// The order of the tests matters: simple values come first, then null, then engine references
    /// and assets, then collections, and plain objects take what is left. A null result means the
    /// JSON held null for a type that accepts it.
    /// </summary>
    public static object? Read(JsonElement e, Type t, RefScope scope, IReferenceScope refs)
    {
        // Unwrapping first lets the tests below see the real type. An int? given null stops here,
        // while an int? given 5 goes on as int and returns a boxed int, which also fits the
        // nullable member.
        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            t = underlying;
        }
        // Has to come before the IEnumerable test further down, since string is itself an
        // IEnumerable and would be refused there.
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        }
        if (t == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        }
        if (t.IsEnum) return ReadEnum(e, t);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t);
        if (t == typeof(Vector2)) { var f = ReadFloats(e, 2, "[x, y]"); return new Vector2(f[0], f[1]); }
        // Vector3 is the one vector type held to the spatial limit; Vector2 and Vector4 only need
        // finite numbers.
        if (t == typeof(Vector3)) { var f = ReadFloats(e, 3, "[x, y, z]"); CheckSpatial(e, f); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = ReadFloats(e, 4, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            // Three numbers, not four: the raw components of a quaternion are refused by the
            // length check in ReadFloats.
            var f = ReadFloats(e, 3, "Euler degrees [x, y, z]");
            return EulerAngles.ToQuaternion(f[0], f[1], f[2]);
        }
        if (t == typeof(Color)) return ReadColor(e);

        // One null rule for all the types below: a reference type is cleared to null, a struct is
        // an error. It runs before the type is examined further, so null is accepted even for a
        // class that could not be built from content.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? throw Expected(Describe(t), e) : null;

        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadEngineReference(e, t, scope, refs);
        if (typeof(Asset).IsAssignableFrom(t)) return ReadAssetReference(e, t, refs);
        if (t.IsArray) return ReadArray(e, t, scope, refs);
        if (ListElementType(t) is { } elementType) return ReadList(e, elementType, scope, refs);
        // No scope is passed on, because dictionary values are read as Nested wherever the
        // dictionary stands.
        if (DictionaryTypes(t) is { } kv) return ReadDictionary(e, kv.key, kv.value, refs);
        // Must stay after the list and dictionary tests, as those types are IEnumerable as well.
        // What is caught here is the rest, such as a HashSet or a class derived from List, which
        // would otherwise be treated as a plain object.
        if (t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || typeof(IEnumerable).IsAssignableFrom(t))
            throw new ValueException($"members of type {Describe(t)} cannot be set from content");
        return ReadObject(e, t, refs);
    }

    /// <summary>Sets the members named in <paramref name="obj"/> on <paramref name="target"/>,
    /// skipping <paramref name="skip"/> (the "type" key).</summary>
    public static void ApplyMembers(object target, [DynamicallyAccessedMembers(TypeMembers.Walked)] Type type,
        JsonElement obj, RefScope memberScope, IReferenceScope refs, string? skip)
    {
        // Members are set one at a time in the order of the JSON, so setters run in that order and
        // a name given twice ends with its last value. When a member fails, the ones before it
        // have already been set on the target.
        var plan = MemberPlan.For(type);
        foreach (var p in obj.EnumerateObject())
        {
            if (skip is not null && p.NameEquals(skip)) continue;
            if (!plan.TryGetValue(p.Name, out var slot))
                throw new ValueException($"{type.Name} has no public field or settable property \"{p.Name}\"{Hint(plan, p.Name)}", p.Name);
            // These two kinds of access are refused before the value is read, so no reference is
            // resolved or asset loaded for a member that cannot take it. Other kinds leave the
            // switch and are set below.
            switch (slot.Access)
            {
                case MemberAccess.NotCopied:
                    throw new ValueException($"{type.Name}.{p.Name} is runtime state ([NotCopied]) and cannot be set from content", p.Name);
                case MemberAccess.ReadOnly:
                    throw new ValueException($"{type.Name}.{p.Name} is read-only", p.Name);
            }
            object? value;
            // Adds this member to the path. If "speed" is wrong in the first item of "states", the
            // path grows from "speed" to "[0].speed" in ReadList and to "states[0].speed" here.
            try { value = Read(p.Value, slot.Type, memberScope, refs); }
            catch (ValueException ex) { throw ex.Under(p.Name); }
            try { slot.Set(target, value); }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                // A setter called through reflection has its own exception wrapped in a
                // TargetInvocationException, whose message says nothing useful, so the inner one
                // is reported when there is one.
                var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
                throw new ValueException($"setting {type.Name}.{p.Name} failed: {inner.Message}", p.Name);
            }
        }
    }

    private static string Hint(Dictionary<string, MemberSlot> plan, string name)
    {
        // Looks for a member whose name differs only in case, so "Speed" can be answered with
        // "speed". Other misspellings get no hint.
        var like = plan.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        return like is null ? "" : $" (did you mean \"{like}\"?)";
    }

    private static object ReadEnum(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected($"a name of {t.Name} ({string.Join(", ", Enum.GetNames(t))})", e);
        var s = e.GetString()!;
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum may combine names: "A, B" becomes "A" and "B", while for an ordinary
        // enum the whole text has to be one name. An empty part, as in "A,", matches no name and
        // is refused.
        var parts = flags ? s.Split(',', StringSplitOptions.TrimEntries) : [s];
        var names = Enum.GetNames(t);
        // Enum.Parse also accepts numbers such as "3", so each part is compared with the names
        // first. The comparison is case-sensitive.
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0)
                throw new ValueException($"\"{part}\" is not a name of {t.Name} ({string.Join(", ", names)})");
        return Enum.Parse(t, s);
    }

    private static object ReadNumber(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e);
        // Each arm boxes its own exact type, so a byte member receives a boxed byte and not an
        // int; null stands for a number that does not fit. The finite checks are needed because a
        // number such as 1e400 can parse as infinity instead of failing.
        object? v = Type.GetTypeCode(t) switch
        {
            TypeCode.Single => e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            _ => throw new ValueException($"members of type {t.Name} cannot be set from content"),
        };
        // For a byte member, both 300 and 1.5 leave v null and are reported as not being a whole
        // number in the range of byte. Fractional types get the shorter message, since only the
        // range can be wrong there.
        return v ?? throw new ValueException(t == typeof(float) || t == typeof(double) || t == typeof(decimal)
            ? $"{e.GetRawText()} is out of the range of {Describe(t)}"
            : $"{e.GetRawText()} is not a whole number in the range of {Describe(t)}");
    }

    /// <summary>The largest coordinate, size or scale a content file may give: a level is a few
    /// hundred metres long, and larger values only break the physics and the drawing.</summary>
    public const float MaxSpatial = 100_000f;

    /// <summary>Positions, sizes and scales are [x, y, z]; each must lie within ±<see cref="MaxSpatial"/>.</summary>
    internal static void CheckSpatial(JsonElement e, ReadOnlySpan<float> values)
    {
        // The limit itself is allowed: 100000 passes and 100001 fails. NaN would pass this
        // comparison, so callers must hand in finite numbers, as ReadFloats does.
        foreach (var v in values)
            if (MathF.Abs(v) > MaxSpatial)
                throw new ValueException(FormattableString.Invariant(
                    $"{e.GetRawText()} is outside the range of a position, size or scale (-{MaxSpatial}..{MaxSpatial})"));
    }

    private static float[] ReadFloats(JsonElement e, int count, string shape)
    {
        // The length must match exactly; missing components are not filled in and extra ones are
        // not dropped.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Expected(shape, e);
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad item is reported against the whole array, so [1, "a", 3] gives "expected [x,
            // y, z], got an array of 3" with no index in the path.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Expected(shape, e);
            result[i++] = f;
        }
        return result;
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        var s = e.GetString()!;
        if (!s.StartsWith('#')) throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        // Turned into a ValueException so that the levels above can add the member path; they
        // catch no other type.
        try { return Color.FromHex(s); }
        catch (FormatException ex) { throw new ValueException(ex.Message); }
    }

    private static object? ReadEngineReference(JsonElement e, Type t, RefScope scope, IReferenceScope refs)
    {
        // True for SceneObject and for its base types, so a member declared as such a base
        // receives the node itself unless a component type is written after a colon.
        bool wantsObject = t.IsAssignableFrom(typeof(SceneObject));
        string what = wantsObject ? "a node reference (\"@path\") or a template path" : $"a reference to a {t.Name} (\"@path\" or a template path)";
        if (e.ValueKind != JsonValueKind.String) throw Expected(what, e);
        var s = e.GetString()!;
        if (s.StartsWith('@'))
        {
            // Only "@" references depend on the scope. A template path is still accepted inside
            // nested objects and dictionaries.
            if (scope == RefScope.Nested)
                throw new ValueException($"node reference \"{s}\" is not allowed here: only component fields and their lists and arrays may refer to nodes (nested objects and dictionaries are shared by every copy, so their references could not follow a copy)");
            var body = s[1..];
            string? typeName = null;
            int colon = body.IndexOf(':');
            if (colon >= 0) { typeName = body[(colon + 1)..]; body = body[..colon]; }
            var node = refs.ResolveNode(body);
            if (typeName is null && wantsObject) return node;
            var componentType = t;
            if (typeName is not null)
            {
                componentType = FindComponentType(typeName);
                if (!t.IsAssignableFrom(componentType))
                    throw new ValueException($"{componentType.Name} does not fit a member of type {t.Name}");
            }
            // Without a written type name the member's own type is looked up on the node. An empty
            // path would leave the message without a name, so the node's own name is used instead.
            return node.GetComponent(componentType)
                ?? throw new ValueException($"node \"{(body.Length == 0 ? node.Name : body)}\" has no {componentType.Name} component");
        }
        // Without "@" the text is a content path, and the result is the loaded template itself or
        // a component on it, not a node of the scene being read.
        var loaded = refs.LoadReference(s) ?? throw new ValueException($"nothing at content path \"{s}\"");
        if (loaded is not SceneObject template)
            throw new ValueException($"content path \"{s}\" holds a {loaded.GetType().Name}, not a template");
        if (wantsObject) return template;
        return template.GetComponent(t) ?? throw new ValueException($"template \"{s}\" has no {t.Name} on its root");
    }

    [return: DynamicallyAccessedMembers(Component.Reflected)]
    internal static Type FindComponentType(string name)
    {
        Type? type;
        // The registry reports some names by throwing ArgumentException and others by returning
        // null; both end as a ValueException, the second with the closest known name if there is
        // one.
        try { type = ComponentRegistry.Find(name); }
        catch (ArgumentException ex) { throw new ValueException(ex.Message); }
        if (type is not null) return type;
        var like = ComponentRegistry.NamesLike(name);
        throw new ValueException($"unknown component type \"{name}\"" +
            (like.Length > 0 ? $" (did you mean \"{like[0]}\"?)" : " (is it registered with ComponentRegistry?)"));
    }

    private static object? ReadAssetReference(JsonElement e, Type t, IReferenceScope refs)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected($"a content path to a {t.Name}", e);
        var s = e.GetString()!;
        if (s.StartsWith('@')) throw new ValueException($"\"{s}\" is a node reference, but a {t.Name} is loaded by content path");
        // Sprites have their own loader, so this test must come before the general one, which
        // checks the type of whatever the path holds.
        if (t == typeof(Sprite)) return refs.LoadSprite(s) ?? throw new ValueException($"no sprite at content path \"{s}\"");
        var loaded = refs.LoadReference(s) ?? throw new ValueException($"nothing at content path \"{s}\"");
        return t.IsInstanceOfType(loaded) ? loaded
            : throw new ValueException($"content path \"{s}\" holds a {KindOf(loaded)}, not a {t.Name}");
    }

    private static string KindOf(object o) => o is SceneObject ? "template" : o.GetType().Name;

    private static Array ReadArray(JsonElement e, Type t, RefScope scope, IReferenceScope refs)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
        var elementType = t.GetElementType()!;
        var result = Array.CreateInstanceFromArrayType(t, e.GetArrayLength());
        // The scope narrows by one step per collection: items of a component's own array are
        // FieldCollection and may hold "@" references, but in an array of arrays the inner items
        // are Nested and may not.
        var inner = scope == RefScope.Field ? RefScope.FieldCollection : RefScope.Nested;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try { result.SetValue(Read(item, elementType, inner, refs), i); }
            catch (ValueException ex) { throw ex.At(i); }
            i++;
        }
        return result;
    }

    private static IList ReadList(JsonElement e, Type elementType, RefScope scope, IReferenceScope refs)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
        // A null here means the element type has no registered list. The same list type is built
        // whether the member is declared as List or as one of the interfaces accepted by
        // ListElementType.
        var result = DataTypes.NewList(elementType, e.GetArrayLength())
            ?? throw new ValueException($"lists of {Describe(elementType)} cannot be set from content (List<{elementType.Name}> is not registered with DataTypes.RegisterList)");
        var inner = scope == RefScope.Field ? RefScope.FieldCollection : RefScope.Nested;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try { result.Add(Read(item, elementType, inner, refs)); }
            catch (ValueException ex) { throw ex.At(i); }
            i++;
        }
        return result;
    }

    private static IDictionary ReadDictionary(JsonElement e, Type keyType, Type valueType, IReferenceScope refs)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected("an object", e);
        var result = DataTypes.NewDictionary(keyType, valueType)
            ?? throw new ValueException($"dictionaries of {Describe(keyType)} to {Describe(valueType)} cannot be set from content (not registered with DataTypes.RegisterDictionary)");
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                object key;
                // JSON keys are text, so they are converted by key type: enum keys need one exact
                // name, and whole numbers may have a sign but no spaces or separators. "-3" is
                // accepted, "1,000" is not.
                if (keyType == typeof(string)) key = p.Name;
                else if (keyType.IsEnum)
                    key = Array.IndexOf(Enum.GetNames(keyType), p.Name) >= 0 ? Enum.Parse(keyType, p.Name)
                        : throw new ValueException($"key \"{p.Name}\" is not a name of {keyType.Name}");
                else key = int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
                        : throw new ValueException($"key \"{p.Name}\" is not a whole number");
                // The indexer replaces where Add would throw, so for a repeated key the last value
                // wins. That includes int keys written differently, such as "1" and "01".
                result[key] = Read(p.Value, valueType, RefScope.Nested, refs);
            }
            catch (ValueException ex) { throw ex.Under(p.Name); }
        }
        return result;
    }

    private static object ReadObject(JsonElement e, Type t, IReferenceScope refs)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected($"an object ({Describe(t)})", e);
        var declared = DataTypes.Find(t)
            ?? throw new ValueException($"members of type {Describe(t)} cannot be set from content ({t.Name} is not registered with DataTypes)");
        var concrete = declared;
        string? skip = null;
        // "type" selects a subtype only when the declared type has no member of that name;
        // otherwise it is an ordinary member and is set like the others. The test looks at the
        // declared type, because the concrete one is not known yet.
        if (e.TryGetProperty("type", out var typeElement) && !MemberPlan.For(declared.Type).ContainsKey("type"))
        {
            if (typeElement.ValueKind != JsonValueKind.String) throw new ValueException("\"type\" must be a type name", "type");
            concrete = FindSubtype(t, typeElement.GetString()!);
            skip = "type";
        }
        var type = concrete.Type;
        // FindSubtype returns concrete types only, so this catches a declared type that is used as
        // it stands.
        if (type.IsAbstract || type.IsInterface)
            throw new ValueException($"{t.Name} is abstract: name the concrete type with \"type\"");
        // Structs are exempt: the activator can create them without a declared constructor. For
        // classes a private parameterless constructor is enough.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ValueException($"{type.Name} has no parameterless constructor and cannot be built from content");
        object instance;
        try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException ex) { throw new ValueException($"constructing {type.Name} failed: {ex.InnerException?.Message}"); }
        // A struct is held here as a boxed object, and the members are set on that same box before
        // it is returned. Nested keeps "@" references out of the whole object, at any depth.
        ApplyMembers(instance, type, e, RefScope.Nested, refs, skip);
        return instance;
    }

    /// <summary>A concrete registered data type assignable to <paramref name="declared"/>, by short or full name.</summary>
    private static DataType FindSubtype(Type declared, string name)
    {
        var found = _subtypes.GetOrAdd((declared, name), static key =>
        {
            var (declared, name) = key;
            var matches = DataTypes.All
                .Where(d => (d.Type.Name == name || d.Type.FullName == name) && declared.IsAssignableFrom(d.Type) && !d.Type.IsAbstract && !d.Type.IsInterface)
                .ToList();
            // Two matches count as none, since choosing one would depend on registration order. If
            // two namespaces each have a fitting Door, "Door" is refused and the full name has to
            // be written.
            return matches.Count == 1 ? matches[0] : null;
        });
        return found ?? throw new ValueException($"\"{name}\" is not a single known concrete type that fits {declared.Name}", "type");
    }

    private static Type? ListElementType(Type t)
    {
        // Compares the generic definition itself, so only these exact types count as lists; a type
        // that merely implements one of the interfaces does not.
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    private static (Type key, Type value)? DictionaryTypes(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        var args = t.GetGenericArguments();
        // Throws instead of returning null, so that an unsupported key type is named in the
        // message and does not fall through to the general refusal in Read.
        if (args[0] != typeof(string) && args[0] != typeof(int) && !args[0].IsEnum)
            throw new ValueException($"dictionaries keyed by {args[0].Name} cannot be set from content (keys: text, whole numbers or enum names)");
        return (args[0], args[1]);
    }

    private static ValueException Expected(string what, JsonElement got) => new($"expected {what}, got {DescribeJson(got)}");

    internal static string DescribeJson(JsonElement e)
    {
        string raw = e.GetRawText();
        // Keeps messages short: 37 characters and three dots make 40. The raw text of a string
        // includes its quotes, so a shortened one shows no closing quote.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.String => $"the string {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => raw,
            JsonValueKind.Null => "null",
            JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
            JsonValueKind.Object => "an object",
            _ => raw,
        };
    }

    /// <summary>
    /// Gives the C# keyword for common types, so messages say "float" and not "Single"; the others
    /// keep their .NET name.
    /// </summary>
    private static string Describe(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Int32 => "int",
        TypeCode.Int64 => "long",
        TypeCode.Int16 => "short",
        TypeCode.Byte => "byte",
        TypeCode.Boolean => "bool",
        _ => t.Name,
    };
}
