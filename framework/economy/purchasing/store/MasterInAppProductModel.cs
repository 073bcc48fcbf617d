using Newtonsoft.Json;

namespace Vantor;

/// <summary>A store product as the studio names it, with its per-store ids by discount group.</summary>
public class MasterInAppProductModel
{
    [JsonProperty("id")]
    public HashedString? masterIapID;

    [JsonProperty("type")]
    public IapType iapType;

    [JsonProperty("rm")]
    public decimal referencePrice;

    [JsonProperty("name")]
    public string? referenceName;

    [JsonProperty("groups")]
    public List<DiscountGroupInAppProducts> discountGroups = [];
}
