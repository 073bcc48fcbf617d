using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One rank of a map cosmetic: its template, price, texts, content locks and rewards.</summary>
public class CosmeticRankModel
{
    public HashedString? templateReference;

    /// <summary>The fixed price; with <see cref="CostBySeconds"/> above 0 only its currency counts.</summary>
    public SingleCurrencyCost? cost;

    /// <summary>Above 0: the price is what the airport produces in this many seconds.</summary>
    public double CostBySeconds;

    public string? nameLocalizationKey;
    public string? rankTextKey;

    /// <summary>True: the rank must be bought; false: it is taken as soon as its content lock is open.</summary>
    public bool IsUnlockeable;

    public bool IsLevelTitleTooltipHidden;
    public bool ShouldHideTooltip;
    public HashedString? requiredContentLock;
    public HashedString? unlockOnPurchase;
    public List<Awardable> awardables = [];
    public CosmeticUnlockData? unlockData;

    /// <summary>Live conditions built by the map from <see cref="unlockData"/>; not from the data.</summary>
    [JsonIgnore]
    public List<NumberCondition> rankConditions = [];
}
