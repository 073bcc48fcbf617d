using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The open facilities of the current airport whose next level the player can afford now.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class LevellableFacilitiesDynamicNumber : AffordableFacilitiesDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "LevellableFacilities";

    // A purchase takes the currency before it raises the level, so the wallet alone would
    // leave the count at the old prices; the purchases themselves count again.
    protected override void ObserveChanges()
    {
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, Evaluate);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    protected override int Count(GameState state, AirportController airport)
    {
        var cash = state.GetCurrency(AirportCurrency.cash);
        var customers = state.GetCurrency(AirportCurrency.customer);
        return airport.facilities.Count(f => !f.isMaxLevel && f.GetCashCostToBuyLevels(1) <= cash && f.GetCustomerCostToBuyLevels(1) <= customers);
    }
}
