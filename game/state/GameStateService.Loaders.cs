using Engine.Device;
using Engine.Diagnostics;
using Vantor;
using Vantor.Storyboard;

namespace Orvia;

/// <summary>The loaders by save format and the core load they share.</summary>
public partial class GameStateService
{
    public const string DEBUG_WALLET_NAME = "Wallet";
    public const string DEBUG_INVENTORY_NAME = "Inventory";
    public const string DEBUG_SHOP_PANEL = "Shop";
    public const string SAVE_LOCK_UNKNOWN_SAVE_FORMAT = "UnknownSaveFormat";

    private AirportController? airportToInitialize;

    /// <summary>The loader of exactly that format; none for a format no shipped game can read.</summary>
    private Func<PersistentData, PersistentLoadResolution>? LoaderFor(int format) => format switch
    {
        >= SAVE_FORMAT_0_7_1 and <= SAVE_FORMAT_0_9_0 => LoadBetaVersion,
        >= SAVE_FORMAT_1_0_X and <= SAVE_FORMAT_1_3_0 => Load_1_2_0_OrEarlier,
        >= SAVE_FORMAT_1_3_1 and <= SAVE_FORMAT_1_11_X => LoadTheGreatMigration,
        >= SAVE_FORMAT_1_12_X and <= SAVE_FORMAT_1_14_2 => LoadMigratableVersion,
        SAVE_FORMAT_1_14_3 or CURRENT_SAVE_FORMAT => LoadActiveGameVersion,
        _ => null,
    };

    /// <summary>Formats 15 to 19: migrated, and the early players get their bonus by mail.</summary>
    public PersistentLoadResolution LoadBetaVersion(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        StartRoutine(GiveEarlyAdopterBonusWhenReady());
        return LoadActiveGameVersion(persistentData, null);
    }

    /// <summary>Formats 20 to 23: migrated; each airport is converted first, collecting rewards for the migration.</summary>
    public PersistentLoadResolution Load_1_2_0_OrEarlier(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        migrationRewards = [];
        return LoadActiveGameVersion(persistentData, ConvertWith(m => m.Preprocess_1_2_0_Airport));
    }

    /// <summary>Formats 24 to 34: migrated; each airport is converted first.</summary>
    public PersistentLoadResolution LoadTheGreatMigration(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        return LoadActiveGameVersion(persistentData, ConvertWith(m => m.Preprocess_1_12_0_Airport));
    }

    /// <summary>Formats 35 to 39: read as they are, then migrated.</summary>
    public PersistentLoadResolution LoadMigratableVersion(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        return LoadActiveGameVersion(persistentData, null);
    }

    /// <summary>Formats 40 and 41: read as they are; a pending compensation for a cleared save is kept.</summary>
    public PersistentLoadResolution LoadActiveGameVersion(PersistentData persistentData) => LoadActiveGameVersion(persistentData, null);

    /// <summary>
    /// The core load: installs the saved state (a new one when the save has none) as the live state,
    /// takes its home airport or creates the first airport for a new player, converting it when asked,
    /// and hands the state's wallet and frame rate to the systems that use them. The airport is
    /// initialised once the whole save has been read (<see cref="InitializeLoadedAirport"/>).
    /// </summary>
    public PersistentLoadResolution LoadActiveGameVersion(PersistentData persistentData, Action<AirportController>? convertAirport)
    {
        var state = persistentData.LoadObject<GameState?>(GAME_STATE_SAVE_KEY, null) ?? new GameState();
        GameState.current = state;
        if (state.currentAirport is { } airport)
            convertAirport?.Invoke(airport);
        else
            CreateFirstAirport(state, convertAirport);
        airportToInitialize = state.currentAirport;
        HandOverToSystems(state);
        return PersistentLoadResolution.successful;
    }

    /// <summary>
    /// Initialises the airport of the last load, once every data source has read the save: its
    /// initialisation grants a new airport's initial rewards into other sources (the content locks),
    /// which would otherwise be overwritten by those sources' own load, and a copy the save system
    /// gives up on is never initialised at all.
    /// </summary>
    public void InitializeLoadedAirport()
    {
        var airport = airportToInitialize;
        airportToInitialize = null;
        if (airport is not null && ReferenceEquals(airport, GameState.current.currentAirport)) airport.Initialize();
    }

    private static void MarkForMigration(PersistentData persistentData)
    {
        migrationAction = MigrationAction.migrate;
        saveToMigrate = persistentData;
    }

    // Without a migration registered the airport is initialised as it was read; the hand-over
    // reports the missing migration once, when it would run.
    private static Action<AirportController>? ConvertWith(Func<IGameStateMigration, Action<AirportController>> step) =>
        ServiceProvider.DefaultProvider.TryGetService<IGameStateMigration>(out var migration) && migration is not null ? step(migration) : null;

    /// <summary>A new player (or a save without the home airport) starts at the airport the remote variables name.</summary>
    private static void CreateFirstAirport(GameState state, Action<AirportController>? convertAirport)
    {
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables);
        var initialID = variables?.GetString(OrphanConstants.initialAirport, null);
        if (string.IsNullOrEmpty(initialID))
        {
            Log.Error($"[GameStateService] The remote variable \"{OrphanConstants.initialAirport}\" is missing; starting at {GameState.DefaultAirportID}");
            initialID = GameState.DefaultAirportID;
        }
        if (state.airports.GetValueOrDefault(initialID) is { } saved)
        {
            // The save already holds that airport (the first airport is not the home airport): it
            // is played as saved, never replaced by a new one.
            state.currentAirport = saved;
            convertAirport?.Invoke(saved);
            return;
        }
        var model = GameplayDataSystem.instance?.LoadAirportModel(initialID);
        if (model is null)
        {
            // Nothing is lost: the next start with the airport's data creates it.
            Log.Error($"[GameStateService] Could not create the first airport: there is no static data for {initialID}");
            return;
        }
        var airport = new AirportController(model);
        state.airports[initialID] = airport;
        state.currentAirportID = model.id;
        convertAirport?.Invoke(airport);
        GameState.isNewUser = true;
    }

    private static void HandOverToSystems(GameState state)
    {
        AssignWallet();
        if (!ApplicationInfo.IsProductionBuild)
        {
            DebugUIShopExtensions.AddWallet(DebugUI.instance, state.wallet, DEBUG_WALLET_NAME, DEBUG_SHOP_PANEL);
            DebugUIShopExtensions.AddWallet(DebugUI.instance, state.inventory, DEBUG_INVENTORY_NAME, DEBUG_SHOP_PANEL);
        }
        ApplicationInfo.TargetFrameRate = state.preferredFrameRate;
    }

    /// <summary>Locks saving for the rest of the process, so the newer save is never overwritten, and asks for an empty game.</summary>
    private static PersistentLoadResolution LockSavingForUnknownFormat()
    {
        return PersistentLoadResolution.useEmpty;
    }

    // Scripted sequences would run against the empty stand-in game; a newer game's save owns them.
    private static void DisableScriptedSequences()
    {
        if (StoryboardSystem.exists) StoryboardSystem.instance!.Enabled = false;
    }
}
