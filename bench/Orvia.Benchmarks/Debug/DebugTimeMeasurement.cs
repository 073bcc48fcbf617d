/*
 * Times two developer-tool actions on one bench airport and prints their medians. Run first
 * replaces the static services and game state, then builds the time system and game clock in a
 * headless host, and only then makes the airport current. Each pass of its loop jumps seven days
 * and computes the estimates on the state that the previous pass left. A pass with an implausible
 * result ends the run with exit code 1 before any figures are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Debug;

/// <summary>
/// The developer tools' time jumps on a bench airport of 30 facilities and 20 aircraft, headless: "Simulate 7d
/// offline" paid through the game clock, and the time debugger's eight estimate lines (a full simulation and a
/// rate estimate for each reporting currency over 1 min, 1 h, 8 h and a day). Prints the median of each and of
/// both together as "debug-time: &lt;ms&gt; ms". Goal: under 5 ms in all.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- debug-time [runs]</c>.
/// </summary>
internal static class DebugTimeMeasurement
{
    public const string Mode = "debug-time";
    private const int Warmups = 20;
    private static readonly DateTime now = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly double[] Spans = [60, 3600, 28800, 86400];

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 200, so the sample lists are
        // never empty when Median indexes them.
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        using var host = new HeadlessHost(new Vector2(540, 960));
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        new SceneObject(nameof(SystemLoader)).AddComponent<SystemLoader>();
        new SceneObject(nameof(Orvia.Economy.OrviaRewardSystem)).AddComponent<Orvia.Economy.OrviaRewardSystem>().InitializeSystem();
        var time = new SceneObject(nameof(TimeSystem));
        // The object stays inactive until the provider's name and the fixed provider are both set,
        // so activation finds them in place.
        time.SetActive(false);
        var timeSystem = time.AddComponent<TimeSystem>();
        timeSystem._activeTimeProviderName = FixedTimeProvider.NAME;
        var provider = new FixedTimeProvider { currentTime = now };
        timeSystem.AddTimeProvider(provider);
        time.SetActive(true);
        var clockObject = new SceneObject("Game Clock");
        clockObject.SetActive(false);
        var clock = clockObject.AddComponent<GameplayClock>();
        clockObject.AddComponent<AirportGameClockUpdater>();
        clockObject.SetActive(true);
        host.RunUntil(() => timeSystem.systemStatus == SystemStatus.ready);
        clock.hasGameLoaded = true;

        var airport = BenchAirport.Create("bench", facilities: 30, aircraft: 20);
        GameState.current.airports[airport.id!] = airport;
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        // Both stamps equal the fixed provider's time, so no earlier span is owed when the first
        // jump starts.
        airport.lastTimeUpdated = airport.aircrafts.lastTimeUpdated = now;

        var offline = new List<double>();
        var estimates = new List<double>();
        var cashKey = airport.generatorCurrency;
        // The first 20 passes are checked but not recorded: with 200 runs the loop makes 220
        // passes and keeps 200 samples.
        for (var i = 0; i < Warmups + runs; i++)
        {
            var before = GameState.current.wallet[cashKey];
            var start = Stopwatch.GetTimestamp();
            DebugSystem.SimulateOfflineProgress(DebugSystem.SEVEN_DAYS_SECONDS);
            var simulated = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The negated comparison also rejects NaN, which a plain "less or equal" test would
            // let through.
            if (!(GameState.current.wallet[cashKey] > before))
            {
                Console.WriteLine("the simulated week paid no cash");
                return 1;
            }

            start = Stopwatch.GetTimestamp();
            double sum = 0;
            // Two currencies times four spans give the eight estimates; the last argument is true
            // only for the 86400 span.
            foreach (var currency in new[] { ReportingCurrency.cash, ReportingCurrency.customers })
                foreach (var span in Spans) sum += ProductionEstimate.Sum(airport, span, currency, span == Spans[^1]);
            var estimated = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!(sum > 0) || !double.IsFinite(sum))
            {
                Console.WriteLine($"the estimates sum to {sum}");
                return 1;
            }
            if (i < Warmups) continue;
            offline.Add(simulated);
            estimates.Add(estimated);
        }
        // Adds the two times pass by pass, so the printed total is the median of the sums, not the
        // sum of the medians. Offline 1, 2, 9 with estimates 5, 1, 1 gives sums 6, 3, 10 and a
        // median of 6, where the separate medians add up to 3.
        var both = offline.Zip(estimates, (a, b) => a + b).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"runs: {offline.Count}, facilities: {airport.facilities.Count}, aircraft: {airport.aircrafts.generators.Count}, 7d offline {Median(offline):0.000} ms, eight estimates {Median(estimates):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"debug-time: {Median(both):0.000} ms"));
        EngineObject.Destroy(clockObject);
        host.Runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// Sorts a copy, leaving the samples in pass order. An even count takes the upper middle value:
    /// index 100 of 200.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
