using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One slot of the rotating staff-card shop: its card, its price (none: a rewarded video) and whether it was bought.</summary>
public class RotationalShopEntry
{
    [JsonProperty("hasPurchased")]
    public bool hasPurchased;

    [JsonProperty("purchasableID")]
    public HashedString? purchasableID;

    [JsonProperty("award")]
    public Awardable award;

    /// <summary>Empty: the slot is paid with a rewarded video.</summary>
    [JsonProperty("currencyCostType")]
    public HashedString? currencyCostType = string.Empty;

    [JsonProperty("costAmount")]
    public double costAmount;
}
