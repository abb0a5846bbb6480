namespace PorterRun.Engine;

/// <summary>
/// Named layers (at most 32) and masks. The names are fixed for the process, so content and
/// code agree on the index of "ground" without any configuration file.
/// </summary>
public static class Layers
{
    private static readonly string[] _names =
    [
        "Default", "TransparentFX", "Ignore Raycast", "ground", "Water", "UI", "footlog", "pond",
        "throwTrigger", "Player", "ragdoll", "packet",
    ];

    public const int Default = 0;

    /// <summary>Index of a named layer; throws for an unknown name so a typo in content is caught.</summary>
    public static int NameToLayer(string name)
    {
        int i = Array.IndexOf(_names, name);
        if (i < 0) throw new ArgumentException($"unknown layer \"{name}\"", nameof(name));
        return i;
    }

    /// <summary>Index of a named layer, or -1 when there is none.</summary>
    public static int TryNameToLayer(string name) => Array.IndexOf(_names, name);

    public static string LayerToName(int layer) =>
        layer >= 0 && layer < _names.Length ? _names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }

    public static IReadOnlyList<string> Names => _names;
}
