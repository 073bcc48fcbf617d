using BenchmarkDotNet.Attributes;
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>
/// One frame's (or one absence's) update of an airport with 50 facilities and 30 aircraft. Spans of
/// any length are paid in closed form, so a second and a century should cost the same; every
/// result must stay finite, capped or not.
/// </summary>
[MemoryDiagnoser]
public class AirportUpdateBenchmarks
{
    private const string AirportID = "bench";
    private static readonly DateTime now = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private AirportController airport = null!;

    [Params(1.0, 3600.0, 365 * 86400.0, 100 * 365 * 86400.0)]
    public double SpanSeconds { get; set; }

    [Params(false, true)]
    public bool IsUncapped { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameState.current = new GameState();
        var model = new AirportModel
        {
            id = AirportID,
            ranks = [new AirportRankModel()],
            facilities = [.. Enumerable.Range(0, 50).Select(Facility)],
            aircraftModels = [.. Enumerable.Range(0, 30).Select(Aircraft)],
            workerModels = [],
            orphanData = [],
        };
        airport = new AirportController(model);
        GameState.current.airports[AirportID] = airport;
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        airport.vaultHoursCapacity = 8;
        foreach (var row in model.aircraftModels) airport.aircrafts.generators.Add(new AircraftController(row) { rawLevel = 10 });
        airport.Initialize(true, false, true, false);
        foreach (var facility in airport.facilities)
        {
            facility.isAutomated = true;
            facility.isRunning = true;
        }

        var total = UpdateOnce();
        if (!double.IsFinite(total) || total <= 0)
            throw new InvalidOperationException($"An update over {SpanSeconds} s produced {total}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        airport.Dispose();
        CurrentAirport.instance = null;
        GameState.current = new GameState();
    }

    /// <summary>Cash and customers paid for the span; the producers' clocks are put back before each run.</summary>
    [Benchmark]
    public double UpdateOnce()
    {
        var from = now.AddSeconds(-SpanSeconds);
        airport.lastTimeUpdated = from;
        airport.aircrafts.lastTimeUpdated = from;
        return airport.Update(now, IsUncapped) + airport.aircrafts.Update(now, IsUncapped);
    }

    private static FacilityModel Facility(int index) => new()
    {
        id = $"facility{index}@{AirportID}",
        airportID = AirportID,
        initialLevel = 1,
        ranks =
        [
            new FacilityRankModel
            {
                maximumLevel = 500,
                cycleDuration = 1 + index % 7,
                outputs = [new LinearCurveSegment(-1, 2, 10 * (index + 1))],
                cashCosts = [new ExponentialCurveSegment(0, 1.07, 10)],
                customerCosts = [new LinearCurveSegment(0, 1, 1)],
            },
        ],
    };

    private static AircraftModel Aircraft(int index) => new()
    {
        id = $"aircraft{index}@{AirportID}",
        airportID = AirportID,
        ranks =
        [
            new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { primaryOutput = 3 + index, secondaryOutput = 0.1, cycleDuration = 30 + index },
            },
        ],
    };
}
