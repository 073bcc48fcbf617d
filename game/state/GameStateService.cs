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
        AssignWallet();
        Messenger.RegisterOneTimeObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, OnGameLoaded);
    }

    /// <summary>The first "systemLoaderFinished" of the process: pays from the loaded game's wallet and starts the current airport's goals.</summary>
    public void OnGameLoaded()
    {
        AssignWallet();
        GameState.current.currentAirport?.RefreshGoals();
    }

    /// <summary>Currency prices are paid from the current game state's wallet.</summary>
    public static void AssignWallet()
    {
        if (VirtualCurrencyPurchaseProcessor.exists) VirtualCurrencyPurchaseProcessor.instance!.wallet = GameState.current.wallet;
    }
}
