using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Simulation.Clock;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>
/// The player closes the game, the trusted clock moves on, and the next start loads the save
/// through the game-state service: the first frame after the main screen pays the absence,
/// capped by the airport's vault.
/// </summary>
public class OfflineEarningsAfterLoadTests : ClockSceneFixture
{
    private const double VaultHours = 4;
    private readonly GameStateService service;

    public OfflineEarningsAfterLoadTests()
    {
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            [OrphanConstants.welcomeBackMinAwaySeconds] = WelcomeBackMinAwaySeconds,
            [OrphanConstants.adBoostMultiplier] = BoostMultiplier,
            [OrphanConstants.baseCustomerProductionRate] = BaselineCustomersPerSecond,
            [OrphanConstants.initialAirport] = AirportID,
            [OrphanConstants.airports] = $"""["{AirportID}"]""",
        }));
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new AirportData(AutomatedModel));
        new SceneObject("Data").AddComponent<GameplayDataSystem>().InitializeSystem();
        service = new SceneObject("GameState").AddComponent<GameStateService>();
        Scope.Host.RunFrame();
    }

    /// <summary>What the stores keep of a save: its format and the JSON of its entries.</summary>
    private PersistentData SaveAndStore()
    {
        var document = new PersistentData();
        service.SaveData(document);
        var stored = new PersistentData();
        stored.SaveObject(GameStateService.SAVE_FORMAT_KEY, (long)GameStateService.CURRENT_SAVE_FORMAT);
        stored.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, JObject.Parse(JsonSerializer.SerializeObject(document[GameStateService.GAME_STATE_SAVE_KEY])));
        return stored;
    }

    [Theory]
    [InlineData(8, VaultHours)]
    [InlineData(3, 3)]
    public void An_airport_closed_for_hours_pays_its_capped_offline_earnings_on_the_next_start(double hoursAway, double hoursPaid)
    {
        var airport = PlayAutomated(VaultHours);
        var clock = GameClock();
        AnnounceMainScreenLoaded();
        RunFrames(10, 2);
        var rate = CashPerSecond(airport);
        var stored = SaveAndStore();
        var cashAtSave = Cash;
        var cappedAtSave = GameState.current.cappedProduceTime;

        // The game closes; the next process starts with a fresh state and a clock hours later.
        EngineObject.Destroy(clock);
        Scope.Host.RunFrame();
        airport.Dispose();
        GameState.current = new GameState();
        TimeProvider.currentTime = Now.AddHours(hoursAway);

        Assert.Equal(PersistentLoadResolution.successful, service.LoadData(stored));
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_LOADED);
        var loaded = GameState.current.currentAirport!;
        Assert.NotSame(airport, loaded);
        Assert.Equal(cashAtSave, Cash);
        GameClock();
        AnnounceMainScreenLoaded();
        Scope.Host.RunFrame();

        Assert.Equal(cashAtSave + rate * hoursPaid * 3600, Cash, 6);
        Assert.Equal(cappedAtSave + TimeSpan.FromHours(hoursPaid), GameState.current.cappedProduceTime);
        Assert.Equal(rate * hoursPaid * 3600, (double)Assert.Single(WelcomeBacks)[AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CASH]!, 6);
        // The first airport is the saved one, played as saved rather than created anew.
        Assert.Same(loaded, Assert.Single(GameState.current.airports).Value);
    }
}
