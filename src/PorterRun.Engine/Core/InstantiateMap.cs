namespace PorterRun.Engine;

/// <summary>During <see cref="World.Instantiate"/>: from an original object or component to its
/// copy. Valid only during the call that hands it over: the world reuses it for the next copy.</summary>
public sealed class InstantiateMap
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
    // Plain-data objects already copied, so two fields sharing one object share its copy.
    private Dictionary<object, object>? _plain;
    internal Dictionary<object, object> Plain => _plain ??= new(ReferenceEqualityComparer.Instance);
    internal bool TryGetPlain(object original, out object? copy)
    {
        copy = null;
        return _plain is not null && _plain.TryGetValue(original, out copy);
    }

    internal void Clear()
    {
        Map.Clear();
        _plain?.Clear();
    }

    /// <summary>The copy of <paramref name="original"/> when it is part of the copied tree; otherwise the original.</summary>
    public T? Remap<T>(T? original) where T : EngineObject =>
        original is not null && Map.TryGetValue(original, out var copy) ? (T)copy : original;
}
