using Vantor;

namespace Orvia.Tests.Support;

/// <summary>
/// The current airport of the game state with a model, a rank, a vault, owned staff ranks and owned
/// aircraft set by the test; disposing it leaves no airport current.
/// </summary>
public sealed class FakeAirport : AirportController
{
    public Func<FacilityRankModel, bool> CanBuyRank { get; set; } = _ => true;

    public Func<AircraftRankModel, bool> CanBuyAircraft { get; set; } = _ => true;

    public int ModifierBuilds { get; private set; }

    public Dictionary<HashedString, int> WorkerRanks { get; } = [];

    public Dictionary<HashedString, IGenerator> OwnedAircraft { get; } = [];

    public FakeAirport()
    {
        id = GameState.DefaultAirportID;
        CurrentAirport.instance = this;
    }

    public override int GetWorkerRank(HashedString workerID) => WorkerRanks.TryGetValue(workerID, out var r) ? r : -1;

    public override IGenerator? GetOwnedAircraft(HashedString aircraftID) => OwnedAircraft.GetValueOrDefault(aircraftID);

    public override bool CanBuyFacilityRank(FacilityRankModel rankModel) => CanBuyRank(rankModel);

    public override bool CanBuyAircraftRank(AircraftRankModel rankModel) => CanBuyAircraft(rankModel);

    public override void BuildModifiers() => ModifierBuilds++;

    public override void Dispose()
    {
        if (ReferenceEquals(CurrentAirport.instance, this)) CurrentAirport.instance = null;
        if (id is not null && GameState.current.airports.GetValueOrDefault(id) == this) GameState.current.airports.Remove(id);
    }

    public sealed record Owned(HashedString? id, int level, int rank) : IGenerator;
}
