using Newtonsoft.Json;

namespace Vantor;

/// <summary>A real-money price: the store product with this master id.</summary>
public class InAppPurchaseCost : ICost
{
    [JsonProperty("iapID")]
    public string? iapID;

    [JsonConstructor]
    public InAppPurchaseCost()
    {
    }

    public InAppPurchaseCost(string? iapID)
    {
        this.iapID = iapID;
    }

    public InAppPurchaseCost(InAppPurchaseCost other) : this(other.iapID)
    {
    }

    public object Clone() => new InAppPurchaseCost(this);
}
