using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>
/// The game started as the app starts it, with a new player at the shipped home airport: its first
/// aircraft granted, so the airport earns.
/// </summary>
public sealed class PlayingGame : IDisposable
{
    /// <param name="configure">Runs on the systems object before any system is created.</param>
    public PlayingGame(Action<Engine.Scenes.SceneObject>? configure = null)
    {
        Game = new GameStart(configure);
        Assert.True(Game.RunUntilLoaded());
        var model = GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!;
        Airport = new AirportController(model);
        CurrentAirport.instance = Airport;
        Airport.Initialize();
        OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), FirstAircraft);
    }

    public GameStart Game { get; }

    public AirportController Airport { get; }

    public static Awardable FirstAircraft => new("aircraft", 1, null, "aircraft=islander@1_regional&rank=0");

    public static HashedString Key(AirportCurrency currency) => AirportCurrencyKeys.Join(currency, GameState.DefaultAirportID);

    /// <summary>The check-in desk runs by itself, as once its manager is hired, so the airport makes cash.</summary>
    public void AutomateCheckIn()
    {
        var checkin = Airport.GetFacilityController("checkin@1_regional")!;
        checkin.isAutomated = checkin.isRunning = true;
    }

    public void Dispose() => Game.Dispose();
}
