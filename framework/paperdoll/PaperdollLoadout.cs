using Newtonsoft.Json;

namespace Vantor.Paperdoll;

/// <summary>
/// Which sprite each layer of a paperdoll shows: empty (the view's empty sprite), an asset id in the
/// loadout's bundle, or "sprite@atlas". Ids are "/"-separated, so "chef/happy" refines "chef".
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public sealed class PaperdollLoadout
{
    public const string PARENT_TOKEN = "{parent}";

    public HashedString? id;
    public HashedString? assetBundleID;
    public Dictionary<HashedString, string>? layers;

    public PaperdollLoadout()
    {
    }

    public PaperdollLoadout(PaperdollLoadout other)
    {
        id = other.id;
        assetBundleID = other.assetBundleID;
        layers = other.layers is null ? null : new Dictionary<HashedString, string>(other.layers);
    }

    /// <summary>
    /// A new loadout: <paramref name="lhs"/> with <paramref name="rhs"/> laid over it. Each "{parent}" in a value
    /// of rhs stands for lhs's value of the same layer. Neither argument changes.
    /// </summary>
    public static PaperdollLoadout Overlay(PaperdollLoadout lhs, PaperdollLoadout rhs)
    {
        var result = new PaperdollLoadout(lhs)
        {
            id = HashedString.IsNullOrEmpty(rhs.id) ? lhs.id : rhs.id,
            assetBundleID = HashedString.IsNullOrEmpty(rhs.assetBundleID) ? lhs.assetBundleID : rhs.assetBundleID,
        };
        if (rhs.layers is null) return result;
        result.layers ??= [];
        foreach (var (layer, value) in rhs.layers)
        {
            var text = value ?? string.Empty;
            if (lhs.layers is not null && lhs.layers.TryGetValue(layer, out var below)) text = text.Replace(PARENT_TOKEN, below ?? string.Empty, StringComparison.Ordinal);
            result.layers[layer] = text;
        }
        return result;
    }

    public string GetLayer(HashedString layerID) => layers is not null && layers.TryGetValue(layerID, out var value) ? value ?? string.Empty : string.Empty;
}
