/*
 * Measures the mean time of drawing one pack from a large synthetic gachapon. Build runs once and
 * registers an airport, its staff, the card sources, the stack and the gachapon in the shared game
 * state and GachaponData, tied together by string ids. Run then sends the same model through Draw
 * for an untimed warm-up and for the timed packs.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Benchmarks.Draws;

/// <summary>
/// The time of one 10-pull pack drawn from a gachapon of 1,000 staff cards in three sources (one per
/// tier), 60 % of them cards the rules keep back, with the no-duplicate rule: three stacks of 6, 3
/// and 1 pulls. Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- draws [packs]</c>.
/// Prints "pack: &lt;mean&gt; ms". Goal: under 5 ms.
/// </summary>
internal static class DrawMeasurement
{
    public const string Mode = "draws";

    private const int Items = 1000;
    private static readonly string[] tiers = ["common", "rare", "epic"];

    public static int Run(string[] args)
    {
        // Only a positive count is accepted, which also keeps the division by packs below away
        // from zero.
        var packs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 500;
        using var host = new HeadlessHost();
        var system = new SceneObject("Gachapon").AddComponent<OrviaGachaponSystem>();
        // The fixed seed starts each run from the same random sequence, so runs of the same code
        // can be compared.
        system.random = new UniformRandom(2030);
        var model = Build();

        var drawn = 0;
        // Fifty packs run before the clock starts, keeping first-call compilation out of the mean.
        // Their items still count in drawn, so 500 timed packs print the items of 550.
        for (var i = 0; i < 50; i++) drawn += Draw(system, model);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < packs; i++) drawn += Draw(system, model);
        clock.Stop();
        Console.WriteLine(FormattableString.Invariant($"{packs} packs, {drawn} items drawn in all"));
        Console.WriteLine(FormattableString.Invariant($"pack: {clock.Elapsed.TotalMilliseconds / packs:0.000} ms"));
        return 0;
    }

    /// <summary>
    /// Count also walks the result to its end, so a lazily produced sequence would be drawn in full
    /// inside the timed loop.
    /// </summary>
    private static int Draw(OrviaGachaponSystem system, GachaponModel model) =>
        system.PullFromGachaponModel(new TerminalGachaponPullData { model = model, rank = 1 }, 1).Count();

    /// <summary>The airport's 1,000 staff: 400 owned, 600 unlocking at a rank out of reach; their cards spread over three tier sources.</summary>
    private static GachaponModel Build()
    {
        // This dictionary and the locked model below are handed to the airport while empty; the
        // loop over the tiers fills them afterwards.
        var workers = new Dictionary<HashedString, WorkerModel>();
        var locked = new WorkerUnlockModel { requiredRank = 99 };
        var airport = new AirportController(new AirportModel
        {
            id = "bench",
            workerModels = workers,
            workerUnlockRankModel = [locked],
            crewUnlockModel = [],
            orphanData = [],
        });
        GameState.current.airports["bench"] = airport;
        GameState.current.currentAirport = airport;
        var store = GachaponData.instance;
        var options = new List<GachaponSourceOption>();
        for (var t = 0; t < tiers.Length; t++)
        {
            var source = new GachaponSource { id = "bench_" + tiers[t] };
            // Stepping by the number of tiers deals each index to exactly one source: common gets
            // 0, 3, up to 999 (334 cards), rare and epic 333 each.
            for (var i = t; i < Items; i += tiers.Length)
            {
                var id = "staff_" + i;
                // Two ranks leave owned staff, entered at rank 0 below, short of the last one.
                workers[id] = new WorkerModel { id = id, staffType = StaffType.worker, ranks = [new WorkerRankModel { cardCost = 1 }, new WorkerRankModel { cardCost = 100 }] };
                // Remainders 0 and 1 are owned, 2 to 4 locked. Because 5 and the tier step of 3
                // share no factor, each source gets close to the same 40/60 split.
                if (i % 5 < 2) airport.staffRanks[id] = 0;
                else locked.ids.Add(id);
                var metaData = new SmartDictionary { [UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT] = 20 };
                source.gachaponItems.Add(new GachaponItem("card_" + i, tiers[t], 1 + i % 7, metaData,
                    [new Awardable(nameof(AwardableKind.staffCard), 1, null, id)]));
            }
            store.gachaSources[source.id!] = source;
            options.Add(new GachaponSourceOption { sourceID = source.id });
        }
        // The stack pulls add up to the pack's ten (6 + 3 + 1), and the tier names must match
        // those given to the items above.
        store.gachaStacks["bench_pack"] = new GachaponStackModel
        {
            stackID = "bench_pack",
            gachaponStackDatas =
            [
                new GachaponStackData { tier = "common", stackPulls = 6, minStackAmount = 10, maxStackAmount = 15 },
                new GachaponStackData { tier = "rare", stackPulls = 3, minStackAmount = 3, maxStackAmount = 5 },
                new GachaponStackData { tier = "epic", stackPulls = 1, minStackAmount = 1, maxStackAmount = 1 },
            ],
        };
        // The sources and the stack are referenced by id only, so these strings must equal the
        // keys stored above.
        var model = new GachaponModel
        {
            gachaID = "bench_pack",
            sources = options,
            stackIDs = ["bench_pack"],
            rules = [new UnownedWeightModifyRule(), new NoDuplicateGachaponRule(), new WorkerUnlockByRankRule(), new NotMaxGachaponRule()],
        };
        store.gachapons[model.gachaID!] = model;
        return model;
    }
}
