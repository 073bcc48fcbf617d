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
        // Asked at every cash change by the icons and badges: the price made last is handed out again
        // while the airport's production reads the same.
        if (!TryPriceProduction(row.cost?.currencyID?.originalString, row.CostBySeconds, out var key, out var amount)) return null;
        if (row.productionPrice is { } kept && kept.currencyAmount == amount && string.Equals(kept.currencyID?.originalString, key, StringComparison.Ordinal)) return kept;
        return row.productionPrice = new SingleCurrencyCost(key, amount);
    }

    /// <summary>
    /// Whether the wallet covers the rank's price, as <see cref="GetRankCost"/>'s price would answer, without
    /// making one: the icons and badges ask at every cash change, and a price of production changes with it.
    /// False when the rank has no price.
    /// </summary>
    public bool TryAffordRank(int rank, IWallet<HashedString> wallet, out bool affordable)
    {
        affordable = false;
        if (rank < 0 || rank >= ranks.Count) return false;
        var row = ranks[rank];
        if (row.CostBySeconds <= 0)
        {
            if (row.cost is not { } cost) return false;
            affordable = cost.CanAfford(wallet);
            return true;
        }
        if (!TryPriceProduction(row.cost?.currencyID?.originalString, row.CostBySeconds, out var key, out var amount)) return false;
        affordable = key is not null && wallet[key] >= amount;
        return true;
    }

    /// <summary>A price of what the airport produces in <paramref name="costBySeconds"/> seconds, asked anew each time.</summary>
    public SingleCurrencyCost? GetDynamicCost(string? currencyID, double costBySeconds) =>
        TryPriceProduction(currencyID, costBySeconds, out var key, out var amount) ? new SingleCurrencyCost(key, amount) : null;

    private static bool TryPriceProduction(string? currencyID, double costBySeconds, out string? key, out double amount)
    {
        key = null;
        amount = 0;
        if (!Economy.AirportCurrencyKeys.TryParseBareAirportCurrency(currencyID, out var currency)) return false;
        if (GameState.current.currentAirport?.SimulateProductionOf(currency, costBySeconds) is not { } produced) return false;
        key = Economy.AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currencyID);
        amount = produced;
        return true;
    }

    /// <summary>The template id of rank row <paramref name="level"/>; a level past the last row gives the last row's.</summary>
    public string? GetPrefabId(int level) =>
        ranks.Count == 0 ? null : ranks[Math.Clamp(level, 0, ranks.Count - 1)].templateReference?.originalString;

    /// <summary>The fixed price's amount of rank row <paramref name="level"/>; -1 for a row that does not exist or has no price.</summary>
    public double GetLevelCost(int level) =>
        level < 0 || level >= ranks.Count || ranks[level].cost is not { } cost ? -1 : cost.currencyAmount;

    /// <summary>The airport part of the id (after the at sign); none for an id without one.</summary>
    public string? GetCosmeticAirportID()
    {
        var text = id?.originalString;
        var at = text?.IndexOf('@') ?? -1;
        return at < 0 ? null : text![(at + 1)..];
    }

    /// <summary>Builds the live conditions of every rank row with unlock data that has none yet, and checks each row once.</summary>
    public void InitConditions()
    {
        foreach (var row in ranks)
        {
            if (row.unlockData is null || row.rankConditions.Count > 0) continue;
            foreach (var model in row.unlockData.conditionModels)
            {
                var condition = new NumberCondition(model);
                condition.onSatisfactionChanged += row.CheckRequeriment;
                row.rankConditions.Add(condition);
            }
            row.CheckRequeriment();
        }
    }

    /// <summary>Drops the live conditions; a later <see cref="InitConditions"/> builds them anew.</summary>
    public void Dispose()
    {
        foreach (var row in ranks)
        {
            if (row.unlockData is null) continue;
            foreach (var condition in row.rankConditions)
            {
                condition.onSatisfactionChanged -= row.CheckRequeriment;
                condition.Dispose();
            }
            row.rankConditions.Clear();
        }
    }
}
