using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia;

public static partial class GoalUtility
{
    /// <summary>
    /// Whether an open spend-currency goal can no longer be met because nothing at the airport is
    /// left to spend that currency on. Only asked once a save is loaded and the airport runs.
    /// </summary>
    public static bool IsGoalIncompletable(GoalController? goal)
    {
        if (goal is null || !IsAirportSettled() || goal.isComplete) return false;
        if (goal.subGoals is not [{ } subGoal]) return false;
        if (subGoal.numberCondition?.lhs is not SpendCurrencyDynamicNumber spend) return false;

        if (spend.specificCurrency is null)
            return spend.specificFacility is not null && !HasPurchasableFacilityLevels(spend.specificFacility);

        var airport = currentAirport!;
        return AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(spend.specificCurrency.originalString) switch
        {
            CashCurrency => !HasPurchasableFacilityLevels(null)
                && airport.CountUnlockedButNotPurchasedCosmeticsWithCurrency(CashCurrency) == 0
                && airport.CountUnlockedButNotPurchasedFacilities() == 0
                && airport.CountUnlockedButNotPurchasedAircrafts() == 0,
            CustomerCurrency => !HasPurchasableFacilityLevels(null),
            _ => false,
        };
    }

    /// <summary>Whether a cosmetic rank-up count can no longer grow: nothing left to upgrade, open or rank up.</summary>
    public static bool IsGoalIncompletable(CosmeticRankUpDynamicNumber? cosmeticRankUpDynamicNumber)
    {
        if (cosmeticRankUpDynamicNumber is null || currentAirport is not { } airport) return false;
        return airport.CountUnlockedButNotPurchasedCosmetics() == 0 && airport.CountUnlockedButNotPurchasedFacilities() == 0;
    }

    /// <summary>
    /// Whether some open facility is below its top level; with a facility named, only that facility
    /// and the facilities standing in for it count.
    /// </summary>
    public static bool HasPurchasableFacilityLevels(HashedString? specificFacility)
    {
        foreach (var facility in currentAirportFacilities)
        {
            if (specificFacility is not null && facility.id != specificFacility
                && !(facility.model?.polymorphIDs?.Contains(specificFacility) ?? false)) continue;
            if (!facility.isMaxLevel) return true;
        }
        return false;
    }

    // Before the save is loaded or while nothing is open, the airport is still being built and
    // every goal would look stuck.
    private static bool IsAirportSettled()
    {
        if (!LockedContentSystem.exists) return false;
        if (!SaveSystem.exists || SaveSystem.instance!.systemStatus != SystemStatus.ready || SaveSystem.instance.lastLoadedData is null) return false;
        return currentAirportFacilities.Count > 0;
    }
}
