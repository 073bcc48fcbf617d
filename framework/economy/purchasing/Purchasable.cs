using Newtonsoft.Json;

namespace Vantor;

/// <summary>Something the player can buy: an id, a price and the items it grants.</summary>
public class Purchasable
{
    [JsonProperty("id")]
    public HashedString? id;

    // The cost's JSON object names its class, so free, currency and video prices share one member.
    [JsonProperty("cost", TypeNameHandling = TypeNameHandling.Auto)]
    public ICost? cost = new FreeCost();

    [JsonProperty("items")]
    public List<Awardable> items = [];

    [JsonProperty("tags")]
    public List<HashedString> tags = [];

    public Purchasable()
    {
    }

    /// <summary>An independent copy: the cost cloned, new lists of the same items and tags.</summary>
    public Purchasable(Purchasable other)
    {
        id = other.id;
        cost = (ICost?)other.cost?.Clone();
        items = [.. other.items];
        tags = [.. other.tags];
    }
}
