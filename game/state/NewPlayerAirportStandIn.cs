using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// Stands in for the game state's loading until it creates the first airport itself: when the started game
/// has no current airport (a new player), it creates the airport named by the remote variable
/// "initialAirport" from its static data, makes it current and initialises it, so the main scene shows a
/// real airport. Remove it when the game state's loader lands.
/// </summary>
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(OrviaRewardSystem))]
[DependsOnSystem(typeof(EconomyDataSystem))]
public class NewPlayerAirportStandIn : BehaviourSystem<NewPlayerAirportStandIn>
{
    public override void InitializeSystem()
    {
        var state = GameState.current;
        if (state.currentAirport is not null)
        {
            systemStatus = SystemStatus.ready;
            return;
        }
        var registry = ServiceProvider.DefaultProvider;
        var id = registry.TryGetService<IVariableProvider>(out var variables) && variables is not null
            ? variables.GetString(OrphanConstants.initialAirport, GameState.DefaultAirportID) ?? GameState.DefaultAirportID
            : GameState.DefaultAirportID;
        if (!registry.TryGetService<IAssetLoader>(out var assets) || assets is null
            || new AirportModelLoader(assets, () => OrviaABSystem.instance?.GetAirportSuffix() ?? string.Empty).LoadAirportModel(id) is not { } model)
        {
            Log.Error($"[NewPlayerAirportStandIn] The first airport \"{id}\" could not be loaded");
            systemStatus = SystemStatus.failed;
            return;
        }
        var airport = new AirportController(model);
        state.airports[airport.id!] = airport;
        state.currentAirport = airport;
        CurrentAirport.instance = airport;
        airport.Initialize();
        systemStatus = SystemStatus.ready;
    }
}
