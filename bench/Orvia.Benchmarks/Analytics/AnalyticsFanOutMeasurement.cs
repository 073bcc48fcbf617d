/*
 * Compares the cost of analytics fan-out in two passes that differ only in the service's record
 * limit. Run resets the static service, registers consumers and handlers once for both passes,
 * then has Send push batches through it and prints each pass's median. The service is reset again
 * at the end because its state outlives the run.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.Analytics;

namespace Orvia.Benchmarks.Analytics;

/// <summary>
/// 10,000 custom events through the analytics hub to five consumers, each with two common properties and a
/// preprocessor, with the stored records on (the default 100) and off: the median of the rounds for each.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- analytics [rounds]</c>.
/// </summary>
internal static class AnalyticsFanOutMeasurement
{
    public const string Mode = "analytics";
    private const int Events = 10_000;
    private const int Consumers = 5;

    private sealed class CountingConsumer : ICustomEventConsumer
    {
        /// <summary>
        /// Sums properties, not events, so it grows only when an event arrives with at least one
        /// property.
        /// </summary>
        public int seen;

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => seen += eventProperties.Count;
    }

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 15;
        AnalyticsService.ResetService(true, true);
        var consumers = Enumerable.Range(0, Consumers).Select(_ => new CountingConsumer()).ToArray();
        foreach (var consumer in consumers) AnalyticsService.RegisterConsumer(consumer);
        var session = Guid.NewGuid().ToString("N");
        AnalyticsService.onGetCommonEventProperties += () => [("sessionID", session), ("airport_rank", 3)];
        // The "|| true" makes the result true whether or not a "debug" key was there to remove;
        // body has none.
        AnalyticsService.onCustomEventPreprocess += (_, _, properties) => properties.Remove("debug") || true;
        var body = new Dictionary<string, object?> { ["ui_name"] = "Shop Tab", ["ui_action"] = "tap", ["value"] = 1 };

        foreach (var (label, records) in new[] { ("records", 100), ("no-records", 0) })
        {
            AnalyticsService.maximumEventRecords = records;
            // Untimed, and sent after the limit is set, so first-call costs stay out of the timed
            // rounds.
            Send(body, 1_000);
            var times = new double[rounds];
            for (var round = 0; round < rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                Send(body, Events);
                times[round] = clock.Elapsed.TotalMilliseconds;
            }
            // Sorting puts the median in the middle: index 7 of 15 rounds, or the upper middle one
            // for an even count.
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"analytics-{label}: {times[rounds / 2]:0.00} ms for {Events} events to {Consumers} consumers"));
        }
        AnalyticsService.ResetService(true, true);
        AnalyticsService.maximumEventRecords = 100;
        return consumers.All(c => c.seen > 0) ? 0 : 1;
    }

    private static void Send(Dictionary<string, object?> body, int events)
    {
        for (var i = 0; i < events; i++) AnalyticsService.LogCustomEvent("uiInteraction", body);
    }
}
