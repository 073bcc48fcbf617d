/*
 * Prepares an airport, a draw system and an empty store for each test, and offers short builders
 * for what a draw needs. The builders for sources, stacks and models also register their result in
 * the store under its id, where a model's references are looked up. SystemDraw and ReferenceDraw
 * then run one model from equal seeds and return results that can be compared. The store is
 * static, so it is cleared both before and after a test.
 */
using Engine.Mathematics;
using Orvia.Economy;
using Orvia.Tests.Simulation.Airport;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>
/// The game's draw system in a headless scene over a store the test fills, and an airport whose staff
/// the rules judge: a manager that unlocks at rank 5, a worker at rank 2, a crew member that the
/// aircraft "plane" unlocks at its rank 2, crew that nothing unlocks, and a worker the player owns.
/// Every staff card has two ranks of 1 and 2 cards.
/// </summary>
public class GachaponFixture : AirportFixture
{
    public const string Manager = "mgr_5";
    public const string Worker = "wkr_2";
    public const string Crew = "crew_2";
    public const string LooseCrew = "crew_free";
    public const string OwnedWorker = "owned_w";

    /// <summary>
    /// Hides the System namespace inside the fixture and its subclasses: there System.x means a
    /// member of this object.
    /// </summary>
    protected OrviaGachaponSystem System { get; }

    protected AirportController Airport { get; }

    protected GachaponData Store => GachaponData.instance;

    public GachaponFixture()
    {
        GachaponData.Reset();
        var model = Model();
        model.workerModels = new Dictionary<HashedString, WorkerModel>
        {
            [Manager] = Staff(Manager, StaffType.manager),
            [Worker] = Staff(Worker, StaffType.worker),
            [Crew] = Staff(Crew, StaffType.crew),
            [LooseCrew] = Staff(LooseCrew, StaffType.crew),
            [OwnedWorker] = Staff(OwnedWorker, StaffType.worker),
        };
        // The owned worker would unlock only at rank 9, so below that he passes the unlock rule by
        // being owned.
        model.workerUnlockRankModel =
        [
            new WorkerUnlockModel { requiredRank = 2, ids = [Worker] },
            new WorkerUnlockModel { requiredRank = 5, ids = [Manager] },
            new WorkerUnlockModel { requiredRank = 9, ids = [OwnedWorker] },
        ];
        model.crewUnlockModel = [new CrewUnlockModel { aircraft = "plane", unlockIDAtRank = new() { [2] = [Crew] } }];
        Airport = Install(new AirportController(model));
        Airport.staffRanks[OwnedWorker] = 0;
        System = Scope.Add<OrviaGachaponSystem>();
    }

    public override void Dispose()
    {
        GachaponData.Reset();
        base.Dispose();
    }

    private static WorkerModel Staff(string id, StaffType type) => new()
    {
        id = id,
        staffType = type,
        rarityID = "common",
        ranks = [new WorkerRankModel { cardCost = 1 }, new WorkerRankModel { cardCost = 2 }],
    };

    /// <summary>Owns the aircraft "plane" at that rank.</summary>
    protected void OwnPlane(int rank) =>
        Airport.aircrafts.generators.Add(new AircraftController(new AircraftModel { id = "plane" }) { rawRank = rank });

    protected static Awardable Card(string staffID, double quantity = 1) => new(nameof(AwardableKind.staffCard), quantity, null, staffID);

    protected static Awardable Diamonds(double quantity = 1) => new(nameof(AwardableKind.currency), quantity, null, "diamonds");

    public static GachaponItem Item(string id, string tier, float weight, params Awardable[] rewards) =>
        new(id, tier, weight, null, rewards.Length == 0 ? [Diamonds()] : [.. rewards]);

    /// <summary>
    /// Builds a new item whose metadata holds this one key; metadata the given item had is
    /// replaced, not merged.
    /// </summary>
    public static GachaponItem WithMeta(GachaponItem item, string key, object value) =>
        new(item.id, item.tier, item.weight, new SmartDictionary { [key] = value }, item.rewards);

    /// <summary>
    /// An id used twice replaces the earlier source. The returned object is the stored one, so a
    /// test can change its items in place.
    /// </summary>
    protected GachaponSource Source(string id, params GachaponItem[] items)
    {
        var source = new GachaponSource { id = id, gachaponItems = [.. items] };
        Store.gachaSources[id] = source;
        return source;
    }

    protected GachaponStackModel Stack(string id, IGachaponRule[] rules, params GachaponStackData[] stacks)
    {
        var stack = new GachaponStackModel { stackID = id, gachaponStackDatas = [.. stacks], rules = [.. rules] };
        Store.gachaStacks[id] = stack;
        return stack;
    }

    protected GachaponStackModel Stack(string id, params GachaponStackData[] stacks) => Stack(id, [], stacks);

    /// <summary>
    /// The bounds hold for the total of one pass, not for each pull: Amounts("common", 3, 5, 12) is
    /// three pulls that share 5 to 12.
    /// </summary>
    public static GachaponStackData Amounts(string tier, int pulls, int min, int max) =>
        new() { tier = tier, stackPulls = pulls, minStackAmount = min, maxStackAmount = max };

    public static GachaponSourceOption Option(string sourceID, params IGachaponRule[] rules) => new() { sourceID = sourceID, rules = rules };

    /// <summary>A model with the pool-publishing rule first, then the given rules.</summary>
    protected GachaponModel Gachapon(string id, GachaponSourceOption[] sources, string[]? stackIDs = null, params IGachaponRule[] rules)
    {
        var model = new GachaponModel
        {
            gachaID = id,
            sources = [.. sources],
            stackIDs = [.. (stackIDs ?? [])],
            rules = [new UnownedWeightModifyRule(), .. rules],
        };
        Store.gachapons[id] = model;
        return model;
    }

    protected static TerminalGachaponPullData Context(GachaponModel model, int rank = 1) => new() { model = model, rank = rank };

    /// <summary>The system's draw at that seed, each item as its id and its rewards' quantities.</summary>
    protected List<Drawn> SystemDraw(GachaponModel model, int seed, int pulls, int rank = 1, bool card = false)
    {
        // Seeded anew for each draw, and the items are collected before returning, so even a
        // lazily run draw takes its numbers from this generator.
        System.random = new UniformRandom(seed);
        var data = Context(model, rank);
        var items = card ? System.PullForCardGachapon(data, pulls) : System.PullFromGachaponModel(data, pulls);
        return [.. items.Select(Drawn.Of)];
    }

    /// <summary>
    /// Has its own generator, so neither draw uses up the other's numbers, and takes the system's
    /// aircraft count as it stands at the call.
    /// </summary>
    protected List<Drawn> ReferenceDraw(GachaponModel model, int seed, int pulls, int rank = 1, bool card = false) =>
        new GachaponReference(new UniformRandom(seed), System.amountOfIAPAircraft).Draw(Context(model, rank), pulls, card);

    public sealed record Drawn(string ID, string Tier, double[] Quantities)
    {
        /// <summary>
        /// Copies the numbers out, so later changes to the item do not reach the result. A missing
        /// tier becomes empty text and missing rewards an empty array, but the id must be set.
        /// </summary>
        public static Drawn Of(GachaponItem item) =>
            new(item.id!.originalString, item.tier?.originalString ?? "", [.. (item.rewards ?? []).Select(r => r.quantity)]);

        public override string ToString() => $"{ID}x{string.Join("/", Quantities)}";
    }
}
