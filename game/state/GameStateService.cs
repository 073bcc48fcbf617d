using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// The data source of the save entry "gameState". It writes <see cref="GameState.current"/> into
/// every save and, on every load, picks the loader of the save's format, installs the loaded state
/// and records what must happen once every system has started: a migration of an older save, a
/// compensation for one too old to read, or nothing. That follow-up runs on the first
/// "systemLoaderFinished", which also grants rewards whose flight was interrupted and starts the
/// current airport's goals.
/// </summary>
public partial class GameStateService : VersionedDataSourceSingleton<GameStateService>, IMessageObserver
{
    public const string GAME_STATE_SAVE_KEY = "gameState";
    public const string MessageRetriggerMigration = "retriggerMigration";
    public const string ParamSaveFormat = "saveFormat";
    public const string VaultTimeMaxHours = "vaultTimeMaxHours";
    public const string VaultMaxAutoFallbackRank = "vaultMaxAutoFallbackRank";

    /// <summary>What <see cref="OnGameLoaded"/> must do; set by the loaders, back to none afterwards.</summary>
    public static MigrationAction migrationAction { get; private set; }

    /// <summary>The loaded container, kept for the migration or the compensation until they have run.</summary>
    public static PersistentData? saveToMigrate { get; private set; }

    /// <summary>Rewards collected while airports of formats 20 to 23 are converted; none for other formats.</summary>
    public static List<Awardable>? migrationRewards { get; private set; }

    // Set when this source asked for an empty save so that the cleared save is compensated: the
    // empty save that the save system loads next keeps that request. Every other load starts clean.
    private bool compensationCarriesToNextLoad;

    public GameState gameState => GameState.current;

    /// <summary>The same state, with its legacy members, for the migration steps.</summary>
    public IMigratableGameState migratableGameState => GameState.current;

    /// <summary>
    /// A new service starts a new load: a migration or new-player flag that an earlier start (before a
    /// framework reset, or another game in the same process) left behind must not act on this one.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (!ReferenceEquals(instance, this)) return;
        ResetMigrationState();
        GameState.isNewUser = false;
    }

    /// <summary>Registers with the save system, which then writes new saves in this game's format.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (SaveSystem.exists) SaveSystem.instance!.saveFormat = CURRENT_SAVE_FORMAT;
        AssignWallet();
        Messenger.RegisterOneTimeObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, OnGameLoaded);
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_LOADED, this, InitializeLoadedAirport);
        Messenger.RegisterObserver(MessageRetriggerMigration, this, RetriggerMigration);
        Messenger.RegisterObserver(SaveSystem.MESSAGE_CLOUD_COPY_DAMAGED, this, OnCloudCopyDamaged);
    }

    private void OnCloudCopyDamaged() => StartRoutine(SpawnCloudSaveDamagedPopupWhenReady());

    /// <summary>Stores the live game state; it is turned into JSON only when the save is packaged.</summary>
    public override void SaveData(PersistentData persistentData) => persistentData.SaveObject(GAME_STATE_SAVE_KEY, GameState.current);

    /// <summary>Hands the container to the loader of its save format, or to <see cref="OnUnknownVersionLoad"/>.</summary>
    public override PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        // A copy that failed after its loader ran (another source threw, say) must not leave its
        // migration behind for the copy that is loaded in its place.
        if (compensationCarriesToNextLoad) compensationCarriesToNextLoad = false;
        else ResetMigrationState();
        return base.LoadData(persistentData);
    }

    /// <summary>
    /// A format with no loader. A newer game's save locks saving, so it is never overwritten, and
    /// the game starts empty; an older, unreadable one is cleared and the player compensated.
    /// </summary>
    public override PersistentLoadResolution OnUnknownVersionLoad(PersistentData persistentData)
    {
        var format = persistentData.saveFormat;
        if (format > CURRENT_SAVE_FORMAT)
        {
            DisableScriptedSequences();
            StartRoutine(SpawnSaveTooNewPopupWhenReady());
            return base.OnUnknownVersionLoad(persistentData);
        }
        Log.Warning($"[GameStateService] The GameState has the save format {format}, but no known load/migration path was found. Current format is {CURRENT_SAVE_FORMAT}. Clearing the save and compensating the user.");
        migrationAction = MigrationAction.resetAndCompensate;
        saveToMigrate = persistentData;
        compensationCarriesToNextLoad = true;
        return PersistentLoadResolution.useEmpty;
    }

    /// <summary>
    /// The first "systemLoaderFinished" of the process: runs the pending migration or compensation,
    /// grants interrupted reward flights, pays from the loaded game's wallet and starts the current
    /// airport's goals.
    /// </summary>
    public void OnGameLoaded()
    {
        RunPendingMigration();
        saveToMigrate = null;
        migrationAction = MigrationAction.none;
        migrationRewards = null;
        GrantInterruptedRewardFlights(GameState.current);
        AssignWallet();
        GameState.current.currentAirport?.RefreshGoals();
    }

    private static void RunPendingMigration()
    {
        if (migrationAction == MigrationAction.none) return;
        if (!ServiceProvider.DefaultProvider.TryGetService<IGameStateMigration>(out var migration) || migration is null)
        {
            Log.Error($"[GameStateService] The loaded save needs {migrationAction}, but there is no save migration; the state loads as it was read");
            return;
        }
        if (migrationAction == MigrationAction.migrate) migration.Migrate();
        else migration.CompensateClearedSave();
    }

    // Each interrupted flight's grant goes through "giveReward" once; the parked parameters are then dropped.
    private static void GrantInterruptedRewardFlights(GameState state)
    {
        if (state.animatedAwardablesInProgress.Count == 0) return;
        foreach (var parameters in state.animatedAwardablesInProgress.Values.ToList())
            Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, parameters);
        state.animatedAwardablesInProgress.Clear();
    }

    /// <summary>Adds a reward that the migration grants once the systems have started.</summary>
    public static void AddMigrationReward(Awardable reward) => (migrationRewards ??= []).Add(reward);

    /// <summary>Drops the collected rewards once they are granted, so no later pass grants them again.</summary>
    public static void ClearMigrationRewards() => migrationRewards = null;

    private static void ResetMigrationState()
    {
        migrationAction = MigrationAction.none;
        saveToMigrate = null;
        migrationRewards = null;
    }

    /// <summary>Currency prices are paid from the current game state's wallet.</summary>
    public static void AssignWallet()
    {
        if (VirtualCurrencyPurchaseProcessor.exists) VirtualCurrencyPurchaseProcessor.instance!.wallet = GameState.current.wallet;
    }
}
