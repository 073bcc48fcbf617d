using Engine.Scenes;
using Vantor.Economy.Dynamic.RFM;

namespace Vantor.Economy.RFM;

/// <summary>
/// The player's spending profile, computed on demand from the purchase system's store transaction
/// records with bracket tables from static data and tuning values from remote variables. It also
/// builds the scaler that prices scalable offers. It keeps no player state of its own.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
[DependsOnService(typeof(IVariableProvider))]
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(PurchaseSystem))]
public class RfmSystem : BehaviourSystem<RfmSystem>, IRfmProvider, IPurchasableScalerProvider
{
    public string recencyBracketAsset = "StaticData/RFM/RecencyBrackets";
    public string frequencyBracketAsset = "StaticData/RFM/FrequencyBrackets";
    public string iapPriceBracketsAsset = "StaticData/RFM/IapPriceBracketsLists";

    /// <summary>At least 1: fewer priced purchases than this use the monetary fallback.</summary>
    public int minTransactionsForMValue = 3;

    /// <summary>At least 1: the average is taken over at most this many of the newest priced purchases.</summary>
    public int maxTransactionsForMValue = 3;

    public string minMValueMultiplierOrphanVariable = "rfmMinMValueMultiplier";
    public string maxMValueMultiplierOrphanVariable = "rfmMaxMValueMultiplier";
    public string fallbackRecencyOrphanVariable = "rfmRecencyFallback";
    public string fallbackFrequencyOrphanVariable = "rfmFrequencyFallback";
    public string fallbackMonetaryOrphanVariable = "rfmMonetaryFallback";

    [Service]
    public IVariableProvider? VariableProvider;

    private IPurchasableScaler? scaler;

    public List<RecencyBracket> RecencyBrackets { get; protected set; } = [];

    public List<FrequencyBracket> FrequencyBrackets { get; protected set; } = [];

    public virtual IPurchasableScaler? PurchasableScaler => scaler;

    public virtual decimal MinMValueMultiplier => ReadVariable(minMValueMultiplierOrphanVariable, 0.75f);

    public virtual decimal MaxMValueMultiplier => ReadVariable(maxMValueMultiplierOrphanVariable, 2f);

    public virtual decimal FallbackRecencyValue => ReadVariable(fallbackRecencyOrphanVariable, 0f);

    public virtual decimal FallbackFrequencyValue => ReadVariable(fallbackFrequencyOrphanVariable, 0f);

    public virtual decimal FallbackMonetaryValue => ReadVariable(fallbackMonetaryOrphanVariable, 0f);

    /// <summary>The store purchase processor's product catalogue; none without one.</summary>
    public virtual IMasterInAppProductSource? productSource => StoreProducts.FindSource();

    /// <summary>The device's clock, not the game's trusted one: the profile needs no server time.</summary>
    public virtual DateTime? UtcNow => DeviceClock.utcNow;

    public override void InitializeSystem()
    {
        var loader = AssetLoader.instance;
        // A missing table is logged by the loader and read as empty, which keeps every path defined.
        RecencyBrackets = [.. (loader?.LoadAllJson<RecencyBracket>(recencyBracketAsset) ?? []).Where(b => b is not null)];
        FrequencyBrackets = [.. (loader?.LoadAllJson<FrequencyBracket>(frequencyBracketAsset) ?? []).Where(b => b is not null)];
        scaler = CreatePurchasableScaler();
        VariableProvider = Vantor.ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables : null;
        systemStatus = SystemStatus.ready;
    }

    public virtual IPurchasableScaler CreatePurchasableScaler()
    {
        var lists = AssetLoader.instance?.LoadJson<Dictionary<string, IapPriceBracketList>>(iapPriceBracketsAsset);
        var byID = new Dictionary<HashedString, IapPriceBracketList>();
        foreach (var (id, list) in lists ?? [])
        {
            if (!string.IsNullOrEmpty(id) && list is not null) byID[id] = new IapPriceBracketList(list.Where(b => b is not null));
        }
        return new SimplePurchasableScaler(byID);
    }

    // ---- The profile ----

    public virtual RfmModel GetRFM() => new(GetRecencyValue(), GetFrequencyValue(), GetMinMonetaryValue(), GetMaxMonetaryValue());

    public virtual decimal GetRecencyValue()
    {
        var now = UtcNow;
        var last = GetTimeOfLastTransaction();
        if (now is { } time && last != DateTime.MinValue)
        {
            var age = time - last;
            foreach (var bracket in RecencyBrackets)
            {
                if (IsBracketSatisfied(bracket, age)) return bracket.RecencyValue;
            }
            return FallbackRecencyValue;
        }
        // Never paid (or no purchase carries a time): the last bracket is the coldest one.
        return RecencyBrackets.Count > 0 ? RecencyBrackets[^1].RecencyValue : FallbackRecencyValue;
    }

    public virtual decimal GetFrequencyValue()
    {
        if (UtcNow is not { } now) return FallbackFrequencyValue;
        foreach (var bracket in FrequencyBrackets)
        {
            if (IsBracketSatisfied(bracket, now)) return bracket.FrequencyValue;
        }
        return FallbackFrequencyValue;
    }

    public virtual decimal GetMinMonetaryValue() => GetMonetaryValues().min;

    public virtual decimal GetMaxMonetaryValue() => GetMonetaryValues().max;

    /// <summary>The store transaction records, newest first; none without a purchase system.</summary>
    public virtual IEnumerable<IapTransactionRecord> GetTransactionRecords()
    {
        if (!EngineObject.IsLive(PurchaseSystem.instance)) yield break;
        var records = PurchaseSystem.instance!.IapTransactionRecords;
        for (var i = records.Count - 1; i >= 0; i--)
        {
            if (records[i] is { } record) yield return record;
        }
    }

    /// <summary>
    /// The reference prices of the store products bought, newest first, skipping records without a
    /// product, products the store does not know and prices not above 0. None without a store processor.
    /// </summary>
    public virtual IEnumerable<decimal> GetRecentTransactionReferencePrices()
    {
        if (productSource is not { } source) yield break;
        foreach (var record in GetTransactionRecords())
        {
            if (HashedString.IsNullOrEmpty(record.MasterIapId)) continue;
            if (source.GetMasterInAppProductModel(record.MasterIapId) is not { } product || product.referencePrice <= 0) continue;
            yield return product.referencePrice;
        }
    }

    /// <summary>Strict: a purchase exactly as old as the bracket's days falls into the next bracket.</summary>
    public virtual bool IsBracketSatisfied(RecencyBracket bracket, TimeSpan timeSinceLastPurchase) =>
        bracket.DaysSinceLastPurchase > timeSinceLastPurchase.TotalDays;

    /// <summary>The time of the newest record that has one; the minimum date when none has.</summary>
    public virtual DateTime GetTimeOfLastTransaction()
    {
        foreach (var record in GetTransactionRecords())
        {
            if (record.Timestamp is { } time) return UtcTime.Ensure(time);
        }
        return DateTime.MinValue;
    }

    public virtual bool IsBracketSatisfied(FrequencyBracket bracket, DateTime now) =>
        CountTransactionsWithinTimeFrame(bracket.TimeFrameDays, now) >= bracket.MinPurchases;

    /// <summary>
    /// Records no older than the time frame, counted newest first until the first older one; records
    /// without a time are skipped and do not end the count.
    /// </summary>
    public virtual int CountTransactionsWithinTimeFrame(double timeFrameDays, DateTime now)
    {
        var count = 0;
        foreach (var record in GetTransactionRecords())
        {
            if (record.Timestamp is not { } time) continue;
            if ((now - UtcTime.Ensure(time)).TotalDays > timeFrameDays) break;
            count++;
        }
        return count;
    }

    /// <summary>
    /// The price range: the mean of the newest priced purchases times the two multipliers, rounded to
    /// cents (halves to even). Too few priced purchases use the monetary fallback instead.
    /// </summary>
    public virtual (decimal min, decimal max) GetMonetaryValues()
    {
        var needed = Math.Max(1, minTransactionsForMValue);
        var averaged = Math.Max(1, maxTransactionsForMValue);
        // Only the newest prices can matter: enough to reach the minimum and to fill the average.
        var wanted = Math.Max(needed, averaged);
        var sum = 0m;
        var collected = 0;
        foreach (var price in GetRecentTransactionReferencePrices())
        {
            if (collected < averaged) sum += price;
            if (++collected >= wanted) break;
        }
        var average = collected < needed ? FallbackMonetaryValue : sum / Math.Min(collected, averaged);
        return (GetMinMonetaryValue(average), GetMaxMonetaryValue(average));
    }

    public virtual decimal GetMinMonetaryValue(decimal average) => Math.Round(average * MinMValueMultiplier, 2, MidpointRounding.ToEven);

    public virtual decimal GetMaxMonetaryValue(decimal average) => Math.Round(average * MaxMValueMultiplier, 2, MidpointRounding.ToEven);

    private decimal ReadVariable(string key, float fallback)
    {
        var value = VariableProvider is null || string.IsNullOrEmpty(key) ? fallback : VariableProvider.GetFloat(key, fallback);
        // The standard conversion keeps seven significant digits, so 0.75f reads as exactly 0.75.
        return (decimal)value;
    }
}
