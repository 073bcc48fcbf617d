using Vantor;

namespace Orvia.Tests.Support;

/// <summary>A current airport with a model, a rank, a vault, owned staff ranks and owned aircraft set by the test.</summary>
public sealed class FakeAirport : IAirportRuntime, IDisposable
{
    public AirportModel? model { get; set; }

    public int rank { get; set; }

    public double vaultHoursCapacity { get; set; }

    public Dictionary<HashedString, int> WorkerRanks { get; } = [];

    public Dictionary<HashedString, IGenerator> OwnedAircraft { get; } = [];

    public FakeAirport() => CurrentAirport.instance = this;

    public int GetWorkerRank(HashedString workerID) => WorkerRanks.TryGetValue(workerID, out var r) ? r : -1;

    public IGenerator? GetOwnedAircraft(HashedString aircraftID) => OwnedAircraft.GetValueOrDefault(aircraftID);

    public void Dispose()
    {
        if (ReferenceEquals(CurrentAirport.instance, this)) CurrentAirport.instance = null;
    }

    public sealed record Owned(HashedString? id, int level, int rank) : IGenerator;
}
