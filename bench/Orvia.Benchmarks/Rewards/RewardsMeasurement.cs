using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Rewards;

/// <summary>
/// Two costs of showing rewards and staff: merging a 500-item reward list (currencies, staff cards and
/// draws, many repeated, as a big chest or an event's rewards give) as the reward popup does before its
/// reveal, and the slowest of the staff screen's four sorts over 150 owned cards. Run by hand:
/// <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- rewards [rounds]</c>. Prints
/// "collapse500: &lt;mean&gt; ms" and "staff-sort: &lt;mean&gt; ms". Goals: under 2 ms each.
/// </summary>
internal static class RewardsMeasurement
{
    public const string Mode = "rewards";

    private const int RewardItems = 500, Cards = 150;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        using var host = new HeadlessHost();
        var rewards = new SceneObject("Rewards").AddComponent<OrviaRewardSystem>();
        rewards.InitializeSystem();
        var awarder = OrviaRewardSystem.Awarder!;

        var items = RewardList();
        var merged = 0;
        for (var i = 0; i < 20; i++) merged = awarder.Collapse(items).Count;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++) merged = awarder.Collapse(items).Count;
        clock.Stop();
        Console.WriteLine(FormattableString.Invariant($"{RewardItems} items merge into {merged}"));
        Console.WriteLine(FormattableString.Invariant($"collapse500: {clock.Elapsed.TotalMilliseconds / rounds:0.000} ms"));

        var screen = StaffScreenOf(Cards);
        Comparison<StaffCardView>[] sorts = [screen.SortByGenerator, screen.SortByRarity, screen.SortByRank, screen.SortByUpgradable];
        var slowest = 0.0;
        foreach (var sort in sorts)
        {
            for (var i = 0; i < 5; i++) StaffScreen.SortCards(screen.ownedCards, sort);
            var timer = Stopwatch.StartNew();
            for (var i = 0; i < rounds; i++) StaffScreen.SortCards(screen.ownedCards, sort);
            timer.Stop();
            slowest = Math.Max(slowest, timer.Elapsed.TotalMilliseconds / rounds);
        }
        Console.WriteLine(FormattableString.Invariant($"staff-sort: {slowest:0.000} ms"));
        return 0;
    }

    /// <summary>Cash, stars and diamonds, 60 staff ids' cards and four draws, in a shuffled order.</summary>
    private static List<Awardable> RewardList()
    {
        var list = new List<Awardable>(RewardItems);
        for (var i = 0; i < RewardItems; i++)
        {
            list.Add((i % 5) switch
            {
                0 => new Awardable("currency", 10 + i, null, "diamonds"),
                1 => new Awardable("currency", 100 + i, null, "cash@bench"),
                2 => new Awardable("gachaponPull", 1, null, "bench_pack_" + (i % 4)),
                _ => new Awardable("staffCard", 1 + i % 3, null, "staff_" + (i % 60)),
            });
        }
        return list;
    }

    /// <summary>A staff screen over an airport of <paramref name="count"/> owned staff across 12 facilities, 6 aircraft and 4 rarities.</summary>
    private static StaffScreen StaffScreenOf(int count)
    {
        string[] rarities = ["common", "rare", "epic", "legendary"];
        var workers = new Dictionary<HashedString, WorkerModel>();
        var facilities = Enumerable.Range(0, 12).Select(i => new FacilityModel { id = "facility_" + i }).ToList();
        var aircraft = Enumerable.Range(0, 6).Select(i => new AircraftModel { id = "aircraft_" + i }).ToList();
        for (var i = 0; i < count; i++)
        {
            var crew = i % 4 == 3;
            workers["staff_" + i] = new WorkerModel
            {
                id = "staff_" + i,
                staffType = crew ? StaffType.crew : (StaffType)(i % 2),
                rarityID = rarities[i % rarities.Length],
                usableGenerators = [crew ? "aircraft_" + (i % 6) : "facility_" + (i % 12)],
                ranks = [new WorkerRankModel { cardCost = 1 }, new WorkerRankModel { cardCost = 5, upgradeCurrencyCost = 10 }, new WorkerRankModel { cardCost = 20 }],
            };
        }
        var airport = new AirportController(new AirportModel
        {
            id = "bench",
            workerModels = workers,
            facilities = facilities,
            aircraftModels = aircraft,
            workerUnlockRankModel = [],
            crewUnlockModel = [],
            orphanData = [],
        });
        GameState.current.airports["bench"] = airport;
        GameState.current.currentAirport = airport;
        var screenObject = new SceneObject("Staff Screen");
        screenObject.SetActive(false);
        var screen = screenObject.AddComponent<StaffScreen>();
        var container = new SceneObject("Owned", screenObject);
        var k = 0;
        foreach (var worker in workers.Values)
        {
            airport.staffRanks[worker.id!] = k++ % 3;
            var card = new SceneObject("Card " + worker.id, container).AddComponent<StaffCardView>();
            card.Initialize(worker, airport.model, null);
            screen.ownedCards.Add(card);
        }
        return screen;
    }
}
