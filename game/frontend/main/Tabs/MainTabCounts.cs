using Orvia.Economy;

namespace Orvia.Frontend;

/// <summary>What the main/map tab badges count on the current airport: finished goals, and map items the player can act on now.</summary>
public static class MainTabCounts
{
    /// <summary>Active goals that are well formed, complete and not yet claimed.</summary>
    public static int CountGoalCompleted()
    {
        if (GameState.current?.currentAirport is not { } airport) return 0;
        return airport.activeGoals.Count(goal => goal is { isMalformed: false, isComplete: true, isClaimed: false });
    }

    /// <summary>
    /// Facilities whose next rank (owned) or opening (not owned) the airport's cash covers now, and
    /// cosmetics whose current rank the wallet covers. An owned facility counts only once its next
    /// rank may be bought, that is with its rank's levels full.
    /// </summary>
    public static int GetUnlockeableUpgradeableCount()
    {
        var state = GameState.current;
        if (state?.currentAirport is not { } airport) return 0;
        var cash = state.GetCurrency(AirportCurrency.cash);
        var count = 0;
        foreach (var facility in airport.model?.facilities ?? [])
        {
            if (facility is null || airport.IsFacilityHidden(facility)) continue;
            if (airport.GetFacilityController(facility.id) is { } owned)
            {
                if (owned.areNextRankConditionsMet && cash >= owned.upgradeRankCost) count++;
            }
            else if (cash >= facility.costToBuy)
            {
                count++;
            }
        }
        foreach (var cosmetic in airport.cosmeticControllers)
        {
            var level = cosmetic.CurrentLevel;
            if (cosmetic.isMaxOut || cosmetic.GetRankCost(level) is not { } cost || !cost.CanAfford(state.wallet)) continue;
            if (level >= 1 ? cosmetic.isUpgradeable() : cosmetic.IsEnabled() && !cosmetic.Unlocked()) count++;
        }
        return count;
    }
}
