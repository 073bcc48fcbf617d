using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The facilities of the current airport's map that are not open yet, not hidden, and whose opening the player can afford now.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class OpenableFacilitiesDynamicNumber : AffordableFacilitiesDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "OpenableFacilities";

    protected override void ObserveChanges()
    {
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
        Observe(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, Evaluate);
    }

    protected override int Count(GameState state, AirportController airport)
    {
        var cash = state.GetCurrency(AirportCurrency.cash);
        var count = 0;
        foreach (var model in airport.model?.facilities ?? [])
        {
            if (!airport.IsFacilityHidden(model) && airport.GetFacilityController(model.id) is null && cash >= model.costToBuy) count++;
        }
        return count;
    }
}
