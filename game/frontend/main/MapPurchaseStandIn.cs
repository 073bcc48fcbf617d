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
                airport.OpenFacility(id);
                return;
            }
            if (airport.GetFacilityController(id) is { isMaxRank: false, areNextRankConditionsMet: true } facility && facility.UpgradeRank()) return;
        }
        Log.Info($"[MapPurchaseStandIn] The map is not built yet; nothing to buy for {id}");
    }
}
