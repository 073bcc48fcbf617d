using System.Diagnostics;
using System.Globalization;
using Orvia.Analytics;
using Platform.Services;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Benchmarks.Analytics;

/// <summary>
/// 10,000 custom events sent through the game's analytics observer to five consumers, each copy with the
/// framework's and the game's common properties (the device read from the desktop's DeltaDNA stand-in) and both
/// preprocessors: the median round as time per event and consumer, and the bytes allocated per event.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- game-analytics [rounds]</c>.
/// </summary>
internal static class GameObserverMeasurement
{
    public const string Mode = "game-analytics";
    private const int Events = 10_000;
    private const int Consumers = 5;

    private sealed class CountingConsumer : ICustomEventConsumer
    {
        public long seen;

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => seen += eventProperties.Count;
    }

    /// <summary>The game's observer with its analytics sources registered as its start registers them.</summary>
    private sealed class BenchObserver : OrviaAnalyticsObserver
    {
        public void Register()
        {
            RegisterAnalyticsServiceEvents();
            systemStatus = SystemStatus.ready;
        }
    }

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 15;
        AnalyticsService.ResetService(true, true);
        AnalyticsService.maximumEventRecords = 0;
        ServiceProvider.DefaultProvider = new ServiceProvider();
        ServiceProvider.DefaultProvider.AddService<IDeltaDnaSdk>(new DesktopDeltaDna(new AnalyticsEventFile(() => Path.GetTempPath())));
        GameState.current = new GameState();
        GameState.current.wallet[Orvia.Economy.Currency.diamonds] = 1234.9;
        var consumers = Enumerable.Range(0, Consumers).Select(_ => new CountingConsumer()).ToArray();
        foreach (var consumer in consumers) AnalyticsService.RegisterConsumer(consumer);
        var observer = new BenchObserver { gameID = OrviaAnalyticsObserver.GAME_ID };
        observer.Register();
        var body = new Dictionary<string, object?> { ["ui_name"] = "Shop Tab", ["ui_action"] = "tap", ["ui_location"] = "screen_main" };

        Send(observer, body, 1_000);
        var times = new double[rounds];
        var bytes = new long[rounds];
        for (var round = 0; round < rounds; round++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            Send(observer, body, Events);
            times[round] = clock.Elapsed.TotalMilliseconds;
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        Array.Sort(times);
        Array.Sort(bytes);
        var perEventAndConsumer = times[rounds / 2] * 1000 / Events / Consumers;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game-analytics: {perEventAndConsumer:0.00} µs an event and consumer ({times[rounds / 2]:0.0} ms for {Events} events to {Consumers} consumers), {bytes[rounds / 2] / Events} B allocated an event"));
        AnalyticsService.ResetService(true, true);
        AnalyticsService.maximumEventRecords = 100;
        return consumers.All(c => c.seen > 0) ? 0 : 1;
    }

    private static void Send(OrviaAnalyticsObserver observer, Dictionary<string, object?> body, int events)
    {
        for (var i = 0; i < events; i++) observer.SendCustomEvent(OrviaAnalyticsObserver.EVENT_UI_INTERACTION, body);
    }
}
