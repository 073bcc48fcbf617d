using Newtonsoft.Json;

namespace Vantor;

public class DiscountGroupInAppProducts
{
    [JsonProperty("id")]
    public HashedString? discountGroupID;

    /// <summary>Store name to the product id in that store.</summary>
    [JsonProperty("storeIDs")]
    public Dictionary<string, string> storeSpecificIDs = [];
}
