using Orvia.Economy;

namespace Orvia.Frontend;

/// <summary>What the main/map tab badges count on the current airport: finished goals, and map items the player can act on now.</summary>
public static class MainTabCounts
{
    /// <summary>Active goals that are well formed, complete and not yet claimed.</summary>
    public static int CountGoalCompleted()
    {
        if (GameState.current?.currentAirport is not { } airport) return 0;
        // The badges count at every cash change on the map: walked without LINQ's enumerators and closures.
        var count = 0;
        foreach (var goal in airport.activeGoals)
            if (goal is { isMalformed: false, isComplete: true, isClaimed: false }) count++;
        return count;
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
        if (airport.model?.facilities is { } facilities)
            foreach (var facility in facilities)
                if (IsFacilityActionable(airport, facility, cash)) count++;
        foreach (var cosmetic in airport.cosmeticControllers)
            if (IsCosmeticReady(cosmetic) && IsCosmeticAffordable(cosmetic, state)) count++;
        return count;
    }

    /// <summary>A facility the airport shows whose next rank (owned) or opening (not owned) the cash covers now.</summary>
    public static bool IsFacilityActionable(AirportController airport, FacilityModel? facility, double cash)
    {
        if (facility is null || airport.IsFacilityHidden(facility)) return false;
        return airport.GetFacilityController(facility.id) is { } owned
            ? owned.areNextRankConditionsMet && cash >= owned.upgradeRankCost
            : cash >= facility.costToBuy;
    }

    /// <summary>A cosmetic the player may buy next, price aside: enabled and not yet bought, or bought and with a rank to upgrade to.</summary>
    public static bool IsCosmeticReady(CosmeticMapController cosmetic) =>
        !cosmetic.isMaxOut && (cosmetic.CurrentLevel >= 1 ? cosmetic.isUpgradeable() : cosmetic.IsEnabled() && !cosmetic.Unlocked());

    /// <summary>Whether the wallet covers the price of the cosmetic's next rank.</summary>
    public static bool IsCosmeticAffordable(CosmeticMapController cosmetic, GameState state) =>
        cosmetic.TryAffordRank(cosmetic.CurrentLevel, state.wallet, out var affordable) && affordable;
}
