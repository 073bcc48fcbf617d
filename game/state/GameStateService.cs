using Vantor;

namespace Orvia;

/// <summary>
/// The game state's start-up service: once every system has started, it runs what loading left
/// for that moment. A new player's airport is initialised before its initial rewards unlock the
/// goals, so its first goals start here.
/// </summary>
public class GameStateService : BehaviourSingleton<GameStateService>, IMessageObserver
{
    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterOneTimeObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, OnGameLoaded);
    }

    /// <summary>The first "systemLoaderFinished" of the process: starts the current airport's goals.</summary>
    public void OnGameLoaded() => GameState.current.currentAirport?.RefreshGoals();
}
