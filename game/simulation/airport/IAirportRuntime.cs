using Vantor;

namespace Orvia;

/// <summary>
/// What static data and producers read of the airport being played: its model, rank, vault and
/// staff ranks, and its owned aircraft. The airport controller answers it.
/// </summary>
public interface IAirportRuntime
{
    HashedString? id { get; }

    AirportModel? model { get; }

    /// <summary>The airport's rank.</summary>
    int rank { get; }

    /// <summary>Hours of absence the vault pays for.</summary>
    double vaultHoursCapacity { get; }

    /// <summary>The staff card's rank; −1 when the card is not owned.</summary>
    int GetWorkerRank(HashedString workerID);

    /// <summary>The owned aircraft of that id, or none.</summary>
    IGenerator? GetOwnedAircraft(HashedString aircraftID);

    /// <summary>Whether the airport allows a facility to move up to that rank row.</summary>
    bool CanBuyFacilityRank(FacilityRankModel rankModel);

    /// <summary>Whether the airport allows an aircraft to move up to that rank row.</summary>
    bool CanBuyAircraftRank(AircraftRankModel rankModel);

    /// <summary>Rebuilds every modifier of the airport: donors in two phases, then every modifiable.</summary>
    void BuildModifiers();
}
