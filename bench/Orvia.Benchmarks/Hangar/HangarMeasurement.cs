/*
 * Times buying 49 routes with and without a hangar view present, and prints the difference per
 * purchase. Run alternates the two kinds of pass on one headless host and sums their milliseconds
 * separately. Purchases replaces the static messenger observers, service provider, game state and
 * current airport at the start of each pass, so passes must run one after another. The host's
 * frames are run only outside the timed loop, so the figure covers work done inside the
 * OpenAircraft calls.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Hangar;

/// <summary>
/// The hangar filled with 300 cards at a bench airport of 50 routes (three ranks each, every premium twin
/// notable), run headless: the mean time every card and the owned count take to refresh after one purchase,
/// the purchase's own work measured without the hangar and taken off.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- hangar [rounds]</c>.
/// </summary>
internal static class HangarMeasurement
{
    public const string Mode = "hangar";
    private const int Routes = 50;

    public static int Run(string[] args)
    {
        // The count is read from the second argument; a missing or unparsable one gives 20.
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 20;
        using var host = new HeadlessHost(new Vector2(540, 960));
        double with = 0, without = 0;
        int cards = 0;
        for (var round = 0; round < rounds; round++)
        {
            without += Purchases(host, withHangar: false, out _);
            with += Purchases(host, withHangar: true, out cards);
        }
        // The first route is bought untimed, so 20 rounds divide by 20 * 49 = 980 purchases.
        var perPurchase = (with - without) / (rounds * (Routes - 1));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hangar-cards: {cards}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hangar-refresh: {perPurchase:0.000} ms"));
        host.Runtime.Shutdown();
        return 0;
    }

    /// <summary>A fresh bench airport owning its first route; the time of buying every other route once.</summary>
    private static double Purchases(HeadlessHost host, bool withHangar, out int cards)
    {
        // Static state outlives a pass, so it is reset before the systems and airport are created.
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        var systems = new SceneObject("Bench Systems");
        systems.AddComponent<SystemLoader>().startDelay = 0;
        systems.AddComponent<LockedContentSystem>();
        systems.AddComponent<Orvia.Economy.OrviaRewardSystem>().InitializeSystem();
        var model = new AirportModel
        {
            id = "bench",
            facilities = [],
            aircraftModels = [.. Enumerable.Range(0, Routes).Select(Model)],
            orphanData = new SmartDictionary { [AirportConstants.initialRewards] = "[]", [AirportConstants.freeGachaponList] = "[]" },
        };
        var airport = new AirportController(model);
        GameState.current.airports[model.id] = airport;
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        airport.Initialize();
        // 500 in cash covers all 50 routes at 10 each.
        GameState.current.wallet.Change("cash@bench", 10 * Routes);
        airport.OpenAircraft(model.aircraftModels[0]);

        var canvas = UIObject.Create("Hangar Bench");
        canvas.AddComponent<Canvas>();
        HangarCollectionView? hangar = null;
        if (withHangar)
        {
            hangar = HangarTemplate.Build(canvas, 0f, 0f, out _);
            host.RunFrame(0);
            hangar.InstantiateCollection();
            // Building the cards may span frames, so the host is stepped with zero time until it
            // finishes, for 200 frames at most.
            for (var i = 0; i < 200 && hangar.isInstantiating; i++) host.RunFrame(0);
            host.RunFrames(5, 0);
        }
        cards = hangar?.entryViews.Count ?? 0;

        var start = Stopwatch.GetTimestamp();
        for (var i = 1; i < Routes; i++)
        {
            // A refused purchase throws, as its time would otherwise count as a completed one.
            if (!airport.OpenAircraft(model.aircraftModels[i])) throw new InvalidOperationException($"could not buy route {i}");
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Teardown comes after the clock is read, which keeps it out of the result.
        EngineObject.Destroy(canvas);
        EngineObject.Destroy(systems);
        host.RunFrames(2, 0);
        return ms;
    }

    /// <summary>
    /// Each route takes six consecutive collection numbers, normal then premium for each rank:
    /// index 2, rank 1 gives 15 and 16, and the last route ends at 49 * 6 + 2 * 2 + 2 = 300.
    /// </summary>
    private static AircraftModel Model(int index) => new()
    {
        id = "route_" + index.ToString(CultureInfo.InvariantCulture),
        tags = ["propeller"],
        visibility = Visibility.visible,
        ranks = [.. Enumerable.Range(0, 3).Select(r => new AircraftRankModel
        {
            normalVariant = new AircraftVariantModel { rank = r, collectionNumber = index * 6 + r * 2 + 1, primaryOutput = 6 + r, cycleDuration = 20, portraitID = "aircraft_islander_" + r },
            premiumVariant = new AircraftVariantModel { rank = r, isPremium = true, collectionNumber = index * 6 + r * 2 + 2, primaryOutput = 9 + r, cycleDuration = 17, portraitID = "aircraft_islander_" + r + "_premium" },
            cost = new SingleCurrencyCost("cash@bench", 10),
        })],
    };
}
