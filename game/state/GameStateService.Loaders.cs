using Engine.Device;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vantor;
using Vantor.Storyboard;

namespace Orvia;

/// <summary>The loaders by save format and the core load they share.</summary>
public partial class GameStateService
{
    public const string DEBUG_WALLET_NAME = "Wallet";
    public const string DEBUG_INVENTORY_NAME = "Inventory";
    public const string DEBUG_SHOP_PANEL = "Shop";
    public const string SAVE_LOCK_UNKNOWN_SAVE_FORMAT = VersionedDataSource.SAVE_LOCK_UNKNOWN_SAVE_FORMAT;

    private AirportController? airportToInitialize;

    /// <summary>Formats 15 to 19: migrated, and the early players get their bonus by mail.</summary>
    [VersionedMethod(SAVE_FORMAT_0_7_1)]
    [VersionedMethod(SAVE_FORMAT_0_7_2)]
    [VersionedMethod(SAVE_FORMAT_0_8_0)]
    [VersionedMethod(SAVE_FORMAT_0_8_1)]
    [VersionedMethod(SAVE_FORMAT_0_9_0)]
    public VersionedLoadResolution LoadBetaVersion(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        StartRoutine(GiveEarlyAdopterBonusWhenReady());
        return LoadActiveGameVersion(persistentData, null);
    }

    /// <summary>Formats 20 to 23: migrated; each airport is converted first, collecting rewards for the migration.</summary>
    [VersionedMethod(SAVE_FORMAT_1_0_X)]
    [VersionedMethod(SAVE_FORMAT_1_1_0)]
    [VersionedMethod(SAVE_FORMAT_1_2_0)]
    [VersionedMethod(SAVE_FORMAT_1_3_0)]
    public VersionedLoadResolution Load_1_2_0_OrEarlier(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        migrationRewards = [];
        return LoadActiveGameVersion(persistentData, ConvertWith(m => m.Preprocess_1_2_0_Airport));
    }

    /// <summary>Formats 24 to 34: migrated; each airport is converted first.</summary>
    [VersionedMethod(SAVE_FORMAT_1_3_1)]
    [VersionedMethod(SAVE_FORMAT_1_4_0)]
    [VersionedMethod(SAVE_FORMAT_1_5_0)]
    [VersionedMethod(SAVE_FORMAT_1_6_0)]
    [VersionedMethod(SAVE_FORMAT_1_6_1)]
    [VersionedMethod(SAVE_FORMAT_1_6_2)]
    [VersionedMethod(SAVE_FORMAT_1_7_X)]
    [VersionedMethod(SAVE_FORMAT_1_8_X)]
    [VersionedMethod(SAVE_FORMAT_1_9_0)]
    [VersionedMethod(SAVE_FORMAT_1_10_0)]
    [VersionedMethod(SAVE_FORMAT_1_11_X)]
    public VersionedLoadResolution LoadTheGreatMigration(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        return LoadActiveGameVersion(persistentData, ConvertWith(m => m.Preprocess_1_12_0_Airport));
    }

    /// <summary>Formats 35 to 39: read as they are, then migrated.</summary>
    [VersionedMethod(SAVE_FORMAT_1_12_X)]
    [VersionedMethod(SAVE_FORMAT_1_13_0)]
    [VersionedMethod(SAVE_FORMAT_1_14_0)]
    [VersionedMethod(SAVE_FORMAT_1_14_1)]
    [VersionedMethod(SAVE_FORMAT_1_14_2)]
    public VersionedLoadResolution LoadMigratableVersion(PersistentData persistentData)
    {
        MarkForMigration(persistentData);
        return LoadActiveGameVersion(persistentData, null);
    }

    /// <summary>Formats 40 and 41: read as they are; a pending compensation for a cleared save is kept.</summary>
    [VersionedMethod(SAVE_FORMAT_1_14_3)]
    [VersionedMethod(CURRENT_SAVE_FORMAT)]
    public VersionedLoadResolution LoadActiveGameVersion(PersistentData persistentData) => LoadActiveGameVersion(persistentData, null);

    /// <summary>
    /// The core load: installs the saved state (a new one for a new save) as the live state, takes
    /// its home airport or creates the first airport for a new player, converting it when asked,
    /// and hands the state's wallet and frame rate to the systems that use them. The airport is
    /// initialised once the whole save has been read (<see cref="InitializeLoadedAirport"/>). A
    /// save whose game state is unreadable, or missing from a save that is not new, or that holds
    /// an airport that cannot be played, is refused: the other copy is loaded instead, and this one
    /// never becomes a new player's game that the next save would store over the good copies.
    /// </summary>
    public VersionedLoadResolution LoadActiveGameVersion(PersistentData persistentData, Action<AirportController>? convertAirport)
    {
        airportToInitialize = null;
        if (ReadState(persistentData) is not { } state) return VersionedLoadResolution.useAlternate;
        GameState.current = state;
        if (state.currentAirport is { } airport)
            convertAirport?.Invoke(airport);
        else
            CreateFirstAirport(state, convertAirport);
        airportToInitialize = state.currentAirport;
        HandOverToSystems(state);
        return VersionedLoadResolution.successful;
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

    /// <summary>The saved state, a new one for a new save, or none (logged) when this copy must not be played.</summary>
    private static GameState? ReadState(PersistentData persistentData)
    {
        persistentData.TryGetValue(GAME_STATE_SAVE_KEY, out var entry);
        if (entry is null or JValue { Type: JTokenType.Null })
        {
            if (IsNewSave(persistentData)) return new GameState();
            Log.Error($"[GameStateService] The save (number {persistentData.saveNumber}) has no game state; it is not played as a new game");
            return null;
        }
        if (entry is JObject json && !RepairAirportIDs(json)) return null;
        if (persistentData.LoadObject<GameState?>(GAME_STATE_SAVE_KEY, null) is not { } state)
        {
            Log.Error($"[GameStateService] The saved game state cannot be read ({Describe(entry)}); it is not played as a new game");
            return null;
        }
        return CheckAirports(state) ? state : null;
    }

    // Only the header: a save history that no game has written into yet.
    private static bool IsNewSave(PersistentData persistentData) =>
        persistentData.Keys.All(key => Array.IndexOf(HeaderKeys, key.originalString) >= 0);

    private static readonly string[] HeaderKeys =
    [
        PersistentData.COMMON_KEY_SAVE_GUID, PersistentData.COMMON_KEY_FIRST_SAVE_TIMESTAMP, PersistentData.COMMON_KEY_LAST_SAVE_TIMESTAMP,
        PersistentData.COMMON_KEY_SAVE_FORMAT, PersistentData.COMMON_KEY_SAVE_NUMBER, PersistentData.COMMON_KEY_GAME_VERSION, PersistentData.COMMON_KEY_DEVICE_GUID,
    ];

    private static string Describe(object entry) => entry is JToken token ? token.Type.ToString() : entry.GetType().Name;

    /// <summary>
    /// An airport is kept under its own id: an "id" member that is missing or says anything else
    /// (a number, an object, another airport's id) is damage, and would make the game look for an
    /// airport that does not exist at every start. It is repaired in the saved form before reading.
    /// False (logged) for an empty airport, which would otherwise be read as never visited.
    /// </summary>
    private static bool RepairAirportIDs(JObject gameState)
    {
        if (gameState["airports"] is not JObject airports) return true;
        foreach (var property in airports.Properties())
        {
            if (property.Value.Type == JTokenType.Null)
            {
                LogEmptyAirport(property.Name);
                return false;
            }
            if (property.Value is not JObject airport) continue;
            var id = airport["id"];
            if (id is JValue { Type: JTokenType.String } text && (string?)text == property.Name) continue;
            Log.Error($"[GameStateService] The saved airport \"{property.Name}\" has the id {id?.ToString(Formatting.None) ?? "(none)"}; it is read as \"{property.Name}\"");
            airport["id"] = property.Name;
        }
        return true;
    }

    private static void LogEmptyAirport(string key) => Log.Error($"[GameStateService] The saved airport \"{key}\" is empty; this save is not played");

    /// <summary>
    /// Repairs the ids of an already read state as <see cref="RepairAirportIDs"/> does; false (logged)
    /// when an airport cannot be played: an empty entry, or the home airport without static data.
    /// </summary>
    private static bool CheckAirports(GameState state)
    {
        foreach (var (key, airport) in state.airports)
        {
            if (airport is null)
            {
                LogEmptyAirport(key.originalString);
                return false;
            }
            if (airport.id is { } id && id.Equals(key)) continue;
            Log.Error($"[GameStateService] The saved airport \"{key}\" has the id {airport.id?.originalString ?? "(none)"}; it is read as \"{key}\"");
            airport.id = key;
        }
        if (state.currentAirport is { } home && GameplayDataSystem.instance is { } data && data.LoadAirportModel(home.id!) is null)
        {
            Log.Error($"[GameStateService] The saved home airport \"{home.id}\" has no static data; this save is not played");
            return false;
        }
        return true;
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
            if (DebugUIShopExtensions.AddWallet(DebugUI.instance, state.wallet, DEBUG_WALLET_NAME, DEBUG_SHOP_PANEL) is { } shop)
            {
                // Each load registers again; the filter is held once.
                shop.shouldHideCurrency -= DebugSystem.ShouldShowCurrency;
                shop.shouldHideCurrency += DebugSystem.ShouldShowCurrency;
            }
            DebugUIShopExtensions.AddWallet(DebugUI.instance, state.inventory, DEBUG_INVENTORY_NAME, DEBUG_SHOP_PANEL);
        }
        ApplicationInfo.TargetFrameRate = ReadFrameRate(state);
    }

    // A rate of 0 or less would leave the host drawing as fast as it can; no play writes one.
    private static int ReadFrameRate(GameState state)
    {
        if (state.preferredFrameRate > 0) return state.preferredFrameRate;
        Log.Error($"[GameStateService] The saved frame rate {state.preferredFrameRate} is not usable; using {ApplicationInfo.DefaultTargetFrameRate}");
        return ApplicationInfo.DefaultTargetFrameRate;
    }

    // Scripted sequences and guidance would run against the empty stand-in game; a newer game's save owns them.
    private static void DisableScriptedSequences()
    {
        if (StoryboardSystem.exists) StoryboardSystem.instance!.Enabled = false;
        if (Vantor.Guidance.GuidanceSystem.exists) Vantor.Guidance.GuidanceSystem.instance!.Enabled = false;
    }
}
