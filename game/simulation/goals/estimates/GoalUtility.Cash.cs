using System.Globalization;
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia;

public static partial class GoalUtility
{
    /// <summary>The cash an open goal of one open sub-goal still needs; none for any other goal.</summary>
    public static double? EstimateCashToCompleteGoal(GoalController? goal)
    {
        if (goal?.subGoals is not [{ } subGoal] || subGoal.isComplete) return null;
        return EstimateCashToCompleteGoal(subGoal);
    }

    /// <summary>The cash a sub-goal's condition still needs, by the kind of its left number; none when it is not about cash.</summary>
    public static double? EstimateCashToCompleteGoal(SubGoalController? subGoal)
    {
        var row = subGoal?.model;
        if (row is null || !IsEstimable(row.comparison) || string.IsNullOrEmpty(row.rhsType)) return null;
        var target = ReadFreshValue(row.rhsType, row.rhsArguments);
        if (target is not { } v) return null;
        var desired = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        var arguments = row.lhsArguments;
        var hasArguments = !string.IsNullOrEmpty(arguments);

        return row.lhsType switch
        {
            "AircraftRank" => GetCashToAircraftRank(GetValueFromArguments(arguments, GameDynamicNumber.ARG_AIRCRAFT), desired),
            "Currency" => IsCashCurrency(arguments) ? v : null,
            "FacilityLevel" when hasArguments => GetCashToFacilityLevel(FacilityArgument(arguments), desired),
            "FacilityRank" => GetCashToFacilityRank(FacilityArgument(arguments), desired),
            "FacilityRankUp" when hasArguments => GetCashToRankUpFacility(FacilityArgument(arguments), desired),
            "FacilityRankCost" => GetCashToRankUpFacility(FacilityArgument(arguments), desired),
            "CosmeticRank" => GetCashToCosmeticRank(GetValueFromArguments(arguments, GameDynamicNumber.ARG_COSMETIC), desired),
            "FacilityLevelUp" when hasArguments => GetCashToLevelUpFacility(FacilityArgument(arguments), desired),
            "EarnCurrency" or "EarnOfflineCurrency" when IsCashCurrency(GetValueFromArguments(arguments, GameDynamicNumber.ARG_CURRENCY)) =>
                v + cashInWallet - LiveLeftValue(subGoal!),
            _ => null,
        };
    }

    /// <summary>The price of that many more levels of an open facility; 0 for a facility that is not open or no levels.</summary>
    public static double GetCashToLevelUpFacility(HashedString? facilityID, int levels)
    {
        // The facility reads counts below 1 as "one level" or as its buy-max and buy-next choices.
        if (levels <= 0 || currentAirport?.GetFacilityController(facilityID) is not { } facility) return 0;
        return facility.GetCashCostToBuyLevels(levels);
    }

    /// <summary>The price of the levels an open facility lacks to reach the level; 0 when there or not open.</summary>
    public static double GetCashToFacilityLevel(HashedString? facilityID, int desiredLevel)
    {
        if (currentAirport?.GetFacilityController(facilityID) is not { } facility || facility.level >= desiredLevel) return 0;
        return facility.GetCashCostToBuyLevels(desiredLevel - facility.level);
    }

    /// <summary>
    /// The price of that many rank rows after the facility's current rank (from the first row, the
    /// opening price, when not open); rows past the last cost nothing.
    /// </summary>
    public static double GetCashToRankUpFacility(HashedString? facilityID, int ranks)
    {
        var airport = currentAirport;
        var row = airport?.GetFacilityModel(facilityID);
        if (airport is null || row is null) return 0;
        var current = airport.GetFacilityController(facilityID)?.rank ?? -1;
        double total = 0;
        for (var i = 1; i <= ranks; i++)
        {
            var index = current + i;
            if (index >= 0 && index < row.ranks.Count) total += row.ranks[index]?.buyRankCost ?? 0;
        }
        return total;
    }

    /// <summary>The price of the facility's next rank; 0 when not open or at its last rank.</summary>
    public static double GetCashToRankUpFacility(HashedString? facilityID)
    {
        if (currentAirport?.GetFacilityController(facilityID) is not { } facility || facility.isMaxRank) return 0;
        // Ranks are counted from 1 here, as the facility rank number reports them: the next rank is rank + 2.
        return GetCashToFacilityRank(facilityID, facility.rank + 2);
    }

    /// <summary>The price to reach a rank counted from 1 (the facility rank number's scale); opening counts as the first.</summary>
    public static double GetCashToFacilityRank(HashedString? facilityID, int desiredRank)
    {
        var open = currentAirport?.GetFacilityController(facilityID);
        var ranks = open is not null && open.rank < desiredRank ? desiredRank - open.rank - 1 : desiredRank;
        return GetCashToRankUpFacility(facilityID, ranks);
    }

    /// <summary>The cash price of the cosmetic's ranks up to the rank; 0 when already there.</summary>
    public static double GetCashToCosmeticRank(string? cosmeticID, int desiredRank)
    {
        var airport = currentAirport;
        var cosmetic = airport?.GetCosmeticMapModel(cosmeticID);
        if (airport is null || cosmetic is null) return 0;
        var current = airport.CosmeticCurrentRank(cosmetic);
        return current < desiredRank ? GetCashToRankUpCosmetic(cosmeticID, desiredRank - current) : 0;
    }

    /// <summary>
    /// The cash price of the cosmetic's next ranks. A cosmetic of a single rank row repeats it;
    /// otherwise rows past the last are skipped. Ranks priced in other currencies add nothing.
    /// </summary>
    public static double GetCashToRankUpCosmetic(string? cosmeticID, int ranks)
    {
        var airport = currentAirport;
        var cosmetic = airport?.GetCosmeticMapModel(cosmeticID);
        if (airport is null || cosmetic is null) return 0;
        var current = airport.CosmeticCurrentRank(cosmetic);
        double total = 0;
        for (var i = 0; i < ranks; i++)
        {
            var rank = current + i;
            if (rank >= cosmetic.ranks.Count)
            {
                if (cosmetic.ranks.Count != 1) continue;
                rank = 0;
            }
            var cost = cosmetic.GetRankCost(rank);
            if (cost is not null && AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(cost.currencyID?.originalString) == CashCurrency)
                total += cost.currencyAmount;
        }
        return total;
    }

    /// <summary>
    /// The price to reach a rank counted from 1 (the aircraft rank number's scale): buying the
    /// aircraft is the first rank.
    /// </summary>
    public static double GetCashToAircraftRank(string? aircraftID, int desiredRank)
    {
        if (AircraftAwardableHandler.GetAircraftModel(aircraftID) is not { } model) return 0;
        var owned = currentAirport?.aircrafts.GetGeneratorController(model.id);
        // An owned aircraft at rank r has already paid rows 0..r, so it holds r + 1 ranks on this scale.
        var held = owned is null ? 0 : owned.rank + 1;
        return held < desiredRank ? GetCashToRankUpAircraft(aircraftID, desiredRank - held) : 0;
    }

    /// <summary>The price of the aircraft's next ranks, starting with buying it when not owned.</summary>
    public static double GetCashToRankUpAircraft(string? aircraftID, int ranks)
    {
        if (AircraftAwardableHandler.GetAircraftModel(aircraftID) is not { } model) return 0;
        var owned = currentAirport?.aircrafts.GetGeneratorController(model.id);
        var next = owned is null ? 0 : owned.rank + 1;
        double total = 0;
        for (var i = 0; i < ranks; i++)
        {
            var index = next + i;
            if (index < model.ranks.Count) total += model.ranks[index]?.cost?.currencyAmount ?? 0;
            else if (model.ranks.Count == 1) total += model.ranks[0]?.cost?.currencyAmount ?? 0;
        }
        return total;
    }

    private static HashedString? FacilityArgument(string? arguments) =>
        GetValueFromArguments(arguments, GameDynamicNumber.ARG_FACILITY) is { Length: > 0 } id ? HashedString.Of(id) : null;

    // The right number is built anew so the estimate reads what the data asks for now.
    private static double? ReadFreshValue(string type, string? arguments)
    {
        // A constant is its argument: read as the number reads it, without building one at every refresh.
        if (type == ConstantNumber.DYNAMIC_NUMBER_ID)
        {
            if (arguments is null) return 0;
            if (double.TryParse(arguments, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var constant))
                return double.IsNaN(constant) ? null : constant;
        }
        var number = DynamicNumber.CreateInstance(type, arguments);
        if (number is null) return null;
        try
        {
            var value = number.value;
            return double.IsNaN(value) ? null : value;
        }
        finally
        {
            number.Dispose();
        }
    }

    private static double LiveLeftValue(SubGoalController subGoal) =>
        !subGoal.completed && subGoal.numberCondition?.lhs is { } lhs ? lhs.value : 0;
}
