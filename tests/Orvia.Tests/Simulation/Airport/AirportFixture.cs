/*
 * Gives each airport test a clean static world and puts it back afterwards. The constructor resets
 * the game state, starts the systems and hooks the recorders up before a test creates an airport,
 * so whatever Initialize sends or grants is recorded as well. Tests then build data with Rank,
 * Facility and Model, start it with Play, or use Install when something must be set before
 * Initialize. Because of that early recording, tests interested in one action clear Messages or
 * Grants just before it.
 */
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

/// <summary>
/// A headless engine with content locks, the game's awarder with its own handlers, the shipped
/// vault maximum, a record of every grant and of the
/// airport's messages, builders of airport data, and the airport under test installed as the game
/// state's current airport.
/// </summary>
public class AirportFixture : IDisposable, IMessageObserver
{
    /// <summary>
    /// Model uses it as the airport's id, and it follows the "@" in facility ids and in the
    /// airport's own currencies, so "cash" becomes "cash@test".
    /// </summary>
    public const string AirportID = "test";

    /// <summary>
    /// Only messages named here are recorded. Some tests compare the whole sequence or look at the
    /// last entry, so adding a name can change their results.
    /// </summary>
    private static readonly string[] RecordedMessages =
    [
        AirportController.MESSAGE_FACILITY_OPENED,
        AirportController.MESSAGE_FACILITY_CONSUMED,
        AirportController.MESSAGE_MODIFIERS_BUILT,
        AirportController.MESSAGE_WORKER_UPGRADED,
        AirportController.MESSAGE_AIRCRAFT_UNLOCK_COST_SPENT,
        AirportController.MESSAGE_CORE_RANK_UP,
        FacilityController.MESSAGE_FACILITY_MILESTONES_CLAIMED.originalString,
    ];

    protected EngineScope Scope { get; } = new();

    protected LogCapture Log { get; } = new();

    protected LockedContentSystem Content { get; }

    protected List<(List<Awardable> Items, string? Reason, string? Source)> Grants { get; } = [];

    protected List<(string Name, SmartDictionary Parameters)> Messages { get; } = [];

    public AirportFixture()
    {
        GameState.current = new GameState();
        CurrentAirport.instance = null;
        Content = Scope.Add<LockedContentSystem>();
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new() { ["vaultTimeMaxHours"] = 12.0 }));
        var rewardSystem = Scope.Add<OrviaRewardSystem>();
        rewardSystem.InitializeSystem();
        // The awarder is used only after InitializeSystem has run. The items are copied into a
        // list of their own, so the record keeps what was handed over even if the caller's
        // collection changes later.
        OrviaRewardSystem.Awarder!.OnAwarded += (items, reason, source, _) => Grants.Add((items.ToList(), reason, source));
        foreach (var name in RecordedMessages)
        {
            var captured = name;
            // The callback receives only the parameters, so the name is stored along with them.
            // Registering under this fixture lets Dispose remove all the callbacks with one call.
            Messenger.RegisterObserver(name, this, parameters => Messages.Add((captured, parameters)));
        }
    }

    /// <summary>
    /// The query runs when it is read, so a result kept in a variable also shows messages sent
    /// later.
    /// </summary>
    protected IEnumerable<SmartDictionary> Sent(string name) => Messages.Where(m => m.Name == name).Select(m => m.Parameters);

    /// <summary>
    /// The defaults describe a rank without obstacles: free, with no airport rank, content lock or
    /// staff required. A test names only the condition it is about.
    /// </summary>
    protected static FacilityRankModel Rank(int maximumLevel = 100, double price = 0, int requiredAirportRank = 0,
        string? contentLock = null, string? staff = null, int staffRank = 0, double cycle = 2) => new()
    {
        maximumLevel = maximumLevel,
        cycleDuration = cycle,
        buyRankCost = price,
        requiredAirportRank = requiredAirportRank,
        requiredContentLock = contentLock,
        requiredStaff = staff,
        requiredStaffRank = staffRank,
        outputs = [new LinearCurveSegment(-1, 0, 1)], // 1 a cycle from the free first level on
        cashCosts = [new ExponentialCurveSegment(0, 1, 10)],
        customerCosts = [new LinearCurveSegment(0, 0, 0)],
    };

    /// <summary>
    /// With an initial level of 0 the facility stays closed until it is opened. Without ranks it
    /// gets one default rank, since the opening conditions and price are read from there.
    /// </summary>
    protected static FacilityModel Facility(string name, int initialLevel = 0, params FacilityRankModel[] ranks) => new()
    {
        id = $"{name}@{AirportID}",
        airportID = AirportID,
        initialLevel = initialLevel,
        ranks = ranks.Length == 0 ? [Rank()] : [.. ranks],
    };

    /// <summary>
    /// There are two airport ranks, so tests can raise the airport to rank 1. The initial rewards
    /// are present but empty, because a missing entry would be logged as an error and upset tests
    /// that expect a clean log.
    /// </summary>
    protected static AirportModel Model(params FacilityModel[] facilities) => new()
    {
        id = AirportID,
        facilities = [.. facilities],
        ranks = [new AirportRankModel { minimumNonStoryGoals = 1, maximumActiveGoals = 1 }, new AirportRankModel()],
        goals = [],
        aircraftModels = [],
        workerModels = [],
        cosmetics = [],
        orphanData = new SmartDictionary
        {
            [AirportConstants.initialRewards] = "[]",
            [AirportConstants.freeGachaponList] = """["goal_complete_basic"]""",
        },
    };

    /// <summary>Makes the airport the game state's current one; it is not initialised.</summary>
    protected static AirportController Install(AirportController airport)
    {
        // The id is the key here, so it must be set before the airport is installed. All three
        // places must name the same airport, as code may reach it through any of them.
        GameState.current.airports[airport.id!] = airport;
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;
        return airport;
    }

    /// <summary>A new airport from the model, current and initialised, as a new player's.</summary>
    protected static AirportController Play(AirportModel model)
    {
        var airport = Install(new AirportController(model));
        airport.Initialize();
        return airport;
    }

    /// <summary>
    /// Reads a currency of this airport. Diamonds belong to the whole game and have no airport
    /// part, so tests read those from the wallet directly.
    /// </summary>
    protected static double Wallet(string currency) => GameState.current.wallet[$"{currency}@{AirportID}"];

    protected static void Give(string currency, double amount) => GameState.current.wallet.Change($"{currency}@{AirportID}", amount);

    /// <summary>
    /// The observer is removed and the static state reset before the scope is closed. A derived
    /// class that overrides this must call it, or its callbacks and its airport stay behind for the
    /// next test.
    /// </summary>
    public virtual void Dispose()
    {
        Messenger.RemoveObserver(this);
        CurrentAirport.instance = null;
        GameState.current = new GameState();
        Scope.Dispose();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
