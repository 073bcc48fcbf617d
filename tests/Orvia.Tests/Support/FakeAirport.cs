using Vantor;

namespace Orvia.Tests.Support;

/// <summary>A current airport with a model, a rank, a vault, owned staff ranks and owned aircraft set by the test.</summary>
public sealed class FakeAirport : IAirportRuntime, IDisposable
{
    public HashedString? id { get; set; } = "1_regional";

    public AirportModel? model { get; set; }

    public Func<FacilityRankModel, bool> CanBuyRank { get; set; } = _ => true;

    public Func<AircraftRankModel, bool> CanBuyAircraft { get; set; } = _ => true;

    public int ModifierBuilds { get; private set; }

    public int rank { get; set; }

    public double vaultHoursCapacity { get; set; }

    public Dictionary<HashedString, int> WorkerRanks { get; } = [];

    public Dictionary<HashedString, IGenerator> OwnedAircraft { get; } = [];

    public FakeAirport() => CurrentAirport.instance = this;

    public int GetWorkerRank(HashedString workerID) => WorkerRanks.TryGetValue(workerID, out var r) ? r : -1;

    public IGenerator? GetOwnedAircraft(HashedString aircraftID) => OwnedAircraft.GetValueOrDefault(aircraftID);

    public bool CanBuyFacilityRank(FacilityRankModel rankModel) => CanBuyRank(rankModel);

    public bool CanBuyAircraftRank(AircraftRankModel rankModel) => CanBuyAircraft(rankModel);

    public void BuildModifiers() => ModifierBuilds++;

    public void Dispose()
    {
        if (ReferenceEquals(CurrentAirport.instance, this)) CurrentAirport.instance = null;
    }

    public sealed record Owned(HashedString? id, int level, int rank) : IGenerator;
}
