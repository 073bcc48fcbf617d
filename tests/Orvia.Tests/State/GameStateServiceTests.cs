/*
 * Drives GameStateService through loading, start-up and saving on the headless host of
 * AirportFixture. A typical test builds a container with Save, passes it through Load, and then
 * checks GameState.current and the static migration fields of GameStateService. FinishLoading
 * afterwards runs frames until the system loader is done, which is when postponed work happens:
 * migration, compensation, interrupted rewards and first goals. Where a check stands between those
 * two calls therefore matters, since before FinishLoading that work is still pending. Tests that
 * need the save system itself start it through StartSaveSystem.
 */
using Engine.Diagnostics;
using Orvia.Tests.Simulation.Airport;
using Vantor;
using Vantor.Storyboard;

namespace Orvia.Tests.State;

/// <summary>
/// Loading by save format: a headless engine with the game-state service, the airport data of
/// the "test" airport served as static data and named as the first airport, and a recording
/// stand-in for the save migration.
/// </summary>
public class GameStateServiceTests : AirportFixture
{
    /// <summary>
    /// Used as an airport's initial rewards, this unlocks the goals content, so a test can tell
    /// that the rewards were granted by looking at that content lock.
    /// </summary>
    private const string UnlockGoals = """[{"kind":"contentUnlock","quantity":1.0,"components":["tutorial/goals"]}]""";

    private readonly GameStateService service;
    private readonly SaveSystem saveSystem;
    /// <summary>
    /// The recorder is not registered by the constructor, so a test that skips UseMigration runs
    /// with no save migration at all.
    /// </summary>
    private readonly RecordingMigration migration = new();

    public GameStateServiceTests()
    {
        // The first airport named here is the test airport, not GameState.DefaultAirportID. A save
        // that lacks the default airport is therefore expected to start at AirportID, which lets
        // tests tell the two cases apart. The list of airports is given as JSON text.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            ["vaultTimeMaxHours"] = 12.0,
            [OrphanConstants.initialAirport] = AirportID,
            [OrphanConstants.airports] = $"""["{AirportID}"]""",
        }));
        // The served model has one facility, which is why a newly started airport is expected to
        // have exactly one.
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new AirportData(() => Model(Facility("a", 1))));
        Scope.Add<GameplayDataSystem>().InitializeSystem();
        saveSystem = Scope.Add<SaveSystem>();
        // Switched off before the first frame, so the save system does not load on its own and
        // each test decides which container arrives.
        saveSystem.shouldLoadOnStart = false;
        service = Scope.Add<GameStateService>();
        Scope.Host.RunFrame();
    }

    /// <summary>The save system ready to save and load, with its file in the test's data folder.</summary>
    private SaveSystem StartSaveSystem()
    {
        // Only tests that look at the save file or the save locks need this. The others hand
        // containers straight to the service and leave the save system uninitialized.
        saveSystem.InitializeSystem();
        return saveSystem;
    }

    /// <summary>
    /// Each goal compares the constants 0 &gt;= 1, which is false, so no goal can complete by
    /// itself and the number of active goals depends only on the limit and the count.
    /// </summary>
    private static AirportModel WithGoals(int count, int activeLimit)
    {
        var model = Model(Facility("a", 1));
        model.orphanData![AirportConstants.initialRewards] = UnlockGoals;
        model.ranks![0].maximumActiveGoals = activeLimit;
        model.goals = [.. Enumerable.Range(0, count).Select(i => new GoalModel
        {
            id = $"goal{i}",
            subGoals = [new SubGoalModel { lhsType = "Constant", lhsArguments = "0", rhsType = "Constant", rhsArguments = "1", comparison = MathComparisonOperator.greaterThanEquals }],
        })];
        return model;
    }

    /// <summary>Loads the container as the save system does: this source reads it, then the save system announces the finished load.</summary>
    private PersistentLoadResolution Load(PersistentData document)
    {
        // The resolution is held until the message has gone out, so callers see the state after
        // both steps. Tests that must look between the two, or whose container is refused, call
        // LoadData directly.
        var resolution = service.LoadData(document);
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_LOADED);
        return resolution;
    }

    /// <summary>
    /// Call this before loading: the per-airport conversions run while the save is being read, not
    /// at the end of start-up.
    /// </summary>
    private void UseMigration() => ServiceProvider.DefaultProvider.SetService<IGameStateMigration>(migration);

    private void FinishLoading()
    {
        // A test may have added the loader before loading its save, and that one is reused instead
        // of adding a second.
        var loader = SystemLoader.exists ? SystemLoader.instance! : Scope.Add<SystemLoader>();
        // The wait ends when the loader reports completion and has also switched itself off. The
        // result is asserted, so a start-up that does not finish fails here and not in a later,
        // less obvious check.
        Assert.True(Scope.Host.RunUntil(() => loader.isLoadingComplete && !loader.IsActiveAndEnabled));
        Scope.Host.RunFrame();
    }

    /// <summary>A container of that format; with a state that is written out and read back as a stored save would be.</summary>
    private static PersistentData Save(int format, GameState? state = null)
    {
        var document = new PersistentData { saveFormat = format };
        // Without a state the container has a format but no game-state entry, which the service
        // treats as a new player.
        if (state is not null)
            document.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, Newtonsoft.Json.Linq.JObject.Parse(JsonSerializer.SerializeObject(state)));
        return document;
    }

    /// <summary>A saved state that has visited the airports named, with some cash at the first.</summary>
    private static GameState Visited(params string[] airportIDs)
    {
        var state = new GameState();
        // Rank 1 is a marker by which tests recognise the saved airport. The rewards flag is set
        // so that loading has no initial rewards to add to the wallet.
        foreach (var id in airportIDs) state.airports[id] = new AirportController { id = id, rank = 1, hasAwardedInitialRewards = true };
        // Cash is kept per airport, so Visited("2_city") stores 250 under cash@2_city. At least
        // one id is required, because the first is read here.
        state.wallet[$"cash@{airportIDs[0]}"] = 250;
        return state;
    }

    [Theory]
    [InlineData(GameStateService.CURRENT_SAVE_FORMAT)]
    [InlineData(GameStateService.SAVE_FORMAT_1_14_3)]
    public void A_save_of_the_active_formats_plays_its_home_airport(int format)
    {
        // The flag is static and may hold a value from another test. Starting from false makes the
        // last check show that this load did not raise it.
        GameState.isNewUser = false;
        var state = Visited(GameState.DefaultAirportID);

        Assert.Equal(PersistentLoadResolution.successful, Load(Save(format, state)));

        var airport = GameState.current.currentAirport!;
        Assert.Equal(GameState.DefaultAirportID, airport.id!.originalString);
        Assert.Equal(1, airport.rank);
        Assert.Same(airport, CurrentAirport.instance);
        // Visited does not set a model, so a model found here was bound during loading.
        Assert.NotNull(airport.model);
        Assert.Equal(250, GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash));
        Assert.False(GameState.isNewUser);
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
    }

    [Fact]
    public void A_save_without_a_game_state_starts_a_new_player_at_the_first_airport()
    {
        // Lowered first, so that finding it true below proves this load raised it.
        GameState.isNewUser = false;
        Assert.Equal(PersistentLoadResolution.successful, Load(Save(GameStateService.CURRENT_SAVE_FORMAT)));

        var airport = GameState.current.currentAirport!;
        Assert.Same(airport, GameState.current.airports[AirportID]);
        Assert.Equal(AirportID, GameState.current.currentAirportID!.originalString);
        Assert.Same(airport, CurrentAirport.instance);
        Assert.True(GameState.isNewUser);
        Assert.Single(airport.facilities);
    }

    [Fact]
    public void A_save_with_only_other_airports_keeps_them_and_also_starts_the_first_airport()
    {
        Assert.Equal(PersistentLoadResolution.successful, Load(Save(GameStateService.CURRENT_SAVE_FORMAT, Visited("2_city"))));

        // Sorted because the order in which the airports are held is not what is being tested.
        Assert.Equal(["2_city", AirportID], GameState.current.airports.Keys.Select(k => k.originalString).Order());
        Assert.Equal(AirportID, GameState.current.currentAirport!.id!.originalString);
        Assert.Equal(250, GameState.current.wallet["cash@2_city"]);
        // Starting the first airport counts as a new user even though another airport and its cash
        // were kept.
        Assert.True(GameState.isNewUser);
    }

    [Fact]
    public void A_saved_first_airport_is_played_as_saved_not_replaced()
    {
        GameState.isNewUser = false;
        // The default airport is missing here too, but the first airport is in the save. Rank 1
        // and the 250 cash would be lost if a fresh one took its place, and the player is not
        // counted as new.
        var saved = Visited(AirportID);
        saved.airports[AirportID].facilities.Clear();

        Load(Save(GameStateService.CURRENT_SAVE_FORMAT, saved));

        var airport = GameState.current.currentAirport!;
        Assert.Equal(1, airport.rank);
        Assert.Equal(250, GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash));
        Assert.False(GameState.isNewUser);
    }

    [Fact]
    public void A_new_airports_initial_rewards_are_granted_once_every_source_has_read_the_save()
    {
        // This replaces the constructor's asset loader and has to come before the load, which is
        // when the airport gets its model.
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new AirportData(() => WithGoals(count: 3, activeLimit: 1)));
        var fresh = Save(GameStateService.CURRENT_SAVE_FORMAT);

        // LoadData is called on its own to leave a gap before the finished-load message, in which
        // the content locks can read the same container.
        service.LoadData(fresh);
        // The content locks read the same save after the game state: a new save unlocks nothing.
        Content.LoadData(fresh);
        // Rewards granted this early would have had their unlock wiped by the content load just
        // above, so the airport must still be waiting for them.
        Assert.False(GameState.current.currentAirport!.hasAwardedInitialRewards);
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_LOADED);

        Assert.True(GameState.current.currentAirport!.hasAwardedInitialRewards);
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_GOALS));
        FinishLoading();
        // Three goals exist, but the limit of one leaves a single active goal.
        Assert.Single(GameState.current.currentAirport!.activeGoals);
    }

    /// <summary>
    /// Each array names the airport conversions expected for that format. Of the formats listed,
    /// 1_0_X and 1_2_0 take the 1_2_0 step, 1_3_1 and 1_11_X take the 1_12_0 step, and the rest
    /// take none but still migrate after start-up.
    /// </summary>
    public static TheoryData<int, string[]> MigratedFormats => new()
    {
        { GameStateService.SAVE_FORMAT_0_7_1, [] },
        { GameStateService.SAVE_FORMAT_0_9_0, [] },
        { GameStateService.SAVE_FORMAT_1_0_X, ["1_2_0"] },
        { GameStateService.SAVE_FORMAT_1_2_0, ["1_2_0"] },
        { GameStateService.SAVE_FORMAT_1_3_1, ["1_12_0"] },
        { GameStateService.SAVE_FORMAT_1_11_X, ["1_12_0"] },
        { GameStateService.SAVE_FORMAT_1_12_X, [] },
        { GameStateService.SAVE_FORMAT_1_14_2, [] },
    };

    [Theory]
    [MemberData(nameof(MigratedFormats))]
    public void Older_formats_load_their_state_convert_each_airport_before_it_starts_and_migrate_after_start_up(int format, string[] conversions)
    {
        UseMigration();
        var saved = Save(format, Visited(GameState.DefaultAirportID));

        Assert.Equal(PersistentLoadResolution.successful, Load(saved));

        // The recorder writes unbound when the airport has no model yet, so this text proves that
        // the conversion came before the model was bound.
        Assert.Equal(conversions.Select(c => $"{c}:{GameState.DefaultAirportID}:unbound"), migration.Calls);
        Assert.Equal(MigrationAction.migrate, GameStateService.migrationAction);
        Assert.Same(saved, GameStateService.saveToMigrate);
        // Migration rewards exist only from format 1_0_X up to and including 1_3_0, so the 1_3_1
        // row already expects null.
        Assert.Equal(format is >= GameStateService.SAVE_FORMAT_1_0_X and <= GameStateService.SAVE_FORMAT_1_3_0, GameStateService.migrationRewards is not null);

        FinishLoading();

        Assert.Equal("migrate", migration.Calls.Last());
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
        Assert.Null(GameStateService.saveToMigrate);
    }

    [Theory]
    [InlineData(GameStateService.SAVE_FORMAT_0_6_1)]
    [InlineData(13)]
    [InlineData(0)]
    public void A_save_too_old_to_read_is_cleared_and_compensated_once_the_systems_have_started(int format)
    {
        UseMigration();
        var old = Save(format, Visited(GameState.DefaultAirportID));

        // The container is refused, so no finished-load message follows it; the test continues
        // with the empty save that takes its place.
        Assert.Equal(PersistentLoadResolution.useEmpty, service.LoadData(old));
        // The text holds the current format as the literal 41, so raising CURRENT_SAVE_FORMAT
        // means changing it here as well.
        Assert.True(Log.Contains($"[GameStateService] The GameState has the save format {format}, but no known load/migration path was found. Current format is 41. Clearing the save and compensating the user.", LogLevel.Warning));

        // The save system then loads an empty save, which starts a new player and keeps the request.
        Assert.Equal(PersistentLoadResolution.successful, Load(Save(GameStateService.CURRENT_SAVE_FORMAT)));
        Assert.True(GameState.isNewUser);
        // The pending compensation survives a load of the current format, unlike a pending
        // migrate, which such a load drops.
        Assert.Equal(MigrationAction.resetAndCompensate, GameStateService.migrationAction);
        Assert.Same(old, GameStateService.saveToMigrate);

        FinishLoading();

        Assert.Equal(["compensate"], migration.Calls);
        Assert.Null(GameStateService.saveToMigrate);
    }

    [Fact]
    public void A_failed_copys_migration_never_runs_on_the_copy_loaded_in_its_place()
    {
        UseMigration();
        // This format also prepares migration rewards, so the null check on them below shows that
        // they were dropped along with the action.
        service.LoadData(Save(GameStateService.SAVE_FORMAT_1_2_0, Visited(GameState.DefaultAirportID)));
        Assert.Equal(MigrationAction.migrate, GameStateService.migrationAction);

        // Another source refused the old copy; the save system hands over the current-format alternate.
        Load(Save(GameStateService.CURRENT_SAVE_FORMAT, Visited(GameState.DefaultAirportID)));

        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
        Assert.Null(GameStateService.saveToMigrate);
        Assert.Null(GameStateService.migrationRewards);
        FinishLoading();
        // The list is not empty: the refused copy's airport was already converted by the 1_2_0
        // step. Only the final migrate must be missing.
        Assert.DoesNotContain("migrate", migration.Calls);
    }

    [Fact]
    public void A_migration_left_pending_by_an_earlier_start_never_runs_in_the_next_one()
    {
        UseMigration();
        // A save too old to read: cleared, a new player started, and the compensation left to do.
        service.LoadData(Save(0, Visited(GameState.DefaultAirportID)));
        Load(Save(GameStateService.CURRENT_SAVE_FORMAT));
        Assert.Equal(MigrationAction.resetAndCompensate, GameStateService.migrationAction);
        Assert.True(GameState.isNewUser);

        // The game went away before its systems finished starting (a framework reset, or the next test).
        Engine.Scenes.EngineObject.Destroy(service.SceneObject);
        // A frame lets the destruction take effect before the next service is added.
        Scope.Host.RunFrame();
        Scope.Add<GameStateService>();

        // No frame runs between adding the new service and these checks, so adding it must be
        // enough to clear the static fields left by the old one.
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
        Assert.Null(GameStateService.saveToMigrate);
        Assert.Null(GameStateService.migrationRewards);
        Assert.False(GameState.isNewUser);
        FinishLoading();
        Assert.Empty(migration.Calls);
    }

    [Fact]
    public void Without_a_save_migration_an_old_save_loads_as_read_and_the_missing_step_is_reported()
    {
        Load(Save(GameStateService.SAVE_FORMAT_1_6_0, Visited(GameState.DefaultAirportID)));
        FinishLoading();

        Assert.Equal(1, GameState.current.currentAirport!.rank);
        Assert.True(Log.Contains("[GameStateService] The loaded save needs migrate, but there is no save migration", LogLevel.Error));
        // The action is cleared even though nothing could carry it out, so it does not stay
        // pending.
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
    }

    /// <summary>The UI system with the shipped entity records and a primary attention queue.</summary>
    private DistractionMonitor StartUI()
    {
        // The content root is static, so it is put back in the finally block even when the UI
        // fails to start.
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        Engine.Assets.Resources.ContentRoot = Support.RepositoryContent.Root;
        try
        {
            var assets = Scope.Add<LocalAssetLoader>();
            assets.InitializeSystem();
            var root = new Engine.Scenes.SceneObject("UI");
            // The root stays inactive until the monitor has been assigned, so the UI system does
            // not come alive without its attention queue.
            root.SetActive(false);
            var ui = root.AddComponent<UISystem>();
            var monitor = new Engine.Scenes.SceneObject("Monitor", root).AddComponent<DistractionMonitor>();
            ui.distractionMonitorList = [monitor];
            ui.primaryDistractionMonitor = monitor;
            root.SetActive(true);
            ui.InitializeSystem();
            return monitor;
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }

    [Fact]
    public void A_save_of_a_newer_game_starts_an_empty_game_and_says_so_over_the_map_or_main_screen()
    {
        var storyboard = Scope.Add<StoryboardSystem>();
        var monitor = StartUI();
        StartSaveSystem();
        // The loader is still starting systems when the save is loaded.
        Scope.Add<SystemLoader>();

        // One above the current format is enough to count as newer. The state inside is valid, so
        // only the format can cause the refusal.
        Assert.Equal(PersistentLoadResolution.useEmpty, service.LoadData(Save(GameStateService.CURRENT_SAVE_FORMAT + 1, Visited(GameState.DefaultAirportID))));

        Assert.Contains(GameStateService.SAVE_LOCK_UNKNOWN_SAVE_FORMAT, saveSystem.saveLock.Select(n => n.originalString));
        // The lock makes saving fail and leaves no file behind, so the empty game cannot overwrite
        // progress made in a newer version.
        Assert.False(saveSystem.Save("rankUp"));
        Assert.False(File.Exists(((DiskDataStore)saveSystem.localDataStore!).path));
        // Until start-up finishes, the storyboard is held disabled and no popup is queued.
        Assert.False(storyboard.Enabled);
        Assert.Empty(monitor.attentionEntries);
        Assert.False(Content.IsContentUnlocked("tutorial/goals"));

        FinishLoading();

        var popup = Assert.Single(monitor.attentionEntries);
        Assert.Equal(Frontend.UIConstants.popup_simple_okay, popup.name);
        // The popup is tied to these two views, so it waits for one of them instead of appearing
        // over a loading screen.
        Assert.Equal(["screen_map", "screen_main"], popup.requiredViews!.Select(v => v.originalString));
        Assert.True(Content.IsContentUnlocked("tutorial/goals"));
    }

    [Fact]
    public void Interrupted_reward_flights_are_granted_once_each_at_start_up()
    {
        var state = Visited(GameState.DefaultAirportID);
        // Two different amounts make it visible if one reward is granted twice and the other not
        // at all: 5 and 7 must add up to 12 diamonds.
        foreach (var amount in new[] { 5, 7 })
        {
            state.animatedAwardablesInProgress[Guid.NewGuid()] = new SmartDictionary
            {
                ["kind"] = "currency", ["quantity"] = amount, ["components"] = "diamonds", ["reason"] = "goal",
            };
        }
        Load(Save(GameStateService.CURRENT_SAVE_FORMAT, state));
        // Counted after the load, so that only grants made during start-up are compared.
        var before = Grants.Count;

        FinishLoading();
        // A second finish message must grant nothing more, because the entries were removed when
        // they were granted.
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);

        Assert.Equal([5.0, 7.0], Grants.Skip(before).Select(g => Assert.Single(g.Items).quantity));
        Assert.Equal(12, GameState.current.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.Empty(GameState.current.animatedAwardablesInProgress);
    }

    /// <summary>
    /// A positive rate is used as saved. Zero and negative rates are replaced by 60, and each
    /// replacement logs one error.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    public void The_state_and_its_frame_rate_reach_the_systems_that_use_them(int saved, int applied)
    {
        var processor = Scope.Add<VirtualCurrencyPurchaseProcessor>();
        var state = Visited(GameState.DefaultAirportID);
        state.preferredFrameRate = saved;

        Load(Save(GameStateService.CURRENT_SAVE_FORMAT, state));

        // The processor must hold the very wallet of the loaded state, so that what it credits
        // ends up in the state that gets saved.
        Assert.Same(GameState.current.wallet, processor.wallet);
        Assert.Equal(applied, Engine.Device.ApplicationInfo.TargetFrameRate);
        Assert.Equal(saved > 0 ? 0 : 1, Log.Messages(LogLevel.Error).Count(m => m.Contains("frame rate")));
        // The frame rate belongs to the whole process, so it is returned to its default for the
        // tests that follow.
        Engine.Device.ApplicationInfo.TargetFrameRate = Engine.Device.ApplicationInfo.DefaultTargetFrameRate;
    }

    [Fact]
    public void A_development_build_shows_the_wallet_and_inventory_on_the_developer_menus_shop_tab()
    {
        // The menu is added before the load, which is when the new state's wallet and inventory
        // are shown on it.
        var menu = Scope.Add<DebugUI>();
        Load(Save(GameStateService.CURRENT_SAVE_FORMAT, Visited(GameState.DefaultAirportID)));

        var shop = menu.FindPanel<WalletPanel>("Shop")!;
        // These are the live collections, not copies, so the panel and the game work on the same
        // amounts.
        Assert.Same(GameState.current.wallet, shop.walletCategories["Wallet"]);
        Assert.Same(GameState.current.inventory, shop.walletCategories["Inventory"]);
    }

    [Fact]
    public void A_new_players_first_goals_start_once_every_system_has_started()
    {
        var airport = Play(WithGoals(count: 5, activeLimit: 2));
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_GOALS));
        // The goals content is already unlocked, yet nothing is active: starting goals waits for
        // the loader. After that, the limit of two picks the first two of five.
        Assert.Empty(airport.activeGoals);

        FinishLoading();

        Assert.Equal([0, 1], airport.activeGoals.Select(g => g!.index));

        // Only the first finish of the process: a later batch of systems starts no goals.
        airport.model!.ranks![0].maximumActiveGoals = 3;
        // The raised limit leaves room for a third goal, so a count that stays at two shows that
        // this second message was ignored.
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Assert.Equal(2, airport.activeGoals.Count);
    }

    [Fact]
    public void Finishing_without_a_current_airport_does_nothing()
    {
        // With no id there is no airport to start goals for, and finishing must get through
        // without throwing.
        GameState.current.currentAirportID = null;
        FinishLoading();
        Assert.Null(GameState.current.currentAirport);
    }

    [Fact]
    public void The_whole_state_is_written_to_the_save_file_as_the_game_state_entry_and_loads_back_equal()
    {
        StartSaveSystem();
        Assert.Equal(GameStateService.CURRENT_SAVE_FORMAT, saveSystem.saveFormat);
        GameState.current = SavedStates.Filled();
        // With the flags set, loading grants no initial rewards that would change the state. They
        // are set before the reference text is taken, so that the text includes them.
        foreach (var airport in GameState.current.airports.Values) airport.hasAwardedInitialRewards = true;
        var written = JsonSerializer.SerializeObject(GameState.current);

        Assert.True(saveSystem.Save("changedAirport"));
        // Swapping in an empty state means that the values checked afterwards can only have come
        // from the save file.
        GameState.current = new GameState();
        saveSystem.Load();

        var stored = ((DiskDataStore)saveSystem.localDataStore!).GetStoredData()!;
        // The comparison uses the entry stored on disk, not the live state, which the service has
        // worked on since it was read.
        Assert.Equal(written, JsonSerializer.SerializeObject(stored.LoadObject<GameState?>(GameStateService.GAME_STATE_SAVE_KEY, null)));
        var loaded = GameState.current;
        Assert.Equal(120, loaded.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.Equal(3, loaded.inventory["timewarp_4hr"]);
        Assert.Equal(["spring"], loaded.participatingEvents.Keys.Select(k => k.originalString));
        Assert.Equal(812, loaded.inProgressEventRewardsDatas["spring"].lastKnownPoints);
        // Not sorted this time: the airports are expected back in the order in which they were
        // saved.
        Assert.Equal(["1_regional", "lte_spring"], loaded.airports.Keys.Select(k => k.originalString));
        Assert.Equal(2, loaded.currentAirport!.rank);
        Assert.Equal(1, loaded.airports["1_regional"].staffRanks["pilot_1"]);
    }

    [Fact]
    public void Saving_stores_the_live_state_under_its_entry()
    {
        var document = new PersistentData();
        service.SaveData(document);
        // The same instance is placed in the container, so at this point nothing has been turned
        // into JSON yet.
        Assert.Same(GameState.current, document[GameStateService.GAME_STATE_SAVE_KEY]);
    }

    /// <summary>Records each hand-over, with the airport and whether its model was bound yet (it is converted before it starts).</summary>
    private sealed class RecordingMigration : IGameStateMigration
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The model is examined at the moment of the call. Looking at it later would show bound
        /// for every airport that has since started.
        /// </summary>
        public void Preprocess_1_2_0_Airport(AirportController airport) => Calls.Add($"1_2_0:{airport.id}:{(airport.model is null ? "unbound" : "bound")}");

        public void Preprocess_1_12_0_Airport(AirportController airport) => Calls.Add($"1_12_0:{airport.id}:{(airport.model is null ? "unbound" : "bound")}");

        public void Migrate() => Calls.Add("migrate");

        public void CompensateClearedSave() => Calls.Add("compensate");
    }
}
