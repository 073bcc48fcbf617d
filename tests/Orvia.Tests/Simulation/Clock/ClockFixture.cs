using Engine.Scenes;
using Orvia.Tests.Simulation.Airport;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

/// <summary>
/// An airport whose one facility is run by an automating staff member (so it produces while the
/// player is away), the remote variables of the clock, the game-clock components on one object,
/// and a record of the ad messages and of the popups opened and closed.
/// </summary>
public class ClockFixture : AirportFixture
{
    public const double BoostMultiplier = 2.0;
    public const double BaselineCustomersPerSecond = 0.5;
    public const double WelcomeBackMinAwaySeconds = 300.0;

    protected static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly Recorder recorder = new();

    protected List<string> AdMessages => recorder.messages;

    /// <summary>The game's UI: the entities the clock opens and closes.</summary>
    protected UIRecorder UI { get; }

    protected ClockFixture(Dictionary<HashedString, object?>? variables = null)
    {
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(variables ?? new()
        {
            [OrphanConstants.welcomeBackMinAwaySeconds] = WelcomeBackMinAwaySeconds,
            [OrphanConstants.adBoostMultiplier] = BoostMultiplier,
            [OrphanConstants.baseCustomerProductionRate] = BaselineCustomersPerSecond,
        }));
        GameState.disableTime = false;
        AirportGameClockUpdater.skipNextWelcomeBack = false;
        UI = new UIRecorder(Scope.Host);
        foreach (var name in new[] { AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED, AdGameClock.MESSAGE_AD_BOOSTS_CHANGED })
            Messenger.RegisterObserver(name, recorder, () => recorder.messages.Add(name));
    }

    /// <summary>The welcome-back popups opened, by their arguments.</summary>
    protected IEnumerable<SmartDictionary> WelcomeBacks =>
        UI.Opened.Where(c => c.id == AirportGameClockUpdater.WELCOME_BACK_POPUP_ID).Select(c => c.arguments);

    protected static AirportModel AutomatedModel()
    {
        var model = Model(Facility("a", 1));
        model.workerModels = new()
        {
            ["chief"] = new WorkerModel
            {
                id = "chief", doesAutomate = true, staffType = StaffType.manager, usableGenerators = ["a@test"],
                ranks = [new WorkerRankModel { cardCost = 1, modifier = new Modifier("output", StackableNumber.Percent(0), "{thisGenerator}", "chief") }],
            },
        };
        model.aircraftModels = [new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel()] }];
        return model;
    }

    /// <summary>The automated airport, current and initialised, its clock started at <see cref="Start"/>.</summary>
    protected static AirportController PlayAutomated(double vaultHours, bool automated = true)
    {
        var airport = new AirportController(AutomatedModel()) { vaultHoursCapacity = vaultHours, hasAwardedInitialRewards = true };
        if (automated) airport.staffCardWallet.Change("chief", 1);
        Install(airport);
        airport.Initialize();
        Assert.True(CashPerSecond(airport) > 0);
        airport.lastTimeUpdated = Start;
        airport.aircrafts.lastTimeUpdated = Start;
        return airport;
    }

    /// <summary>The facility's cash per second at the airport's current boost.</summary>
    protected static double CashPerSecond(AirportController airport) => airport.facilities[0].outputPerSecond;

    protected static double Cash => Wallet("cash");

    protected static double Customers => Wallet("customer");

    /// <summary>The game-clock components in the order given, on one object, created together as a scene builds them.</summary>
    protected static SceneObject ClockObject(params Type[] components)
    {
        var holder = new SceneObject("GameplayClock");
        holder.SetActive(false);
        foreach (var type in components) holder.AddComponent(type);
        holder.SetActive(true);
        return holder;
    }

    protected static AirportGameClockUpdater Updater(double welcomeBackMinAwaySeconds = WelcomeBackMinAwaySeconds)
    {
        var updater = ClockObject(typeof(AirportGameClockUpdater), typeof(AdGameClock)).GetComponent<AirportGameClockUpdater>()!;
        updater.welcomeBackMinAwaySeconds = welcomeBackMinAwaySeconds;
        return updater;
    }

    public override void Dispose()
    {
        Messenger.RemoveObserver(recorder);
        UI.Dispose();
        GameState.disableTime = false;
        AirportGameClockUpdater.skipNextWelcomeBack = false;
        base.Dispose();
    }

    private sealed class Recorder : IMessageObserver
    {
        public readonly List<string> messages = [];
    }
}
