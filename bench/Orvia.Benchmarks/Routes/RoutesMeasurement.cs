using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Routes;

/// <summary>
/// The routes list with 40 owned aircraft, every boost cooling, run headless (the engine's work beside the
/// drawing): the mean frame time, and the bytes the route views allocate per frame while no shown value changes
/// (the airport's clock stands still, so every text stays as it is).
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- routes [frames] [aircraft]</c>.
/// </summary>
internal static class RoutesMeasurement
{
    public const string Mode = "routes";
    private const int Warmup = 300;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 2000;
        // A second number sets how many aircraft; 0 measures the empty frame the route views add to.
        var count = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out var c) ? c : 40;
        using var host = new HeadlessHost(new Vector2(540, 960));
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        new SceneObject(nameof(LockedContentSystem)).AddComponent<LockedContentSystem>();
        LockedContentSystem.instance!.UnlockContent(AircraftView.BOOST_CONTENT_LOCK);
        new SceneObject(nameof(Orvia.Economy.OrviaRewardSystem)).AddComponent<Orvia.Economy.OrviaRewardSystem>().InitializeSystem();

        var model = new AirportModel
        {
            id = "bench",
            facilities = [],
            aircraftModels = [.. Enumerable.Range(0, count).Select(Model)],
            orphanData = new SmartDictionary { [AircraftView.AIRPORT_BOOST_DURATION] = 1800d, [AircraftView.AIRPORT_BOOST_COOLDOWN] = 4d },
        };
        var airport = new AirportController(model);
        GameState.current.airports[model.id] = airport;
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        airport.Initialize();

        var canvas = UIObject.Create("Routes");
        canvas.AddComponent<Canvas>();
        var list = UIObject.Create("List", canvas);
        list.AddComponent<VerticalLayoutGroup>();
        var views = new List<AircraftView>();
        foreach (var aircraft in model.aircraftModels)
        {
            GameState.current.wallet.Change("cash@bench", 10);
            if (!airport.OpenAircraft(aircraft)) throw new InvalidOperationException($"could not open {aircraft.id}");
            var controller = airport.aircrafts.GetGeneratorController(aircraft.id)!;
            controller.StartBoost(0, 4 * 3600);
            var view = AircraftViewTemplate.BuildOwned(list);
            view.Initialize(controller, null);
            views.Add(view);
        }

        host.RunFrames(Warmup, 0);
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) host.RunFrame(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"routes-frame: {ms:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"routes-alloc: {bytes / frames} B"));
        host.Runtime.Shutdown();
        return 0;
    }

    private static AircraftModel Model(int index) => new()
    {
        id = "route_" + index.ToString(CultureInfo.InvariantCulture),
        tags = ["propeller"],
        ranks =
        [
            new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { rank = 0, primaryOutput = 6, secondaryOutput = 0.5, cycleDuration = 20 + index, portraitID = "aircraft_islander_0", nameLocalizationKey = "aircraft/islander" },
                premiumVariant = new AircraftVariantModel { rank = 0, isPremium = true, primaryOutput = 3, cycleDuration = 17, portraitID = "aircraft_islander_premium_0" },
                cost = new SingleCurrencyCost("cash@bench", 10),
            },
        ],
    };
}
