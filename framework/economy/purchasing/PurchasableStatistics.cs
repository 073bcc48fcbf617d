/*
 * Holds one purchasable's counters; PurchaseSystem saves these records as a list and rebuilds its
 * lookup table from each record's own id, so a record without one is dropped on load.
 */
using Newtonsoft.Json;

namespace Vantor;

/// <summary>Views and purchases of one purchasable, kept in the save.</summary>
public class PurchasableStatistics
{
    [JsonProperty("id", NullValueHandling = NullValueHandling.Ignore)]
    public HashedString? id;

    [JsonProperty("views")]
    public int timesViewed;

    [JsonProperty("buys")]
    public int timesPurchased;

    [JsonProperty("lastView", NullValueHandling = NullValueHandling.Ignore)]
    public DateTime? lastTimeViewed;

    [JsonProperty("lastBuy", NullValueHandling = NullValueHandling.Ignore)]
    public DateTime? lastTimePurchased;

    [JsonProperty("owned")]
    public bool isOwned;
}
