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

    /// <summary>
    /// Whether a saved slot can be sold as it is: a staff card award with a staff id and a positive, finite
    /// amount, a finite price not below 0, and, when the airport's staff are given, a staff id among them.
    /// <paramref name="fault"/> says what is wrong.
    /// </summary>
    public static bool IsSellable(RotationalShopEntry? entry, IReadOnlyDictionary<HashedString, WorkerModel>? workers, out string fault)
    {
        fault = string.Empty;
        if (entry is null || entry.award.kind != "staffCard" || entry.award.components is not { Length: > 0 } components || string.IsNullOrEmpty(components[0]))
            fault = "has no staff card";
        else if (!double.IsFinite(entry.award.quantity) || entry.award.quantity <= 0)
            fault = $"has the amount {entry.award.quantity}";
        else if (!double.IsFinite(entry.costAmount) || entry.costAmount < 0)
            fault = $"has the price {entry.costAmount}";
        else if (workers is not null && !workers.ContainsKey(components[0]!))
            fault = $"names the unknown staff member \"{components[0]}\"";
        return fault.Length == 0;
    }

    /// <summary>The slots that can be sold; each one dropped is logged with its place and fault.</summary>
    public static List<RotationalShopEntry> KeepSellable(List<RotationalShopEntry>? rotation, IReadOnlyDictionary<HashedString, WorkerModel>? workers, string owner)
    {
        if (rotation is null) return [];
        var kept = new List<RotationalShopEntry>(rotation.Count);
        for (var i = 0; i < rotation.Count; i++)
        {
            if (IsSellable(rotation[i], workers, out var fault)) kept.Add(rotation[i]);
            else Engine.Diagnostics.Log.Error($"[{owner}] The saved rotating-shop slot {i} {fault}; it is left out");
        }
        return kept;
    }

    /// <summary>A new purchasable of the slot's saved fields: its one card, under its id, at its price.</summary>
    public Purchasable ReConstructPurchasable() => new()
    {
        id = purchasableID,
        cost = HashedString.IsNullOrEmpty(currencyCostType) ? new Vantor.RewardedVideoCost() : new Vantor.SingleCurrencyCost(currencyCostType, costAmount),
        items = [award],
    };
}
