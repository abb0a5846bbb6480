namespace PorterRun.Engine;

/// <summary>
/// Named layers (at most 32) and masks. The engine knows only its own few; a game registers its
/// layers by name at start-up (<see cref="Register"/>), before content that names them is read, so
/// content and code agree on the index of a name without any configuration file.
/// </summary>
public static class Layers
{
    public const int MaxLayers = 32;
    public const int Default = 0;

    // The engine's own layers come first; registered layers fill the free slots in the order they
    // are registered. Replaced whole on a change, so readers need no lock.
    private static string?[] _slots = BuiltIn();
    private static string[] _names = Defined(_slots);
    private static readonly Lock Gate = new();

    private static string?[] BuiltIn()
    {
        var slots = new string?[MaxLayers];
        slots[Default] = "Default";
        slots[1] = "UI";
        return slots;
    }

    private static string[] Defined(string?[] slots) => slots.Where(n => n is not null).ToArray()!;

    /// <summary>
    /// Makes the named layers known and returns the index of the last one. A name already known
    /// keeps its index, so registering twice (two hosts, a test and the game) is harmless.
    /// </summary>
    public static int Register(params string[] names)
    {
        int last = -1;
        lock (Gate)
        {
            var slots = _slots;
            foreach (var name in names)
            {
                if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(names));
                int at = Array.IndexOf(slots, name);
                if (at < 0)
                {
                    at = Array.IndexOf(slots, null);
                    if (at < 0) throw new InvalidOperationException($"cannot add layer \"{name}\": all {MaxLayers} layers are in use");
                    if (slots == _slots) slots = (string?[])slots.Clone();
                    slots[at] = name;
                }
                last = at;
            }
            if (slots != _slots)
            {
                _names = Defined(slots);
                _slots = slots;
            }
        }
        return last;
    }

    /// <summary>Index of a named layer; throws for an unknown name so a typo in content is caught.</summary>
    public static int NameToLayer(string name)
    {
        int i = TryNameToLayer(name);
        if (i < 0) throw new ArgumentException($"unknown layer \"{name}\" (layers: {string.Join(", ", Names)})", nameof(name));
        return i;
    }

    /// <summary>Index of a named layer, or -1 when there is none.</summary>
    public static int TryNameToLayer(string name) => Array.IndexOf(_slots, name);

    public static string LayerToName(int layer) =>
        layer >= 0 && layer < MaxLayers && _slots[layer] is { } name ? name : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }

    /// <summary>The known layer names, by index.</summary>
    public static IReadOnlyList<string> Names => _names;
}
