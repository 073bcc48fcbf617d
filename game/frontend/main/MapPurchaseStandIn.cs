using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Stands in for the map screen until it lands: "goToTheMap" with a facility to open buys that facility
/// at once through the airport, and for an open facility whose next rank is due it buys that rank, as the
/// map's purchase popup would after the player confirms. Anything else is only noted. Remove it when the
/// map screen exists.
/// </summary>
public class MapPurchaseStandIn : BaseBehaviour, IMessageObserver
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Messenger.RegisterObserver(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP, this, OnGoToTheMap);
    }

    private void OnGoToTheMap(SmartDictionary parameters)
    {
        var id = parameters.GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null);
        var airport = GameState.current.currentAirport;
        if (airport is not null && !HashedString.IsNullOrEmpty(id))
        {
            if (airport.CanOpenFacility(id))
            {
                // The purchase popup offers only what the player can pay; the card's price may be half a second old.
                if (airport.GetFacilityModel(id) is { } row && row.costToBuy <= GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash)) airport.OpenFacility(id);
                else Log.Info($"[MapPurchaseStandIn] Not enough cash to open {id}; nothing bought");
                return;
            }
            if (airport.GetFacilityController(id) is { isMaxRank: false, areNextRankConditionsMet: true } facility && facility.UpgradeRank()) return;
        }
        Log.Info($"[MapPurchaseStandIn] The map is not built yet; nothing to buy for {id}");
    }
}
