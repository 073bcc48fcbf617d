using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// The list of all bundles and their direct dependencies, kept in its own bundle (the platform's
/// manifest bundle). Dependency lists are answered in the manifest's order of bundles.
/// </summary>
public sealed class AssetBundleManifest
{
    /// <summary>The asset name of the manifest inside its bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly List<string> bundles = [];
    private readonly Dictionary<string, string[]> dependencies = new(StringComparer.Ordinal);

    public AssetBundleManifest(string name, IEnumerable<(string Id, IEnumerable<string> Dependencies)> entries)
    {
        Name = name ?? "";
        foreach (var (id, direct) in entries)
        {
            if (dependencies.ContainsKey(id)) continue;
            bundles.Add(id);
            dependencies[id] = direct.Where(d => d != id).Distinct(StringComparer.Ordinal).ToArray();
        }
    }

    public string Name { get; }

    public IReadOnlyList<string> GetAllAssetBundles() => bundles;

    public string[] GetDirectDependencies(string bundleId) =>
        dependencies.TryGetValue(bundleId, out var direct) ? [.. direct] : [];

    /// <summary>Every bundle the bundle needs, directly or through others, without itself; in manifest order.</summary>
    public string[] GetAllDependencies(string bundleId)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleId };
        var queue = new Queue<string>(GetDirectDependencies(bundleId));
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (!seen.Add(next)) continue;
            found.Add(next);
            foreach (var further in GetDirectDependencies(next)) queue.Enqueue(further);
        }
        // Bundles the manifest does not list keep the order they were found in, after the listed ones.
        return found.OrderBy(id => bundles.IndexOf(id) is var index and >= 0 ? index : int.MaxValue).ToArray();
    }

    internal static AssetBundleManifest? Parse(string json, string name, string source)
    {
        try
        {
            var document = JsonSerializer.Deserialize<ManifestDocument>(json, AssetBundle.JsonOptions);
            var entries = new List<(string, IEnumerable<string>)>();
            foreach (var bundle in document?.Bundles ?? [])
            {
                if (string.IsNullOrEmpty(bundle.Id))
                {
                    Log.Error($"[AssetBundleManifest] {source} lists a bundle without an id; skipped");
                    continue;
                }
                entries.Add((bundle.Id, (bundle.Dependencies ?? []).Where(d => !string.IsNullOrEmpty(d))));
            }
            return new AssetBundleManifest(name, entries);
        }
        catch (JsonException exception)
        {
            Log.Error($"[AssetBundleManifest] Could not read {source}: {exception.Message}");
            return null;
        }
    }
}
