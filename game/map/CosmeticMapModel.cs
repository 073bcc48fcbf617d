using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>The static data of one map cosmetic and its rank rows.</summary>
public class CosmeticMapModel
{
    /// <summary>The cosmetic's name and airport id joined by "@".</summary>
    public HashedString? id;

    public HashedString? mapID;
    public int initialLevel;
    public bool IsUnlockeable;
    public bool ShowUnlockAnimation;
    public HashedString? assetBundleId;
    public HashedString? hideContentLock;

    /// <summary>A six-field cron text for cosmetics that reset; empty otherwise.</summary>
    public HashedString? ResetRankTime;

    public bool HasPersonalisedAnimations;
    public List<CosmeticRankModel> ranks = [];

    [JsonIgnore]
    public int maxLevel => ranks.Count;

    /// <summary>Whether rank row <paramref name="level"/> exists and its content lock, if any, is open.</summary>
    public bool Enabled(int level)
    {
        if (level < 0 || level >= ranks.Count) return false;
        var contentLock = ranks[level].requiredContentLock;
        return LockedContentSystem.IsLockOpen(contentLock);
    }

    /// <summary>The price of a rank; none for a row that does not exist or a production price in an unsupported currency.</summary>
    public SingleCurrencyCost? GetRankCost(int rank)
    {
        if (rank < 0 || rank >= ranks.Count) return null;
        var row = ranks[rank];
        if (row.CostBySeconds <= 0) return row.cost;
        return GetDynamicCost(row.cost?.currencyID?.originalString, row.CostBySeconds);
    }

    /// <summary>A price of what the airport produces in <paramref name="costBySeconds"/> seconds, asked anew each time.</summary>
    public SingleCurrencyCost? GetDynamicCost(string? currencyID, double costBySeconds)
    {
        var name = Economy.AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currencyID);
        if (string.IsNullOrEmpty(name)) return null;
        var amount = GameState.current.currentAirport?.SimulateProductionOf(name, costBySeconds);
        if (amount is null) return null;
        var key = Economy.AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currencyID);
        return new SingleCurrencyCost(key, amount.Value);
    }
}
