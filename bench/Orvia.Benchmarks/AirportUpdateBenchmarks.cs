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
        airport = BenchAirport.Create(AirportID, facilities: 50, aircraft: 30);
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;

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
}
