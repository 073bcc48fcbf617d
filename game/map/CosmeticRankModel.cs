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

    /// <summary>The last price made from the airport's production (see <see cref="CostBySeconds"/>).</summary>
    [JsonIgnore]
    internal SingleCurrencyCost? productionPrice;

    /// <summary>
    /// Opens the rank's content lock once every live condition holds. A row whose unlock data lists no
    /// conditions opens at the first check; a condition that later fails does not close it again.
    /// </summary>
    public void CheckRequeriment(ICondition? condition = null)
    {
        var satisfied = rankConditions.Count(c => c.isSatisfied);
        if (HashedString.IsNullOrEmpty(requiredContentLock) || satisfied < rankConditions.Count) return;
        if (LockedContentSystem.instance is { } locks && !locks.IsContentUnlocked(requiredContentLock)) locks.UnlockContent(requiredContentLock);
    }
}
