using Engine.Scenes;
using Orvia.Tests.Simulation.Clock;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>
/// The player closes the game, the trusted clock moves on, and the next start loads the save file
/// through the save system and the game-state service: the first frame after the main screen
/// pays the absence, capped by the airport's vault.
/// </summary>
public class OfflineEarningsAfterLoadTests : ClockSceneFixture
{
    private const double VaultHours = 4;
    private readonly SaveSystem saveSystem;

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
        saveSystem = new SceneObject("Save").AddComponent<SaveSystem>();
        saveSystem.shouldLoadOnStart = false;
        new SceneObject("GameState").AddComponent<GameStateService>();
        Scope.Host.RunFrame();
        saveSystem.InitializeSystem();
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
        Assert.True(saveSystem.Save("onFocusChanged"));
        Assert.True(File.Exists(((DiskDataStore)saveSystem.localDataStore!).path));
        var cashAtSave = Cash;
        var cappedAtSave = GameState.current.cappedProduceTime;

        // The game closes; the next process starts with a fresh state and a clock hours later.
        EngineObject.Destroy(clock);
        Scope.Host.RunFrame();
        airport.Dispose();
        GameState.current = new GameState();
        TimeProvider.currentTime = Now.AddHours(hoursAway);

        saveSystem.Load();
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
