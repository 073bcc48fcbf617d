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
        // The game's own start: its systems, static data and language, so every label shows its real text.
        if (!BenchMainScreen.Boot(host, "orvia-routes-bench-")) return 1;
        LockedContentSystem.instance!.UnlockContent(AircraftView.BOOST_CONTENT_LOCK);
        // The routes are measured on their own: the screens behind them (the new player's main screen and
        // its bar, whose first-time guidance moves) are put away.
        foreach (var layer in Vantor.UISystem.instance!.SceneObject.Children.ToList()) layer.SetActive(false);

        var model = new AirportModel
        {
            id = "bench",
            facilities = [],
            aircraftModels = [.. Enumerable.Range(0, count).Select(Model)],
            // The home airport's staff-card shop rows, which the game's daily rotation draws from.
            rotatingShopModels = GameState.current.currentAirport!.model!.rotatingShopModels,
            orphanData = new SmartDictionary
            {
                [AircraftView.AIRPORT_BOOST_DURATION] = 1800d,
                [AircraftView.AIRPORT_BOOST_COOLDOWN] = 4d,
                [AirportConstants.initialRewards] = "[]",
                [AirportConstants.freeGachaponList] = "[]",
            },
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
        using var sampler = Orvia.Benchmarks.Game.AllocationSampler.Requested ? new Orvia.Benchmarks.Game.AllocationSampler { Sampling = true } : null;
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // A frame that allocates is counted: the steady frame allocates nothing, while the game's own
        // occasional work (a backend answer, an autosave) may land on a few frames.
        var allocating = 0;
        var last = allocated;
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(0);
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) allocating++;
            last = now;
        }
        var bytes = last - allocated;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"routes-frame: {ms:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"routes-alloc: {bytes / frames} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"routes-allocating-frames: {allocating} of {frames}"));
        sampler?.Report(Console.Out, Mode);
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
