using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orvia.Achievements;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Benchmarks.Achievements;

/// <summary>
/// Airport switches over 300 achievements, half at each of two airports, each counting a message: the time of
/// one switch (both switch messages), and the message bus's observers after 20 switches against before them.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- achievement-switch [switches]</c>.
/// Prints "achievement-switch: &lt;median&gt; ms" and "achievement-switch-observers: &lt;before&gt; -&gt; &lt;after&gt;".
/// Goals: under 2 ms, and the same count after as before.
/// </summary>
internal static class AchievementSwitchMeasurement
{
    public const string Mode = "achievement-switch";

    private const int Achievements = 300;
    private static readonly string[] airports = ["1_regional", "lte_island"];

    /// <summary>The achievements' static data, held in memory.</summary>
    private sealed class Data(string json) : IAssetLoader
    {
        public T? LoadJson<T>(string id) => JsonSerializer.DeserializeObject<T>(json);

        public T? LoadAsset<T>(string id) where T : class => null;

        public void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(null);
    }

    public static int Run(string[] args)
    {
        var switches = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;
        var previousState = GameState.current;
        GameState.current = new GameState { currentAirportID = airports[0] };
        OrviaAchievementService? service = null;
        try
        {
            service = new OrviaAchievementService(new AchievementServiceConfiguration { AssetLoaderService = new Data(Json()) });
            service.LoadStaticData();
            service.LoadData(new PersistentData());
            var before = Messenger.observerCount;
            var times = new List<double>(switches);
            for (var i = 0; i < switches; i++)
            {
                var watch = Stopwatch.StartNew();
                Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGING_AIRPORT);
                GameState.current.currentAirportID = airports[(i + 1) % 2];
                Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // Back where it started after an even number of switches: the same observers as before.
            if (switches % 2 == 1)
            {
                Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGING_AIRPORT);
                GameState.current.currentAirportID = airports[0];
                Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);
            }
            var after = Messenger.observerCount;
            var active = service.GetActiveAchievementIDs().Count();
            times.Sort();
            Console.WriteLine(FormattableString.Invariant($"{service.AchievementControllers.Count} achievements, {active} tracked, {switches} switches"));
            Console.WriteLine(FormattableString.Invariant($"achievement-switch: {times[times.Count / 2]:0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"achievement-switch-observers: {before} -> {after}"));
            if (after != before) throw new InvalidOperationException($"the switches left {after - before} observers behind");
            return 0;
        }
        finally
        {
            service?.StopObserving();
            if (service is not null) foreach (var controller in service.AchievementControllers.Values) controller.Dispose();
            GameState.current = previousState;
        }
    }

    private static string Json()
    {
        var json = new StringBuilder("{");
        for (var i = 0; i < Achievements; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $$"""
                "bench_{{i}}": { "AirportID": "{{airports[i % 2]}}", "DynamicNumberTypeID": "Message", "DynamicNumberParameters": "benchCounted{{i % 10}}",
                  "Milestones": [ { "Criterion": 10 }, { "Criterion": 50 }, { "Criterion": 100 } ] }
                """);
        }
        return json.Append('}').ToString();
    }
}
