/*
 * Runs an opened facility through its output, its level and rank purchases and its milestones.
 * Initialize has to run first: it attaches the airport, reads the settings, finds the model and
 * builds the curves that output and price queries use. BuyLevels and UpgradeRank check every
 * condition before they take currency, then move rawLevel or rawRank and send a message.
 * DonateModifiers adds the reached milestones to a modifier dictionary, and Modify reads the
 * combined price modifier and the automation state back. Limits and milestones go by level, while
 * prices and output are indexed by rawLevel.
 */
using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// An opened facility of the airport: a cycle producer of cash whose levels are bought with cash and
/// customers along its rank's cost curves, whose next rank is bought for cash at the top level, and
/// whose milestones pay upgrade currency and donate modifiers.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class FacilityController : GeneratorController<FacilityModel, FacilityRankModel>
{
    /// <summary>
    /// Negative, so that it cannot be mistaken for a real level count; ConvertBuyMultiplierToCount
    /// resolves it.
    /// </summary>
    public const int SPECIAL_MULTIPLIER_MAX = -1;
    public const int SPECIAL_MULTIPLIER_NEXT = -2;
    public static readonly HashedString MESSAGE_FACILITY_RANK_UPGRADED = "facilityRankUpgraded";
    public static readonly HashedString MESSAGE_FACILITY_LEVELS_BOUGHT = "facilityLevelsBought";
    public static readonly HashedString MESSAGE_FACILITY_MILESTONES_CLAIMED = "facilityMilestonesClaimed";
    public const string PARAM_FACILITY_CONTROLLER = "facilityController";
    public const string PARAM_LEVELS_BOUGHT = "levelsBought";
    public const string PARAM_CASH_COST = "cashCost";
    public const string PARAM_CUSTOMER_COST = "customerCost";
    public const string PARAM_UPGRADE_CURRENCY_PRODUCED = "upgradeCurrencyProduced";
    public const string PARAM_SKIPPED_ANIMATION = "skippedAnimation";

    /// <summary>The level at which milestone currency was last claimed.</summary>
    [JsonProperty]
    public int lastMilestoneAwarded;

    /// <summary>
    /// Null before Initialize and after Dispose; meanwhile both rank condition checks are false, so
    /// UpgradeRank refuses.
    /// </summary>
    public IAirportRuntime? airportController;
    public StackableNumber levelCashCostModifier = StackableNumber.identity;
    public StackableNumber levelCustomerCostModifier = StackableNumber.identity;
    /// <summary>
    /// Level spacing of the repeating milestones past the last listed one; 0 means there are none.
    /// </summary>
    public int milestoneFallbackDistance;
    public double milestoneFallbackReward;

    /// <summary>
    /// The three curves belong to the current rank row only. They stay null for a row with listed
    /// values or missing segments, and readers count a null curve as 0.
    /// </summary>
    private LinearMultiCurve? _outputCurve;
    private ExponentialMultiCurve? _cashCostCurve;
    private LinearMultiCurve? _customerCostCurve;

    /// <summary>
    /// Leaves the model unset; Initialize looks it up by id, so the id must be filled in before
    /// that call.
    /// </summary>
    public FacilityController()
    {
    }

    public FacilityController(FacilityModel model) : base(model)
    {
        freeLevels = model.initialLevel;
    }

    public override int noCriticalsAtCycle => 5;

    public override double noCriticalsAtDeltaTime => 10;

    /// <summary>
    /// Without a rank row the maximum is 0, which leaves no level to buy.
    /// </summary>
    public override int maxLevel => rankModel?.maximumLevel ?? 0;

    public override double baseCycleDuration => rankModel?.cycleDuration ?? 0;

    public override string? nameLocalizationKey => rankModel?.nameLocalizationKey;

    /// <summary>
    /// Indexes start at 0, so raw level 1 reads index 0, and the next level's output sits at index
    /// rawLevel.
    /// </summary>
    public override double outputFromLevels => OutputAt(rawLevel - 1);

    public double nextLevelOutput => OutputAt(rawLevel);

    public double nextLevelOutputPerCycle => outputModifier.ApplyTo(nextLevelOutput);

    public double nextLevelOutputPerSecond => nextLevelOutputPerCycle / cycleDuration;

    /// <summary>
    /// Applying the modifier to 1 gives the factor on cash prices: 0.5 means levels cost half.
    /// </summary>
    public double levelCashCostDiscount => levelCashCostModifier.ApplyTo(1);

    /// <summary>
    /// The bounds check keeps the index inside the rank rows. Null makes the upgrade price 0 and
    /// both condition checks false.
    /// </summary>
    private FacilityRankModel? nextRankModel => model is not null && !isMaxRank && rawRank + 1 < model.ranks.Count ? model.ranks[rawRank + 1] : null;

    public double upgradeRankCost => nextRankModel?.buyRankCost ?? 0;

    /// <summary>
    /// The full test that UpgradeRank relies on: top level reached and the airport's own approval
    /// of the next row.
    /// </summary>
    public bool areNextRankConditionsMet =>
        nextRankModel is { } next && isMaxLevel && airportController is not null && airportController.CanBuyFacilityRank(next);

    /// <summary>
    /// Covers only airport rank and content lock, so it can be true before the facility has reached
    /// its top level.
    /// </summary>
    public bool areUpgradeRankConditionsMet =>
        nextRankModel is { } next
        && airportController is not null
        && airportController.rank >= next.requiredAirportRank
        && LockedContentSystem.IsLockOpen(next.requiredContentLock);

    private List<FacilityMilestoneModel> milestones => model?.milestones ?? [];

    /// <summary>
    /// The query is used as the index unchanged: rawLevel - 1 gives the current level's output and
    /// rawLevel the next one's, both with the output modifier applied.
    /// </summary>
    public double GetSpecificLevelOutputPerCycle(int queryLevel)
    {
        var row = rankModel;
        if (row is null) return 0;
        if (row.usesLegacyData) return outputModifier.ApplyTo(row.GetLegacyOutput(queryLevel));
        return _outputCurve?.Evaluate(queryLevel, outputModifier) ?? 0;
    }

    /// <summary>Binds the facility to its airport, reads its tunables, finds its model by id when missing and builds its curves.</summary>
    public void Initialize(IAirportRuntime controller)
    {
        airportController = controller;
        var variables = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var found) ? found : null;
        baseCriticalChance = variables?.GetDouble(OrphanConstants.baseFacilityCritChance, 0) ?? 0;
        baseCriticalMultiplier = variables?.GetDouble(OrphanConstants.baseFacilityCritMultiplier, 0) ?? 0;
        milestoneFallbackDistance = variables?.GetInt(OrphanConstants.fallbackMilestoneSpacing, 0) ?? 0;
        milestoneFallbackReward = variables?.GetDouble(OrphanConstants.fallbackMilestoneReward, 0) ?? 0;

        var airportData = controller.model?.orphanData;
        if (airportData is not null)
        {
            // The airport's own data wins over the general setting, which is passed in as the
            // default for an airport that has no value of its own.
            milestoneFallbackDistance = airportData.GetValue(OrphanConstants.fallbackMilestoneSpacing, milestoneFallbackDistance);
            milestoneFallbackReward = airportData.GetValue(OrphanConstants.fallbackMilestoneReward, milestoneFallbackReward);
        }

        // A model given to the constructor is kept. This must come before the curves are built,
        // because the rank rows come from the model.
        model ??= controller.model?.facilities?.FirstOrDefault(f => f.id == id);
        InitializeFacilityCurvesForCurrentRank();
    }

    /// <summary>Builds the output and cost curves of the current rank row; a row with listed values needs none.</summary>
    public void InitializeFacilityCurvesForCurrentRank()
    {
        // Cleared first, so that moving to a row with listed values or a missing curve cannot
        // leave the previous rank's curves in use.
        _outputCurve = null;
        _cashCostCurve = null;
        _customerCostCurve = null;
        var row = rankModel;
        if (row is null || row.usesLegacyData) return;
        _outputCurve = BuildCurve(row.outputs, s => new LinearMultiCurve(s), "output");
        _cashCostCurve = BuildCurve(row.cashCosts, s => new ExponentialMultiCurve(s), "cash cost");
        _customerCostCurve = BuildCurve(row.customerCosts, s => new LinearMultiCurve(s), "customer cost");
    }

    public override void Dispose()
    {
        base.Dispose();
        airportController = null;
    }

    /// <summary>Takes the id of the facility that replaced this one.</summary>
    public void ChangeId(FacilityChangeData changeData) => id = changeData.facilityID;

    public override HashedString[] GetMyTargets() =>
        ["facility", airportController?.id ?? model?.airportID ?? string.Empty, id ?? string.Empty];

    /// <summary>
    /// A card that lists the general "facility" tag passes for any facility, in addition to what
    /// the base check accepts.
    /// </summary>
    public override bool IsStaffEquippedToGenerator(WorkerModel worker) =>
        base.IsStaffEquippedToGenerator(worker) || worker.usableGenerators.Contains("facility");

    /// <summary>
    /// Milestones donate in the normal phase only, while the base donation runs in every phase. The
    /// loop stops at the first milestone above the level, so the list must be in ascending order:
    /// with milestones at 10, 25 and 50, level 30 donates the first two.
    /// </summary>
    public override void DonateModifiers(ModifierPhase phase, ModifierDictionary modifiers)
    {
        if (phase == ModifierPhase.normal)
        {
            var targets = GetMyTargets();
            foreach (var milestone in milestones)
            {
                if (level < milestone.unlockLevel) break;
                modifiers.AddModifier(ModifyModifier(modifiers, milestone.modifier, targets));
            }
        }
        base.DonateModifiers(phase, modifiers);
    }

    public override void Modify(ModifierDictionary modifiers)
    {
        base.Modify(modifiers);
        levelCashCostModifier = modifiers.GetAggregatedModifier(ModifierConstants.MODIFIER_LEVEL_COST, GetMyTargets());
        // Reset on each pass, so automation ends once no equipped card provides it. isRunning is
        // only ever switched on here, so a cycle already under way is not stopped.
        isAutomated = false;
        if (equippedStaff.Any(staff => staff?.doesAutomate == true))
        {
            isAutomated = true;
            isRunning = true;
        }
    }

    /// <summary>The listed milestones reached, counted from the first until one is above the level.</summary>
    public int CountUnlocksOwned()
    {
        // BuyLevels compares this count before and after a purchase to see whether a listed
        // milestone was crossed.
        var count = 0;
        foreach (var milestone in milestones)
        {
            if (milestone.unlockLevel > level) break;
            count++;
        }
        return count;
    }

    public int GetLastMilestoneLevel()
    {
        var last = milestones.Count == 0 ? -1 : milestones[^1].unlockLevel;
        var spacing = milestoneFallbackDistance;
        // With the last listed milestone at 100 and a spacing of 25, level 160 gives 160 - 60 % 25
        // = 150. Below the last listed milestone, the loop finds the highest one reached, or 0.
        if (level >= last) return spacing == 0 ? last : level - (level - last) % spacing;
        var reached = 0;
        foreach (var milestone in milestones)
        {
            if (milestone.unlockLevel <= level) reached = milestone.unlockLevel;
        }
        return reached;
    }

    public int GetNextMilestoneLevel()
    {
        var last = milestones.Count == 0 ? -1 : milestones[^1].unlockLevel;
        var spacing = milestoneFallbackDistance;
        // The result is strictly above the level when there is a spacing: with last 100 and
        // spacing 25, level 160 gives 100 + 25 * (2 + 1) = 175, and level 150 also gives 175.
        // Without a spacing it returns the last listed level, which is no longer ahead.
        if (level >= last) return spacing == 0 ? last : last + spacing * ((level - last) / spacing + 1);
        foreach (var milestone in milestones)
        {
            if (milestone.unlockLevel > level) return milestone.unlockLevel;
        }
        return last;
    }

    public double GetUnclaimedMilestoneCurrency()
    {
        double amount = 0;
        foreach (var milestone in milestones)
        {
            if (level < milestone.unlockLevel) break;
            // Milestones at or below the level of the last claim have been paid already.
            if (milestone.unlockLevel > lastMilestoneAwarded) amount += milestone.staffUpgradeCurrencyReward;
        }
        var last = milestones.Count == 0 ? 0 : milestones[^1].unlockLevel;
        var spacing = milestoneFallbackDistance;
        // Counts repeating milestones passed since the last claim. With last 100, spacing 25,
        // level 160 and a claim at 130, this is 60 / 25 - 30 / 25 = 2 - 1 = 1 reward. Math.Max
        // makes a claim from below the list count as 0 instead of negative, and the spacing test
        // prevents a division by zero.
        if (level - last >= 1 && spacing != 0)
            amount += milestoneFallbackReward * ((level - last) / spacing - (Math.Max(last, lastMilestoneAwarded) - last) / spacing);
        return amount;
    }

    /// <summary>
    /// Pays the unclaimed milestone currency; with <paramref name="currencyAddedInAnimation"/> the
    /// caller's reward flight adds it instead.
    /// </summary>
    public double ClaimMilestoneCurrency(bool currencyAddedInAnimation)
    {
        var amount = GetUnclaimedMilestoneCurrency();
        // Nothing due leaves the claim record unmoved and sends no message.
        if (amount <= 0) return amount;
        if (!currencyAddedInAnimation) GameState.current.AddCurrency(AirportCurrency.upgrade, amount);
        // Moves even when the currency was not added here, so the caller must then add the
        // returned amount, which cannot be claimed again. Set before the message, so listeners
        // find nothing left unclaimed.
        lastMilestoneAwarded = level;
        Messenger.DispatchWithNamedParameters(MESSAGE_FACILITY_MILESTONES_CLAIMED,
            PARAM_FACILITY_CONTROLLER, this, PARAM_UPGRADE_CURRENCY_PRODUCED, amount, PARAM_SKIPPED_ANIMATION, !currencyAddedInAnimation);
        return amount;
    }

    /// <summary>
    /// Turns the card's buy choice into a level count: "next milestone" (−2), "as many as affordable"
    /// (−1) or the count itself; at least 1 and no more than the levels left below the maximum. Both
    /// limits count every level, free ones included, as the refusal of <see cref="BuyLevels"/> does,
    /// so the choices the card offers are ones the purchase accepts.
    /// </summary>
    public int ConvertBuyMultiplierToCount(int buyMultiplier)
    {
        var count = buyMultiplier switch
        {
            SPECIAL_MULTIPLIER_NEXT => GetNextMilestoneLevel() - level,
            SPECIAL_MULTIPLIER_MAX => MostAffordableLevels(),
            _ => buyMultiplier,
        };
        // The upper limit is applied last and wins over the minimum of 1: at level 98 of 100 a
        // choice of 10 becomes 2, and at level 100 any choice becomes 0. A count already converted
        // comes back unchanged, so BuyLevels can pass it on to the cost methods.
        return Math.Min(Math.Max(count, 1), maxLevel - level);
    }

    /// <summary>
    /// Accepts the special choices as well as a count. The starting indexes, rawLevel - 1 for
    /// listed prices and rawLevel for the curve, must match those in MostAffordableLevels, or the
    /// offered count and its price would disagree.
    /// </summary>
    public double GetCashCostToBuyLevels(int levelsToBuy)
    {
        var n = ConvertBuyMultiplierToCount(levelsToBuy);
        var row = rankModel;
        if (row is null || n < 1) return 0;
        if (row.usesLegacyData) return row.legacyCashCosts.GetSummedLevelValues(rawLevel - 1, n, levelCashCostModifier, 0);
        return _cashCostCurve?.GetValueOfIndexRange(rawLevel, n, levelCashCostModifier) ?? 0;
    }

    /// <summary>
    /// Works like the cash price but with its own modifier, so a cash discount does not change it.
    /// </summary>
    public double GetCustomerCostToBuyLevels(int levelsToBuy)
    {
        var n = ConvertBuyMultiplierToCount(levelsToBuy);
        var row = rankModel;
        if (row is null || n < 1) return 0;
        if (row.usesLegacyData) return row.legacyCustomerCosts.GetSummedLevelValues(rawLevel - 1, n, levelCustomerCostModifier, 0);
        return _customerCostCurve?.GetValueOfIndexRange(rawLevel, n, levelCustomerCostModifier) ?? 0;
    }

    /// <summary>Buys levels for cash and customers; refused with a logged reason, changing nothing.</summary>
    public bool BuyLevels(int count)
    {
        var n = ConvertBuyMultiplierToCount(count);
        var cash = GetCashCostToBuyLevels(n);
        var customers = GetCustomerCostToBuyLevels(n);
        var state = GameState.current;

        // Catches the 0 that the conversion gives at the top level.
        if (n < 1 || maxLevel - level < n)
            return Refuse($"Cannot buy {n} levels for {id} because that exceeds the maximum for the facility");
        // Written as a negated comparison so that a price that is not a number is refused too,
        // since any comparison with NaN is false.
        if (!(cash <= state.GetCurrency(AirportCurrency.cash)))
            return Refuse($"Cannot buy {n} levels for {id} because the player doesn't have enough cash");
        if (!(customers <= state.GetCurrency(AirportCurrency.customer)))
            return Refuse($"Cannot buy {n} levels for {id} because the player doesn't have enough customer");

        // Has to be counted before rawLevel moves, or there would be nothing to compare with.
        var unlocksBefore = CountUnlocksOwned();
        state.RemoveCurrency(AirportCurrency.cash, cash);
        state.RemoveCurrency(AirportCurrency.customer, customers);
        rawLevel += n;
        // Only listed milestones donate modifiers, so a rebuild is needed only when their count
        // changes; repeating ones pay currency alone. It comes before the message, so listeners
        // run after the rebuild.
        if (CountUnlocksOwned() != unlocksBefore) airportController?.BuildModifiers();
        Messenger.DispatchWithNamedParameters(MESSAGE_FACILITY_LEVELS_BOUGHT,
            PARAM_FACILITY_CONTROLLER, this, PARAM_LEVELS_BOUGHT, n, PARAM_CASH_COST, cash, PARAM_CUSTOMER_COST, customers);
        return true;
    }

    /// <summary>Buys the next rank for cash at the top level; refused with a logged reason, changing nothing.</summary>
    public bool UpgradeRank()
    {
        // Tested first for a precise reason in the log, as the condition check below would also
        // fail without a next rank.
        if (isMaxRank) return Refuse($"Cannot upgrade {id} because it's already at its maximum rank");
        if (!areNextRankConditionsMet) return Refuse($"Cannot upgrade {id} because the airport reported that one of its conditions were not met");
        // Read before rawRank moves, because afterwards upgradeRankCost would refer to the rank
        // after the one bought.
        var price = upgradeRankCost;
        if (!(price <= GameState.current.GetCurrency(AirportCurrency.cash)))
            return Refuse($"Cannot upgrade {id} because the player doesn't have enough cash");

        GameState.current.RemoveCurrency(AirportCurrency.cash, price);
        rawRank += 1;
        // Must follow the rank change, since the curves are built from the row that is then
        // current.
        InitializeFacilityCurvesForCurrentRank();
        Messenger.DispatchWithNamedParameters(MESSAGE_FACILITY_RANK_UPGRADED, PARAM_FACILITY_CONTROLLER, this, PARAM_CASH_COST, price);
        return true;
    }

    /// <summary>
    /// The scarcer of the two currencies decides. The result may be 0, or for listed prices more
    /// than the levels left; ConvertBuyMultiplierToCount brings it into range.
    /// </summary>
    private int MostAffordableLevels()
    {
        var row = rankModel;
        if (row is null) return 0;
        var cash = GameState.current.GetCurrency(AirportCurrency.cash);
        var customers = GameState.current.GetCurrency(AirportCurrency.customer);
        if (row.usesLegacyData)
        {
            return Math.Min(
                row.legacyCashCosts.GetMostLevelsForBudget(rawLevel - 1, cash, levelCashCostModifier),
                row.legacyCustomerCosts.GetMostLevelsForBudget(rawLevel - 1, customers, levelCustomerCostModifier));
        }
        if (_cashCostCurve is null || _customerCostCurve is null) return 0;
        // No more than the levels left are ever bought, so the search stops there however rich the player is.
        long levelsLeft = Math.Max(0, maxLevel - level);
        var byCash = _cashCostCurve.GetMaximumIndexesForValue(rawLevel, cash, levelCashCostModifier, levelsLeft);
        var byCustomers = _customerCostCurve.GetMaximumIndexesForValue(rawLevel, customers, levelCustomerCostModifier, levelsLeft);
        // Capped before the cast, so that a large value cannot wrap to a negative count.
        return (int)Math.Min(Math.Min(byCash, byCustomers), int.MaxValue);
    }

    /// <summary>
    /// Gives the output before modifiers. For listed values an index outside the list is clamped,
    /// so raw level 0, which asks for index -1, reads the first entry.
    /// </summary>
    private double OutputAt(int index)
    {
        var row = rankModel;
        if (row is null) return 0;
        if (row.usesLegacyData) return row.GetLegacyOutput(index);
        return _outputCurve?.Evaluate(index) ?? 0;
    }

    /// <summary>
    /// Missing segments are logged and give null rather than an exception, so the facility still
    /// loads.
    /// </summary>
    private TCurve? BuildCurve<TSegment, TCurve>(List<TSegment>? segments, Func<List<TSegment>, TCurve> build, string what)
        where TCurve : class
    {
        if (segments is { Count: > 0 }) return build(segments);
        Log.Error($"[FacilityController] {id} rank {rank} has no {what} curve; it counts as 0");
        return null;
    }

    /// <summary>
    /// Returns false so that a caller can log and leave in one statement; callers use it before
    /// they change any state.
    /// </summary>
    private static bool Refuse(string reason)
    {
        Log.Error("[FacilityController] " + reason);
        return false;
    }
}
