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

    public RotationalShopEntry()
    {
    }

    /// <summary>A slot of that card under that purchasable, not bought, paid with a rewarded video until a price is set.</summary>
    public RotationalShopEntry(Awardable award, HashedString? purchasableID, bool hasPurchased)
    {
        this.award = award;
        this.purchasableID = purchasableID;
    }

    public Purchasable GetPurchasable() => ReConstructPurchasable();

    /// <summary>A new purchasable of the slot's saved fields: its one card, under its id, at its price.</summary>
    public Purchasable ReConstructPurchasable() => new()
    {
        id = purchasableID,
        cost = HashedString.IsNullOrEmpty(currencyCostType) ? new Vantor.RewardedVideoCost() : new Vantor.SingleCurrencyCost(currencyCostType, costAmount),
        items = [award],
    };
}
