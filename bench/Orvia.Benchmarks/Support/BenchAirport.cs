/*
 * Builds a synthetic airport whose size the caller chooses, so benchmarks can scale the load.
 * Create generates facility and aircraft models by index, wraps them in a controller, registers it
 * in the current game state and initializes it, then switches its facilities on. GameState.current
 * must already exist.
 */
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>A large airport for benchmarks: running, automated facilities and levelled aircraft, added to the current game state.</summary>
internal static class BenchAirport
{
    public static AirportController Create(string airportID, int facilities, int aircraft)
    {
        var model = new AirportModel
        {
            id = airportID,
            ranks = [new AirportRankModel()],
            facilities = [.. Enumerable.Range(0, facilities).Select(i => Facility(airportID, i))],
            aircraftModels = [.. Enumerable.Range(0, aircraft).Select(i => Aircraft(airportID, i))],
            workerModels = [],
            orphanData = [],
        };
        var airport = new AirportController(model);
        GameState.current.airports[airportID] = airport;
        airport.vaultHoursCapacity = 8;
        // Each aircraft model gets a controller at raw level 10, added before Initialize runs.
        foreach (var row in model.aircraftModels) airport.aircrafts.generators.Add(new AircraftController(row) { rawLevel = 10 });
        airport.Initialize(true, false, true, false);
        // The flags are set on the controller's facilities, after Initialize, not on the models
        // passed in.
        foreach (var facility in airport.facilities)
        {
            facility.isAutomated = true;
            facility.isRunning = true;
        }
        return airport;
    }

    private static FacilityModel Facility(string airportID, int index) => new()
    {
        id = $"facility{index}@{airportID}",
        airportID = airportID,
        initialLevel = 1,
        ranks =
        [
            new FacilityRankModel
            {
                // Durations cycle from 1 to 7 (index 6 gives 7, index 7 gives 1 again), so
                // neighbouring facilities differ. The output curve's last argument grows with the
                // index: 10, 20, 30.
                maximumLevel = 500,
                cycleDuration = 1 + index % 7,
                outputs = [new LinearCurveSegment(-1, 2, 10 * (index + 1))],
                cashCosts = [new ExponentialCurveSegment(0, 1.07, 10)],
                customerCosts = [new LinearCurveSegment(0, 1, 1)],
            },
        ],
    };

    private static AircraftModel Aircraft(string airportID, int index) => new()
    {
        id = $"aircraft{index}@{airportID}",
        airportID = airportID,
        ranks =
        [
            new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { primaryOutput = 3 + index, secondaryOutput = 0.1, cycleDuration = 30 + index },
            },
        ],
    };
}
