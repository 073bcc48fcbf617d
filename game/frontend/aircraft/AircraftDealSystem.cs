using Vantor;

namespace Orvia;

/// <summary>Offers the player deals on an owned aircraft of the current airport and queues them on the main screen.</summary>
public abstract class AircraftDealSystem : BehaviourSystem<AircraftDealSystem>
{
    /// <summary>Picks and queues a deal for the aircraft; false when there is no current airport, no such aircraft or no offer.</summary>
    public abstract bool GiveDealForAircraft(HashedString? aircraftID, bool showInterstitial);
}
