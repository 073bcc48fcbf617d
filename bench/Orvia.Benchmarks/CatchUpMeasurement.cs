using System.Diagnostics;
using System.Globalization;
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>
/// Offline catch-up of the airport of <see cref="AirportUpdateBenchmarks"/> (50 facilities, 30 aircraft):
/// a second away against a century away, capped by the vault and uncapped. The two spans alternate in
/// blocks of 200 updates in one process, so both see the same load; the medians of the blocks and their
/// ratio are printed. Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- catch-up [blocks]</c>.
/// Goal: a century costs at most 1.1 times a second.
/// </summary>
internal static class CatchUpMeasurement
{
    public const string Mode = "catch-up";

    private const int BlockSize = 200;
    private const double Century = 100 * 365 * 86400.0;
    private static readonly DateTime now = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static int Run(string[] args)
    {
        var blocks = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        GameState.current = new GameState();
        var airport = BenchAirport.Create("bench", facilities: 50, aircraft: 30);
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        try
        {
            foreach (var uncapped in new[] { false, true })
            {
                for (var i = 0; i < 20_000; i++) UpdateOnce(airport, i % 2 == 0 ? 1 : Century, uncapped);
                var second = new List<double>(blocks);
                var century = new List<double>(blocks);
                for (var block = 0; block < blocks; block++)
                {
                    second.Add(Block(airport, 1, uncapped));
                    century.Add(Block(airport, Century, uncapped));
                }
                var a = Median(second);
                var b = Median(century);
                Console.WriteLine(FormattableString.Invariant(
                    $"{(uncapped ? "uncapped" : "capped")}: a second away {a:0.00} us, a century away {b:0.00} us, ratio {b / a:0.00}"));
            }
        }
        finally
        {
            airport.Dispose();
            CurrentAirport.instance = null;
            GameState.current = new GameState();
        }
        return 0;
    }

    private static double Block(AirportController airport, double span, bool uncapped)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < BlockSize; i++) UpdateOnce(airport, span, uncapped);
        return clock.Elapsed.TotalMicroseconds / BlockSize;
    }

    private static double UpdateOnce(AirportController airport, double span, bool uncapped)
    {
        var from = now.AddSeconds(-span);
        airport.lastTimeUpdated = from;
        airport.aircrafts.lastTimeUpdated = from;
        var paid = airport.Update(now, uncapped) + airport.aircrafts.Update(now, uncapped);
        if (!double.IsFinite(paid) || paid <= 0) throw new InvalidOperationException($"An update over {span} s paid {paid}");
        return paid;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
