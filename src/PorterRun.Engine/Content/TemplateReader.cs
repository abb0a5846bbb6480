/*
 * Turns the parsed JSON of one template into detached scene nodes and queues the work that needs
 * the whole tree. Read drives it: BuildNode recurses through the nodes, AddComponent attaches
 * components with no values yet, and two pending lists carry their JSON to the second pass. There
 * ValueReader fills the members and calls back through IReferenceScope for nodes, assets and
 * sprites. Placing or referring to another template goes through the library, so other files may
 * be read before this one is done. The lists and _root are not reset, so a reader serves a single
 * Read call.
 */
using System.Numerics;
using System.Text.Json;

namespace PorterRun.Engine.Content;

/// <summary>
/// Builds one template file into a detached tree, in two passes: first every node (placed
/// templates copied in) and every component, then every component's field values and the
/// overrides of placed templates, so a reference may point at any node of the file, earlier or
/// later. Node references ("@a/b") are paths of names below the file's root.
/// </summary>
internal sealed class TemplateReader : IReferenceScope
{
    /// <summary>
    /// A key outside this list is an error, so a new node key must be added here as well as handled
    /// in BuildNode.
    /// </summary>
    private static readonly string[] _nodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    private readonly ContentLibrary _library;
    private readonly string _file;
    /// <summary>
    /// The node path is stored beside the JSON because the second pass needs it for its error
    /// messages.
    /// </summary>
    private readonly List<(Component component, JsonElement json, string nodePath)> _pendingComponents = new();
    private readonly List<(SceneObject placed, JsonElement json, string nodePath)> _pendingOverrides = new();
    /// <summary>
    /// Null during the whole first pass: it is assigned only once BuildNode has returned the
    /// finished root.
    /// </summary>
    private SceneObject? _root;

    public TemplateReader(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
    }

    /// <summary>Reads the file's root node. <paramref name="rootReady"/> is told the root as soon
    /// as it exists, before any field is resolved, so templates this one refers to may refer back.</summary>
    public SceneObject Read(JsonElement json, string defaultName, Action<SceneObject> rootReady)
    {
        _root = BuildNode(json, null, null, defaultName, rootReady);
        foreach (var (component, body, nodePath) in _pendingComponents)
        {
            // The body still holds the "type" key that AddComponent used, hence the last argument.
            // A ValueException is a bad value in this file and gets this file's position; a
            // ContentException comes from content the value refers to and keeps its own position.
            try { ValueReader.ApplyMembers(component, component.GetType(), body, RefScope.Field, this, "type"); }
            catch (ValueException ex) { throw Error(ex.Problem, nodePath, component.GetType().Name, ex.Path); }
            catch (ContentException ex) { throw Referred(ex, nodePath, component.GetType().Name); }
        }
        // Overrides run last, so when one targets a component that this file itself added to the
        // placed node, the override's values are the ones that stay.
        foreach (var (placed, body, nodePath) in _pendingOverrides) ApplyOverrides(placed, body, nodePath);
        return _root;
    }

    /// <summary>
    /// Builds a node and, depth first, everything below it. The root is the call with parent and
    /// parentPath null; only it gets a defaultName and rootReady. Keys that are absent change
    /// nothing, so a placed copy keeps what it came with.
    /// </summary>
    private SceneObject BuildNode(JsonElement json, SceneObject? parent, string? parentPath, string? defaultName, Action<SceneObject>? rootReady)
    {
        // This path is for messages only and, unlike a node reference, starts with the root's
        // name. Until a child's name is known it ends in "?": an unnamed child of "level3" is
        // reported as "level3/?".
        string pathHere = parentPath is null ? defaultName ?? "" : parentPath + "/?";
        if (json.ValueKind != JsonValueKind.Object)
            throw Error($"a node must be an object, got {ValueReader.DescribeJson(json)}", parentPath ?? pathHere);

        string? name = null;
        if (json.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind != JsonValueKind.String || nameElement.GetString() is not { Length: > 0 } n)
                throw Error("\"name\" must be a non-empty string", pathHere, field: "name");
            // The slash separates names in references and override keys, so Descend could never
            // reach a node with one in its name.
            if (n.Contains('/')) throw Error($"node name \"{n}\" may not contain '/'", pathHere, field: "name");
            name = n;
        }
        if (parentPath is not null && name is not null) pathHere = parentPath + "/" + name;
        else if (parentPath is null && name is not null) pathHere = name;

        // Checked after the name is read, so that the message can name the node.
        foreach (var p in json.EnumerateObject())
            if (Array.IndexOf(_nodeKeys, p.Name) < 0)
                throw Error($"unknown node key \"{p.Name}\" (node keys: {string.Join(", ", _nodeKeys)})", pathHere, field: p.Name);

        SceneObject node;
        if (json.TryGetProperty("template", out var templateElement))
        {
            if (templateElement.ValueKind != JsonValueKind.String)
                throw Error($"\"template\" must be a content path, got {ValueReader.DescribeJson(templateElement)}", pathHere, field: "template");
            SceneObject nested;
            // Errors that LoadForPlacement raises itself already name this file and node and pass
            // through. Those from inside the placed file keep their own position and gain a note
            // of who placed it; with deeper nesting, each placing file adds its note.
            try { nested = _library.LoadForPlacement(templateElement.GetString()!, _file, pathHere); }
            catch (ContentException ex) when (ex.File != _file)
            {
                throw new ContentException(ex.Problem + $" (placed by {_file}, node \"{pathHere}\")",
                    ex.File, ex.NodePath, ex.Component, ex.Field, ex.Line, ex.Column, ex);
            }
            // The loaded template is cached and shared, so the name, tag, children and overrides
            // set from here on must go to a copy.
            node = World.CopyDetached(nested);
            // A placed copy keeps the template's name, but a file whose root places a template (a
            // variant) is named after its file like any other root.
            if (name is null && parentPath is null && defaultName is not null) name = defaultName;
            if (name is not null) node.Name = name;
            // An unnamed placement takes its name from the copy, so "level3/?" becomes, say,
            // "level3/Door" in later messages.
            pathHere = parentPath is null ? node.Name : parentPath + "/" + node.Name;
        }
        else
        {
            if (json.TryGetProperty("overrides", out _))
                throw Error("\"overrides\" only apply to a node that places a template", pathHere, field: "overrides");
            // Only a root may lack a name here, since it can fall back to the default one.
            if (name is null && parentPath is not null) throw Error("a node needs a \"name\"", pathHere, field: "name");
            node = SceneObject.CreateDetached(name ?? defaultName ?? "Object");
        }

        if (json.TryGetProperty("tag", out var tag))
            node.Tag = tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t ? t
                : throw Error("\"tag\" must be a non-empty string", pathHere, field: "tag");
        if (json.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind != JsonValueKind.String)
                throw Error($"\"layer\" must be a layer name, got {ValueReader.DescribeJson(layer)}", pathHere, field: "layer");
            int index = Layers.TryNameToLayer(layer.GetString()!);
            if (index < 0)
                throw Error($"unknown layer \"{layer.GetString()}\" (layers: {string.Join(", ", Layers.Names)})", pathHere, field: "layer");
            node.Layer = index;
        }
        if (json.TryGetProperty("active", out var active))
            node.SetActiveSelfRaw(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error($"\"active\" must be true or false, got {ValueReader.DescribeJson(active)}", pathHere, field: "active"),
            });
        if (json.TryGetProperty("position", out var position))
            node.LocalPosition = ReadNodeValue<Vector3>(position, pathHere, "position");
        if (json.TryGetProperty("rotation", out var rotation))
            node.LocalRotation = ReadNodeValue<Quaternion>(rotation, pathHere, "rotation");
        if (json.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                // TryGetSingle can succeed with infinity for a number that is too large, such as
                // 1e39, so finiteness is tested separately.
                if (!scale.TryGetSingle(out var s) || !float.IsFinite(s))
                    throw Error($"{scale.GetRawText()} is out of the range of float", pathHere, field: "scale");
                // A single number does not pass through ValueReader.Read as the array form does,
                // so the check is called directly. A scale of 2 then becomes (2, 2, 2).
                try { ValueReader.CheckSpatial(scale, [s]); }
                catch (ValueException ex) { throw Error(ex.Problem, pathHere, field: "scale"); }
                node.LocalScale = new Vector3(s);
            }
            else if (scale.ValueKind == JsonValueKind.Array) node.LocalScale = ReadNodeValue<Vector3>(scale, pathHere, "scale");
            else throw Error($"expected a number or [x, y, z], got {ValueReader.DescribeJson(scale)}", pathHere, field: "scale");
        }

        parent?.AddChildDetached(node);
        // Comes before components and children, because a template placed further down may refer
        // back to this root. A template placed by the root itself is loaded earlier, when there is
        // no root to give yet.
        if (parent is null) rootReady?.Invoke(node);

        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Error($"\"components\" must be an array, got {ValueReader.DescribeJson(components)}", pathHere, field: "components");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(node, c, pathHere, i++);
        }
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object)
                throw Error($"\"overrides\" must be an object, got {ValueReader.DescribeJson(overrides)}", pathHere, field: "overrides");
            // Deferred because an override may name a child listed below or refer to a node not
            // built yet.
            _pendingOverrides.Add((node, overrides, pathHere));
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error($"\"children\" must be an array, got {ValueReader.DescribeJson(children)}", pathHere, field: "children");
            // Under a placed template these join the children the copy already has; one with the
            // same name as a sibling makes references to that name ambiguous.
            foreach (var child in children.EnumerateArray()) BuildNode(child, node, pathHere, null, null);
        }
        return node;
    }

    /// <summary>
    /// Reads a transform value. Only the problem text of a ValueException is kept, as the key
    /// already says which field it is.
    /// </summary>
    private T ReadNodeValue<T>(JsonElement e, string nodePath, string key)
    {
        try { return (T)ValueReader.Read(e, typeof(T), RefScope.Nested, this)!; }
        catch (ValueException ex) { throw Error(ex.Problem, nodePath, field: key); }
    }

    /// <summary>
    /// Creates and attaches one component and queues its JSON. Until its type name is known, errors
    /// point to it by zero-based index, so the third is "components[2]".
    /// </summary>
    private void AddComponent(SceneObject node, JsonElement json, string nodePath, int index)
    {
        string field = $"components[{index}]";
        if (json.ValueKind != JsonValueKind.Object)
            throw Error($"a component must be an object, got {ValueReader.DescribeJson(json)}", nodePath, field: field);
        if (!json.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Error("a component needs a \"type\" naming its component type", nodePath, field: field);
        var typeName = typeElement.GetString()!;
        Type type;
        try { type = ValueReader.FindComponentType(typeName); }
        catch (ValueException ex) { throw Error(ex.Problem, nodePath, typeName); }
        Component component;
        // A non-public parameterless constructor is accepted. An exception thrown inside the
        // constructor arrives wrapped, so the inner message is the one reported.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            throw Error($"{type.Name} cannot be constructed: {(ex.InnerException ?? ex).Message}", nodePath, type.Name);
        }
        node.AttachComponent(component);
        _pendingComponents.Add((component, json, nodePath));
    }

    private void ApplyOverrides(SceneObject placed, JsonElement overrides, string nodePath)
    {
        foreach (var p in overrides.EnumerateObject())
        {
            // "Door" is a component of the placed root; "Blade/Cutter" one of the node "Blade" below it.
            int slash = p.Name.LastIndexOf('/');
            var below = slash < 0 ? "" : p.Name[..slash];
            // With no slash the index is -1 and the whole key is the type. "Arm/Blade/Cutter"
            // splits into the node path "Arm/Blade" and the type "Cutter".
            var typeName = p.Name[(slash + 1)..];
            var target = nodePath + (below.Length > 0 ? "/" + below : "");
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw Error($"an override must be an object of field values, got {ValueReader.DescribeJson(p.Value)}", target, typeName, "overrides");
            Component component;
            try
            {
                // The path starts at the placed node, not at the file's root; the "@" form is only
                // for messages.
                var node = Descend(placed, below, "@" + below);
                var type = ValueReader.FindComponentType(typeName);
                component = node.GetComponent(type)
                    ?? throw new ValueException($"the placed node has no {type.Name} component to override");
            }
            catch (ValueException ex) { throw Error(ex.Problem, target, typeName, "overrides"); }
            // Null because an override has its type in the key and no "type" entry in its body.
            try { ValueReader.ApplyMembers(component, component.GetType(), p.Value, RefScope.Field, this, null); }
            catch (ValueException ex) { throw Error(ex.Problem, target, component.GetType().Name, ex.Path); }
            catch (ContentException ex) { throw Referred(ex, target, component.GetType().Name); }
        }
    }

    /// <summary>
    /// Valid only in the second pass, once _root is set. The path leaves out the root's own name.
    /// </summary>
    public SceneObject ResolveNode(string path) => Descend(_root!, path, "@" + path);

    /// <summary>
    /// Follows the path one child name at a time, and each step must match exactly one child. An
    /// empty path gives the start node; "a//b" and "a/" are refused for their empty segment.
    /// </summary>
    private static SceneObject Descend(SceneObject from, string path, string shown)
    {
        if (path.Length == 0) return from;
        var node = from;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) throw new ValueException($"node reference \"{shown}\" has an empty segment");
            SceneObject? found = null;
            int count = 0;
            // The scan goes on after the first match, so that duplicates are detected and counted
            // for the message.
            for (int i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                if (child.Name != segment) continue;
                found ??= child;
                count++;
            }
            if (count == 0) throw new ValueException($"dangling node reference \"{shown}\": \"{node.Name}\" has no child named \"{segment}\"");
            if (count > 1) throw new ValueException($"ambiguous node reference \"{shown}\": \"{node.Name}\" has {count} children named \"{segment}\"");
            node = found!;
        }
        return node;
    }

    /// <summary>
    /// Gives the library's shared object, not a copy as a placement does. The library method takes
    /// no lock itself, so this must run within a load already under way.
    /// </summary>
    public object? LoadReference(string contentPath) => _library.LoadReferenceFrom(contentPath);

    public Sprite? LoadSprite(string contentPath) => _library.LoadSpriteFrom(contentPath);

    /// <summary>
    /// An empty field path becomes null, so the error names no field when the problem concerns the
    /// value as a whole.
    /// </summary>
    private ContentException Error(string problem, string nodePath, string? component = null, string? field = null) =>
        new(problem, _file, nodePath, component, string.IsNullOrEmpty(field) ? null : field);

    /// <summary>A referenced file is broken: keep its own message and say who referred to it.</summary>
    private ContentException Referred(ContentException inner, string nodePath, string component) =>
        new(inner.Problem + $" (referred to by {_file}, node \"{nodePath}\", component {component})",
            inner.File, inner.NodePath, inner.Component, inner.Field, inner.Line, inner.Column, inner);
}
