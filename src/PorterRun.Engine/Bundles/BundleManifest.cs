namespace PorterRun.Engine.Bundles;

/// <summary>
/// The list of bundles of a build and what each depends on, stored as an asset of the manifest
/// bundle. Dependency cycles are allowed: every query ends.
/// </summary>
public sealed class BundleManifest : Asset
{
    /// <summary>The name the manifest asset has in its bundle.</summary>
    public const string AssetName = "manifest";

    private readonly List<string> _bundles = new();
    private readonly Dictionary<string, string[]> _direct = new(StringComparer.Ordinal);

    /// <summary>Adds a bundle and its direct dependencies (in the order given).</summary>
    /// <returns>False when the bundle is listed already.</returns>
    internal bool Add(string bundle, string[] dependencies)
    {
        if (!_direct.TryAdd(bundle, dependencies)) return false;
        _bundles.Add(bundle);
        return true;
    }

    /// <summary>Every bundle listed, in file order.</summary>
    public string[] GetAllAssetBundles() => _bundles.ToArray();

    /// <summary>The bundles that <paramref name="bundle"/> names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundle) =>
        _direct.TryGetValue(bundle, out var d) ? (string[])d.Clone() : [];

    /// <summary>Every bundle that <paramref name="bundle"/> depends on directly or indirectly, each
    /// once: depth first, each direct dependency followed by its own, in listed order. The bundle
    /// itself is never in its list, even through a cycle. Empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        Visit(bundle);
        return result.ToArray();

        void Visit(string name)
        {
            if (!_direct.TryGetValue(name, out var deps)) return;
            foreach (var d in deps)
            {
                if (!seen.Add(d)) continue;
                result.Add(d);
                Visit(d);
            }
        }
    }
}
