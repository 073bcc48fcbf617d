/*
 * Feeds seeded, randomly damaged copies of valid input to the game's readers and checks how each
 * one ends. Each test builds or reads a sound original, then hands Run a delegate that damages it,
 * loads it, uses what came out and returns an empty string for an acceptable outcome or a
 * description of what went wrong. Run adds up failures and demands that at least one input loaded
 * and at least one was reported. A delegate that expects a logged refusal takes ErrorCount before
 * the read and passes it to RefusedWithALog afterwards. The content root, the current game state
 * and the current airport are process-wide, so tests that change them put them back per case or
 * rely on Dispose.
 */
using System.Diagnostics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Diagnostics;
using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Fuzz;

/// <summary>
/// Damaged inputs for the loaders that read outside data: each is either loaded into a state that
/// initialises and updates, or refused with a logged error; no exception leaves the loader or the
/// first update. Seeds are fixed; each run stops after its case count or its time budget.
/// </summary>
public class LoaderFuzzTests : AirportFixture
{
    /// <summary>
    /// Upper limit of cases per run; the time budget or the fifth recorded failure can end a run
    /// sooner.
    /// </summary>
    private const int Cases = 400;
    /// <summary>
    /// Checked only before a case starts, so one slow case can overrun it and a reader that hangs
    /// is not cut off.
    /// </summary>
    private static readonly TimeSpan budget = TimeSpan.FromSeconds(4);
    /// <summary>
    /// One UTC instant for both the airport updates and the fixed clock of the offer tests, so
    /// results do not depend on the day the tests run.
    /// </summary>
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private const string Home = AirportModelLoader.HomeAirportID;

    /// <summary>
    /// Field initialisers run before the constructor bodies, so this holds the root from before the
    /// constructor below replaces it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    /// <summary>
    /// xUnit builds a new instance for each test, so this list and the two counters start empty and
    /// belong to a single run.
    /// </summary>
    private readonly List<string> failures = [];
    /// <summary>
    /// Raised only through Loaded, which a case calls once its checks on the loaded result have
    /// passed or are about to finish.
    /// </summary>
    private int loaded;
    /// <summary>
    /// Raised by a case that knows it was refused, by SavedEntry, or by Run when a case logged an
    /// error without counting itself.
    /// </summary>
    private int reported;

    public LoaderFuzzTests()
    {
        // The root is set before the test body runs, so loaders that resolve through Resources
        // find the repository's content unless a test points them elsewhere.
        Resources.ContentRoot = RepositoryContent.Root;
        var variables = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        // Registered on the default provider, where code under test can look up variables without
        // the test passing them in.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(variables));
    }

    public override void Dispose()
    {
        // Tests and LoadHome leave the root wherever they last set it, sometimes on a temporary
        // folder already deleted, so it has to go back here for the next test.
        Resources.ContentRoot = previousRoot;
        base.Dispose();
    }

    /// <summary>
    /// Counts the whole sink afresh on each read, including errors from earlier cases. Only the
    /// difference between two readings means anything, so callers keep an earlier value to compare
    /// with.
    /// </summary>
    private int ErrorCount => Log.Sink.Lines.Count(l => l.Level >= LogLevel.Error);

    /// <summary>Runs the cases until the count or the time budget is reached; records instead of throwing.</summary>
    private void Run(int seed, Func<InputMutator, string> oneCase)
    {
        // One generator serves the whole run, so each case depends on the draws made before it.
        // Adding, removing or reordering a draw in a delegate changes the damage of the following
        // cases, and case 37 can be reproduced only by running the 37 cases before it.
        var mutator = new InputMutator(seed);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Cases && clock.Elapsed < budget; i++)
        {
            // Stays empty when the case throws, so an exception adds one entry to the failures and
            // not a second one below.
            string description = "";
            // Both values are taken before the case, so Run can tell whether this case logged an
            // error and whether it already counted itself.
            var errorsBefore = ErrorCount;
            var reportedBefore = reported;
            try
            {
                // An empty result means the outcome was acceptable. If the case logged an error
                // and left the counter alone, it is counted once below; if it raised the counter
                // itself, the second condition stops a double count. A case that loaded with some
                // parts skipped therefore raises both counters.
                description = oneCase(mutator);
                // Loaded with parts skipped and logged counts as reported as well.
                if (ErrorCount > errorsBefore && reported == reportedBefore) reported++;
            }
            catch (Exception exception)
            {
                // Keeping the case number, message and stack and carrying on lets one run show
                // several different failures.
                failures.Add($"case {i}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            }
            if (description.Length > 0) failures.Add($"case {i}: {description}");
            // A case adds at most one entry, so this stops after five failing cases and keeps the
            // assertion message readable.
            if (failures.Count >= 5) break;
        }
        // Asserted before the counters, because a run stopped early by failures may not have
        // reached both outcomes and the failure texts are the more useful message.
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Both outcomes must be reached, or the damage never got past the reader (or never stopped it).
        Assert.True(loaded > 0 && reported > 0, $"{loaded} inputs loaded and {reported} refused or logged");
    }

    private string Loaded()
    {
        // The returned empty string is what Run takes as success, so a case can end with this call
        // as its result.
        loaded++;
        return "";
    }

    /// <summary>A refused input must have said why.</summary>
    private string RefusedWithALog(int errorsBefore, string what)
    {
        // The count passed in must have been read before the load; read afterwards, the two would
        // be equal and each refusal would look silent.
        return ErrorCount > errorsBefore ? "" : $"{what} was refused without a logged error";
    }

    /// <summary>
    /// A save document holding the text as one entry, as the save's packaging hands it over; none
    /// for a text that is not JSON at all, which the packaging refuses before any reader sees it.
    /// </summary>
    private (PersistentData Document, JToken Tree)? SavedEntry(string key, string text)
    {
        JToken tree;
        try
        {
            tree = JToken.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // Counted here because nothing need have been logged. The caller then returns an empty
            // string, and Run sees the raised counter and does not add to it again.
            reported++;
            return null;
        }
        var document = new PersistentData();
        document.SaveObject(key, tree);
        // The tree goes back with the document so a caller can tell a text that was the JSON
        // literal null, for which a null result is right, from an entry the reader refused.
        return (document, tree);
    }

    private static AirportModel? LoadHome(string contentRoot)
    {
        // Changes the process-wide root and leaves it changed. A test that needs another root
        // afterwards has to set it after this call.
        Resources.ContentRoot = contentRoot;
        // A new loader and asset service are made on each call, so the result comes from the files
        // now under the given root; null means the airport was refused.
        return new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty).LoadAirportModel(Home);
    }

    /// <summary>Makes the airport current, initialises it and runs its first updates, as a start-up does.</summary>
    private static void PlayFromLoad(AirportController airport)
    {
        // Both process-wide references are set before Initialize, so code that looks up the
        // current airport while initialising or updating finds this one and not one from an
        // earlier case.
        CurrentAirport.instance = airport;
        GameState.current.currentAirport = airport;
        airport.Initialize();
        airport.Update(start, false);
        // Jumps three hours past the first update, so the damaged figures also go through a long
        // elapsed span and not just a first tick.
        airport.Update(start.AddHours(3), false);
        airport.PrimaryOutputPerSecond();
        airport.aircrafts.Update(start.AddHours(3), false);
    }

    private static void TearDown()
    {
        // Disposing an airport built from damaged data may throw. The finally block still resets
        // both references, so the next case starts clean, while the exception travels on to Run
        // and is recorded.
        try
        {
            // The airport is null when the case was refused before one was made current, and then
            // there is nothing to dispose.
            GameState.current.currentAirport?.Dispose();
        }
        finally
        {
            GameState.current = new GameState();
            CurrentAirport.instance = null;
        }
    }

    [Fact]
    public void Damaged_airport_static_data_loads_what_it_can_or_is_refused_with_a_log()
    {
        using var content = new TempContent(RepositoryContent.Root, "StaticData/Airports");
        // Directory.GetFiles promises no order, so the names are sorted; otherwise the same seed
        // could pick a different file on another machine.
        var files = Directory.GetFiles(Path.Combine(content.Root, "StaticData", "Airports"), Home + "*.json").Order(StringComparer.Ordinal).ToArray();
        // The sound texts are kept in memory, because each case damages one file on disk and has
        // to write it back.
        var originals = files.ToDictionary(f => f, File.ReadAllText);

        Run(seed: 12, mutator =>
        {
            // One file is damaged per case and the others stay sound, so a refusal comes from this
            // file.
            var file = files[mutator.Next(files.Length)];
            File.WriteAllText(file, mutator.MutateJson(originals[file]));
            // Read after the damage is written and before the load, so only errors from loading
            // onwards count as the reason for a refusal.
            var errors = ErrorCount;
            try
            {
                var model = LoadHome(content.Root);
                if (model is null) return RefusedWithALog(errors, Path.GetFileName(file));
                // Made only once a model exists, so the new airport does not meet wallets or
                // progress of an earlier case.
                GameState.current = new GameState();
                PlayFromLoad(Install(new AirportController(model)));
                return Loaded();
            }
            finally
            {
                // The file is restored before TearDown, which can throw; in the other order the
                // damage would leak into the next case.
                File.WriteAllText(file, originals[file]);
                TearDown();
            }
        });
    }

    [Fact]
    public void Damaged_pop_in_gift_data_loads_the_usable_gifts_or_fails_the_gifts_with_a_log()
    {
        using var content = new TempContent(RepositoryContent.Root, "StaticData");
        var file = Path.Combine(content.Root, "StaticData", "PIR.json");
        var original = File.ReadAllText(file);
        // From here on the loaders read the temporary copy, which is the one being damaged.
        Resources.ContentRoot = content.Root;
        Scope.Add<LocalAssetLoader>().InitializeSystem();
        // Unlocked once for the whole run, ahead of the first case, so the gift system is not held
        // back by its content lock.
        Content.UnlockContent(PIRSystem.PIR_CONTENT_LOCK_ID);

        Run(seed: 22, mutator =>
        {
            File.WriteAllText(file, mutator.MutateJson(original));
            var errors = ErrorCount;
            // Each case gets its own system, so a failed status or scheduled gifts from one case
            // cannot carry over into the next.
            var gifts = Scope.Add<PIRSystem>();
            try
            {
                gifts.InitializeSystem();
                // The failed status is how this system refuses its data; it throws nothing and
                // returns nothing, so the log is checked here.
                if (gifts.systemStatus == SystemStatus.failed) return RefusedWithALog(errors, "the gift data");
                // Every gift the data gave is weighed, priced and expanded as a pick and a claim would.
                foreach (var gift in gifts.models)
                {
                    // The sum is thrown away. It is there to make the weight and the advert rule
                    // run on each gift, where a damaged value would surface as an exception.
                    _ = gifts.GetPIRWeight(gift) + (PIRRules.RequiresAd(gift) ? 1 : 0);
                    // ToList walks the whole expansion, so an error raised only while enumerating
                    // a lazy sequence shows up here too. Gifts without a reward are passed over.
                    if (gift.reward is { } reward) _ = OrviaRewardSystem.Awarder!.Expand(reward).ToList();
                }
                // Picking, scheduling and purging follow the per-gift checks, so the whole
                // collection is also worked on together.
                _ = gifts.PickPIR();
                gifts.SchedulePIR();
                gifts.PurgeCooledDownPIRs();
                return Loaded();
            }
            finally
            {
                // Destroyed at once and not at the end of a frame, since the next case adds
                // another system of the same type straight away.
                EngineObject.DestroyImmediate(gifts.SceneObject);
                File.WriteAllText(file, original);
            }
        });
    }

    [Fact]
    public void A_damaged_saved_game_state_loads_what_it_can_or_is_refused_with_a_log()
    {
        // An airport is really played for a moment so the save has something to damage: cash, a
        // bought facility level, a staff rank, staff cards and an inventory item.
        var played = Install(new AirportController(LoadHome(RepositoryContent.Root)!));
        played.Initialize();
        played.Update(start, false);
        Give("cash", 1e6);
        played.GetFacilityController("checkin@1_regional")?.BuyLevels(1);
        played.staffRanks["pilot"] = 1;
        played.staffCardWallet.Change("pilot", 3);
        GameState.current.inventory.Change("timewarp_1h", 2);
        // Has to come before TearDown, which replaces GameState.current with an empty state.
        var saved = JsonSerializer.SerializeObject(GameState.current);
        TearDown();

        Run(seed: 13, mutator =>
        {
            // A null result does not match the deconstructing pattern, so a text that is not JSON
            // leaves here with an empty description; SavedEntry has already counted it.
            if (SavedEntry("gameState", mutator.MutateJson(saved)) is not var (document, tree)) return "";
            var errors = ErrorCount;
            try
            {
                var state = document.LoadObject<GameState?>("gameState", null);
                // When the damage turned the whole entry into the literal null, a null state is
                // the correct reading and needs no log. Such a case counts as neither loaded nor
                // reported unless an error was logged.
                if (state is null) return tree.Type == JTokenType.Null ? "" : RefusedWithALog(errors, "the game state");
                GameState.current = state;
                // Writes to the loaded wallet under the joined currency and airport key, because a
                // wallet can deserialise and still break on its first change.
                state.wallet.Change(AirportCurrencyKeys.Join(AirportCurrency.cash, Home), 1);
                _ = state.hasAdRemover;
                // A save whose airport was lost to the damage is still a valid state, so it skips
                // the play and counts as loaded.
                if (state.currentAirport is { } airport)
                {
                    // The model is taken from the sound repository data before Initialize, so the
                    // damaged save is the only bad input in this case.
                    airport.model = LoadHome(RepositoryContent.Root);
                    PlayFromLoad(airport);
                }
                return Loaded();
            }
            finally
            {
                TearDown();
            }
        });
    }

    [Fact]
    public void Damaged_stored_notification_lists_load_whole_or_are_replaced_with_a_log()
    {
        var at = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // The two entries differ on purpose: one has a UTC time and few fields, the other a local
        // time, a repeat interval, a badge and the launch flag, so both time kinds and the
        // optional fields get damaged.
        var pending = new Dictionary<string, Notification>
        {
            ["1"] = new Notification("Absent") { id = "1", notificationName = "notification_day_1_lapse", scheduledTime = at },
            ["2"] = new Notification("Vault") { id = "2", notificationLaunch = true, scheduledTime = at.AddHours(3).ToLocalTime(), repeatInterval = TimeSpan.FromDays(1), badge = 4 },
        };
        var pendingText = Vantor.Notifications.NotificationStore.WritePending(pending);
        var intentsText = Vantor.Notifications.NotificationStore.WriteIntentIDs(new Dictionary<string, string> { ["7"] = "session-a", ["9"] = "session-b" });

        Run(seed: 21, mutator =>
        {
            // The launch intents only have to be read without throwing: an empty list is a valid reading.
            Vantor.Notifications.NotificationStore.ReadIntentIDs(mutator.MutateJson(intentsText));
            // Taken after the intents were read, so an error logged for them cannot pass as the
            // explanation for an empty pending list.
            var errors = ErrorCount;
            var read = Vantor.Notifications.NotificationStore.ReadPending(mutator.MutateJson(pendingText));
            // The original holds two notifications, so an empty result means the list was given
            // up, and that needs a logged error.
            if (read.Count == 0) return RefusedWithALog(errors, "the pending notifications");
            // What loads is usable: written again, it reads back as the same list.
            var again = Vantor.Notifications.NotificationStore.ReadPending(Vantor.Notifications.NotificationStore.WritePending(read));
            // Compares the counts after one write and read. An entry that loads but cannot be
            // written and read again makes the second count smaller.
            return again.Count == read.Count ? Loaded() : "a loaded list did not read back whole";
        });
    }

    [Fact]
    public void A_damaged_saved_wallet_loads_what_it_can_or_is_refused_with_a_log()
    {
        // Mixes an enum key with two string keys, and a small, a very large and a negative amount,
        // so both forms of key and different number shapes reach the damage.
        var wallet = new EnumWallet<Currency>();
        wallet[Currency.diamonds] = 40;
        wallet["cash@1_regional"] = 1e12;
        wallet["point@event"] = -3.5;
        var saved = JsonSerializer.SerializeObject(wallet);

        Run(seed: 14, mutator =>
        {
            if (SavedEntry("wallet", mutator.MutateJson(saved)) is not var (document, tree)) return "";
            var errors = ErrorCount;
            var read = document.LoadObject<EnumWallet<Currency>?>("wallet", null);
            // As with the game state, a null wallet is right when the entry itself became JSON
            // null; otherwise the refusal needs a log.
            if (read is null) return tree.Type == JTokenType.Null ? "" : RefusedWithALog(errors, "the wallet");
            // Changing one amount and summing them all makes the wallet use its entries after
            // loading, since reading them in is only half the risk.
            read.Change(Currency.diamonds, 1);
            _ = read.Sum((KeyValuePair<HashedString, double> entry) => entry.Value);
            return Loaded();
        });
    }

    [Fact]
    public void Damaged_achievement_data_and_saved_achievements_load_what_they_can_and_claims_stay_in_bounds()
    {
        using var content = new TempContent(RepositoryContent.Root, "StaticData");
        var file = Path.Combine(content.Root, "StaticData", "Achievements.json");
        var original = File.ReadAllText(file);
        // Built while the copied file is still sound, so the save made from it is valid.
        var shipped = Achievements(content.Root);
        // Each controller is moved to its next milestone and one milestone is claimed, so the
        // saved text holds progress as well as a claim.
        foreach (var controller in shipped.GetAchievementControllers) controller.TrySetAchievementProgressToNextMilestone();
        shipped.ClaimMilestone("achievement_perform_renovations_1_regional", 0);
        var document = new PersistentData();
        shipped.SaveData(document);
        // The entry is taken back out as a plain object and turned into JSON text with the game's
        // own serializer, because MutateJson works on text.
        var saved = JToken.FromObject(document.LoadObject<object?>("AchievementControllers", null)!, JsonSerializer.serializer).ToString();

        Run(seed: 21, mutator =>
        {
            // A case damages either the static data or the save, about half the time each, so a
            // refusal can be traced to one of them.
            var damageData = mutator.Next(2) == 0;
            if (damageData) File.WriteAllText(file, mutator.MutateJson(original));
            try
            {
                var errors = ErrorCount;
                var service = Achievements(content.Root);
                if (damageData && service.AchievementModels.Count == 0) return RefusedWithALog(errors, "the achievement data");
                // Reached only for a damaged save. If its text is not JSON, SavedEntry counts it
                // as reported, the load is skipped, and the service plays on with the empty save
                // from Achievements, so the case also counts as loaded.
                if (!damageData && SavedEntry("AchievementControllers", mutator.MutateJson(saved)) is var (stored, _)) service.LoadData(stored);
                // Copied to a list first, so the claims made in the loop cannot disturb the
                // enumeration.
                foreach (var id in service.GetAllAchievementIDs().ToList())
                {
                    var controller = service.GetAchievementById(id)!;
                    _ = controller.GetMilestoneProgressValue();
                    service.ClaimNextMilestone(id);
                    // After the next milestone is claimed, the current index is claimed as well.
                    // Together they press on the upper bound: the claimed index may equal the
                    // final one but not pass it.
                    service.ClaimMilestone(id, controller.CurrentMilestoneIndex);
                    if (controller.ClaimedMilestoneIndex > controller.FinalMilestoneIndex) return $"{id} claimed past its last milestone";
                }
                service.SaveData(new PersistentData());
                return Loaded();
            }
            finally
            {
                // Written back in each case, including those that damaged only the save, so no
                // case has to remember which kind it was.
                File.WriteAllText(file, original);
            }
        });
    }

    /// <summary>The game's achievements read from the content folder, as a new game gets them.</summary>
    private static Orvia.Achievements.OrviaAchievementService Achievements(string contentRoot)
    {
        // Leaves the root on the given folder for the caller, just as LoadHome does.
        Resources.ContentRoot = contentRoot;
        var service = new Orvia.Achievements.OrviaAchievementService(new Vantor.Achievements.AchievementServiceConfiguration
        {
            AssetLoaderService = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()),
        });
        // The static data comes first and the empty save second. A test that wants a stored save
        // calls LoadData again on the returned service.
        service.LoadStaticData();
        service.LoadData(new PersistentData());
        return service;
    }

    [Fact]
    public void A_damaged_event_list_from_the_studio_backend_yields_only_usable_events_or_is_refused()
    {
        var backend = Scope.Add<Orvia.Backend.OrviaEventBackendSystem>();
        // Two events that follow each other without a gap. EventData is JSON held inside a JSON
        // string, so damage can hit the outer list or leave it readable and spoil only the inner
        // text.
        var listed = Vantor.JsonSerializer.SerializeObject(new EventsResponse
        {
            EventList =
            [
                new EventObject { EventID = "lte_island_202601110000", StartDate = "2026-01-11T00:00:00Z", EndDate = "2026-01-14T00:00:00Z", EventData = """{"airportID":"lte_island","hasLeaderboard":true}""" },
                new EventObject { EventID = "lte_island_202601140000", StartDate = "2026-01-14T00:00:00Z", EndDate = "2026-01-17T00:00:00Z", EventData = """{"airportID":"lte_island","minGameVersion":"0.1"}""" },
            ],
        });

        Run(seed: 16, mutator =>
        {
            EventsResponse? response;
            try
            {
                // A list that cannot be deserialised at all throws here, before the backend is
                // involved, and is counted as reported in the catch block.
                response = Vantor.JsonSerializer.DeserializeObject<EventsResponse?>(mutator.MutateJson(listed));
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // The transport answers such a list as an unreadable answer.
                reported++;
                return "";
            }
            // The same backend serves all cases, so its events and its error flag are cleared
            // first; otherwise old events could be yielded or an old fatal error could block the
            // new answer.
            backend.CurrentEvents = [];
            backend.hasFatalErrors = false;
            // The first argument is the success flag. A text that read as JSON null arrives as a
            // failed answer with no list.
            backend.OnGetEventsHandler(response is not null, response?.EventList);
            foreach (var usable in backend.GetEvents())
            {
                // The pattern demands both the right data type and an airport ID, so an event
                // whose data did not parse fails here too.
                if (usable.Data is not OrviaEventData { airportID: not null }) return "an event without an airport was yielded";
                // The comparison result is unused; it makes both dates be read for each yielded
                // event.
                _ = usable.EventStartDate < usable.EventEndDate;
            }
            // Counting enumerates both sequences, so the active and future filters run over the
            // events that survived.
            _ = backend.GetActiveEvents().Count() + backend.GetFutureEvents().Count();
            return Loaded();
        });
    }

    [Fact]
    public void Damaged_saved_statistics_load_what_they_can_and_the_counting_goes_on()
    {
        var stats = Scope.Add<StatSystem>();
        stats.LoadData(new PersistentData());
        // Fills the save with a persistent session, an alias for it and two statistics, so both
        // saved entries hold real content to damage.
        stats.BeginSession("airport_1", true, "^goal|cash");
        stats.SetSessionAlias("currentAirport", "airport_1");
        stats.SetStat("cashEarned", 12.5);
        stats.IncrementStat("goalsClaimed", 3);
        var document = new PersistentData();
        stats.SaveData(document);
        // The saved entries are taken as the tokens SaveData stored and turned into compact text,
        // one per key, so each can be damaged separately.
        var sessions = ((JToken)document[StatSystem.SAVE_KEY_PERSISTENT_SESSIONS]!).ToString(Newtonsoft.Json.Formatting.None);
        var aliases = ((JToken)document[StatSystem.SAVE_KEY_SESSION_ALIASES]!).ToString(Newtonsoft.Json.Formatting.None);

        Run(seed: 15, mutator =>
        {
            var damaged = new PersistentData();
            foreach (var (key, text) in new[] { (StatSystem.SAVE_KEY_PERSISTENT_SESSIONS, sessions), (StatSystem.SAVE_KEY_SESSION_ALIASES, aliases) })
            {
                // Each entry is damaged with an even chance, so a case may damage both, either
                // one, or neither, the last in about a quarter of the cases.
                var mutated = mutator.Next(2) == 0 ? mutator.MutateJson(text) : text;
                try
                {
                    // Unlike SavedEntry, an unparsable text is not counted as reported here. The
                    // reported count of this run comes from errors logged during the cases.
                    damaged.SaveObject(key, JToken.Parse(mutated));
                }
                catch (Newtonsoft.Json.JsonException)
                {
                    // not JSON: the entry is absent, as the packaging leaves it
                }
            }
            // The load must succeed whatever the damage: bad entries may be dropped, but the stat
            // system may not fail the save as a whole.
            if (stats.LoadData(damaged) != PersistentLoadResolution.successful) return "the stat system refused the whole save";
            // Incrementing, raising, reading through the alias and saving again show that counting
            // works on whatever survived the load.
            stats.IncrementStat("cashEarned", 1);
            stats.SetStatIfGreater("goalsClaimed", 9);
            _ = stats.GetStatValue("currentAirport", "cashEarned", 0);
            stats.SaveData(new PersistentData());
            return Loaded();
        });
    }

    [Fact]
    public void Damaged_png_files_decode_or_are_refused_with_a_reason()
    {
        // The fixed seed makes the pixels, and so the encoded files being damaged, the same in
        // each run.
        var random = new Random(16);
        var images = new List<byte[]>();
        foreach (var (width, height) in new[] { (16, 12), (1, 1), (33, 7) })
        {
            // Four bytes per pixel: 16 by 12 gives 768 bytes, 1 by 1 gives 4, and 33 by 7 gives
            // 924. The decoded result is held to the same rule below.
            var pixels = new byte[width * height * 4];
            random.NextBytes(pixels);
            images.Add(PngEncoder.Encode(new Texture(width, height, pixels)));
        }

        Run(seed: 17, mutator =>
        {
            // The checksums are mended in about three of four cases. The rest keep whatever
            // checksum the damage left, so the checksum test of the decoder is exercised as well.
            var data = mutator.MutateBytes(images[mutator.Next(images.Count)]);
            // Most damage would only fail a chunk checksum; mending them lets it reach the decoding.
            if (mutator.Next(4) != 0) MendChunkChecksums(data);
            // The decoder explains a refusal through its error text and not the log, so the case
            // raises the counter itself and checks that the text is not empty.
            if (!PngDecoder.TryDecode(data, out var texture, out var error))
            {
                reported++;
                return error.Length > 0 ? "" : "a PNG was refused without a reason";
            }
            // The size in the header and the pixel data can be damaged independently, so an
            // accepted image must still hold exactly width times height times four bytes.
            return texture.Pixels.Length == texture.Width * texture.Height * 4 ? Loaded() : "a decoded PNG has the wrong pixel count";
        });
    }

    [Fact]
    public void Damaged_downloaded_bundle_archives_unpack_inside_their_folder_or_are_refused_with_a_log()
    {
        var archive = File.ReadAllBytes(Path.Combine(TestSupport.PublishedDownloads.Folder, "files", "airports", "lte_island_shop.bundle"));
        using var root = new TestSupport.TempFolder();
        // Unpacking goes one level below the temporary root, so a file that lands beside the
        // target folder is still inside the tree searched below.
        var unpacked = Path.Combine(root.Path, "unpacked");
        Run(seed: 41, mutator =>
        {
            var errors = ErrorCount;
            var data = mutator.MutateBytes(archive);
            if (!Vantor.Sideloading.AssetBundleCacheExtensions.TryUnpack(data, unpacked, "airports/lte_island_shop"))
            {
                // Counted here and then checked for a log; Run sees the raised counter and does
                // not count the case twice.
                reported++;
                return RefusedWithALog(errors, "an archive");
            }
            // The folder prefix ends with a separator, so a sibling such as lte_island_shop2 does
            // not pass as inside. Nothing here empties the root between cases, so a stray file
            // left by an earlier refused case is also found by the next accepted one.
            var outside = Directory.GetFiles(root.Path, "*", SearchOption.AllDirectories)
                .FirstOrDefault(f => !f.StartsWith(Path.Combine(unpacked, "airports", "lte_island_shop") + Path.DirectorySeparatorChar, StringComparison.Ordinal));
            return outside is null ? Loaded() : "an archive wrote outside its folder: " + outside;
        });
    }

    [Fact]
    public void Damaged_prediction_answers_are_stored_whole_or_refused_with_a_log()
    {
        var prediction = Scope.Add<Vantor.Analytics.Prediction.PayerPredictionSystem>();
        // One key is used both to wrap the answers and to process them, so a refusal comes from
        // the damage and not from a wrong key.
        var key = Vantor.Analytics.Prediction.FernetToken.DecodeKey(Vantor.Analytics.Prediction.FernetToken.GenerateKey())!;
        const string answer = """{"ts":"2026-12-28T16:00:00Z","status":"success","model_name":"pltv_loopback","model_version":1.0,"result":[{"app_id":"com.vantor.orvia","platform":"android","source":"pltv","dx_maturity":21,"dy_target":30,"alive":0.8,"recency":3.5,"frequency":2.0,"monetary_value":4.99,"LTV_pred":6.5,"purch_pred":0.12}],"error":""}""";
        // Builds the envelope from the inside out: the text is encrypted into a token, the token
        // is Base64-encoded once more and put in quotes, and the result becomes the response field
        // of a serialised object.
        string Wrapped(string plaintext) => Vantor.JsonSerializer.SerializeObject(new Vantor.Analytics.Prediction.ResponseData
        {
            response = "\"" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Vantor.Analytics.Prediction.FernetToken.Encrypt(key, System.Text.Encoding.UTF8.GetBytes(plaintext)))) + "\"",
        });

        Run(seed: 62, mutator =>
        {
            var errors = ErrorCount;
            // Mostly a damaged prediction under the right key; else the envelope itself is damaged.
            var body = mutator.Next(4) > 0 ? Wrapped(mutator.MutateJson(answer)) : mutator.MutateJson(Wrapped(answer));
            // The web answer itself reports success with status 200, so only the body can cause a
            // refusal.
            var web = new Vantor.DravikBackend.WebAnswer(Vantor.DravikBackend.WebRequestResult.Success, 200, System.Text.Encoding.UTF8.GetBytes(body), null, null);
            if (!prediction.ProcessWebRequest("fuzz", key, web))
            {
                reported++;
                return RefusedWithALog(errors, "a prediction answer");
            }
            var stored = prediction.GetModelDataForExperiment("fuzz");
            // NaN and infinity are the figures that deserialise yet spoil later sums, so each row
            // must exist and its six figures be finite. An empty result list passes.
            return stored.result.All(r => r is not null && new[] { r.alive, r.recency, r.frequency, r.monetary_value, r.LTV_pred, r.purch_pred }.All(double.IsFinite))
                ? Loaded()
                : "a stored prediction holds an empty row or a figure that is not finite";
        });
    }

    [Fact]
    public void Damaged_published_ab_tests_assign_from_what_is_usable_or_are_refused_with_a_log()
    {
        var ab = Scope.Add<OrviaABSystem>();
        // Switched off before the first case, so the system does not register its debug panel
        // during the test.
        ab.registerDebugPanel = false;
        Run(seed: 63, mutator =>
        {
            var errors = ErrorCount;
            // Null stands for a list refused as a whole; damage to a single test may instead leave
            // a shorter list that goes on to assignment.
            var tests = OrviaABSystem.TryDeserializeTests(mutator.MutateJson(Platform.Services.LocalTitleData.AB_TESTS));
            if (tests is null)
            {
                reported++;
                return RefusedWithALog(errors, "a published A/B test list");
            }
            // Groups kept from the previous case are left first, so the assignment starts from
            // none. The list is copied because leaving a test changes what is being enumerated.
            foreach (var (test, _) in ab.GetCurrentGroups().ToList()) ab.LeaveTest(test);
            ab.OnGetTestDefinitions(tests);
            ab.AssignNewGroups("load");
            // Each assigned group is looked up again by test and group ID; not finding one means
            // the assignment used something the definitions do not contain.
            foreach (var (test, group) in ab.GetCurrentGroups())
                if (ab.FindAbGroup(test, group.GroupId) is null) return "a group was assigned that the tests do not hold";
            return Loaded();
        });
    }

    // ---- Offer factories: the saved offers' factory elements ----

    private static readonly string[] damagedValues = ["", "NaN", "1e400", "-1", "x", "1,5", "79228162514264337593543950336", new string('9', 400), "true", "Bundles.", "."];

    /// <summary>A damaged copy of an offer text: a value replaced, an attribute or element dropped, a name's case changed, or the text cut.</summary>
    private static string MutateOfferXml(InputMutator mutator, string xml)
    {
        // One case in eight cuts the text at a random point, from nothing at all to one character
        // short. The remaining cases keep the XML well formed and change its content, so they get
        // past the parser.
        if (mutator.Next(8) == 0) return xml[..mutator.Next(xml.Length)];
        var document = new System.Xml.XmlDocument { XmlResolver = null };
        document.LoadXml(xml);
        // The query also returns the root element, so the whole document can be picked as the
        // target.
        var elements = document.DocumentElement!.SelectNodes("//*")!.OfType<System.Xml.XmlElement>().ToList();
        var element = elements[mutator.Next(elements.Count)];
        var attributes = element.Attributes.OfType<System.Xml.XmlAttribute>().ToList();
        // A case whose guard fails falls to the default, which removes the element. For example,
        // drawing 0 for an element without attributes drops it, and so does drawing 2 for the
        // root, whose parent is the document; the result is then an empty text.
        switch (mutator.Next(4))
        {
            case 0 when attributes.Count > 0:
                attributes[mutator.Next(attributes.Count)].Value = damagedValues[mutator.Next(damagedValues.Length)];
                break;
            case 1 when attributes.Count > 0:
                element.Attributes.Remove(attributes[mutator.Next(attributes.Count)]);
                break;
            case 2 when element.ParentNode is System.Xml.XmlElement parent:
                // XML names are case-sensitive, so the lower-cased copy is a different element.
                // Its attributes are copied over, and AppendChild moves each child out of the old
                // element, which is why the loop on FirstChild comes to an end.
                var renamed = document.CreateElement(element.Name.ToLowerInvariant());
                foreach (var attribute in attributes) renamed.SetAttribute(attribute.Name, attribute.Value);
                while (element.FirstChild is { } child) renamed.AppendChild(child);
                parent.ReplaceChild(renamed, element);
                break;
            default:
                element.ParentNode?.RemoveChild(element);
                break;
        }
        return document.OuterXml;
    }

    [Fact]
    public void A_damaged_aircraft_deal_cascade_is_read_or_refused_with_a_log()
    {
        var shipped = RepositoryContent.ReadText("StaticData/aircraft_deal_orc.xml");
        var values = new Dictionary<string, string> { ["AIRCRAFT_ID"] = "islander", ["SHOW_INTERSTITIAL"] = "true" };
        // Texts that random damage would hardly produce: an internal entity that expands to 80
        // characters, a reference to an external document type, and a text whose eleven characters
        // of tags push it past the size limit.
        string[] hostile =
        [
            "<!DOCTYPE ORC [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><ORC>&b;</ORC>",
            "<!DOCTYPE ORC SYSTEM \"file:///etc/hostname\"><ORC/>",
            "<ORC>" + new string('x', AircraftDealSystem.MaxCascadeCharacters) + "</ORC>",
        ];

        Run(seed: 35, mutator =>
        {
            var errors = ErrorCount;
            // About one case in eight uses a prepared text; the others damage the shipped cascade.
            var text = mutator.Next(8) == 0 ? hostile[mutator.Next(hostile.Length)] : MutateOfferXml(mutator, shipped);
            return AircraftDealSystem.ParseORC(text, values) is null ? RefusedWithALog(errors, "a damaged deal cascade") : Loaded();
        });
    }

    [Fact]
    public void Damaged_saved_pending_deals_are_skipped_with_a_log()
    {
        var airport = Play(LoadHome(RepositoryContent.Root)!);
        var known = airport.model!.aircraftModels!.Select(m => m.id!.originalString).ToArray();

        Run(seed: 36, mutator =>
        {
            var errors = ErrorCount;
            // Builds one to four deals. About a third name an aircraft missing from the model, and
            // the goal count runs from -3 to 3, so sound and damaged deals are mixed in one list.
            airport.pendingAircraftDeals = [.. Enumerable.Range(0, 1 + mutator.Next(4)).Select(_ => new PendingDeal
            {
                aircraftID = mutator.Next(3) == 0 ? "unknown_" + mutator.Next(100) : known[mutator.Next(known.Length)],
                goalsCompleted = mutator.Next(7) - 3,
            })];
            // Worked out before the clean-up changes the list; afterwards there would be no
            // telling whether a log was due.
            var damaged = airport.pendingAircraftDeals.Any(d => d.goalsCompleted < 0 || !known.Contains(d.aircraftID!.originalString));

            AircraftDealSystem.SanitizePendingDeals(airport);

            if (airport.pendingAircraftDeals.Any(d => d.goalsCompleted < 0 || !known.Contains(d.aircraftID!.originalString))) return "a damaged pending deal was kept";
            // Only a list that held a damaged deal has to produce an error; a sound one counts as
            // loaded without one.
            return damaged ? RefusedWithALog(errors, "a damaged pending deal") : Loaded();
        });
    }

    [Fact]
    public void Damaged_offer_factories_build_what_they_can_or_are_refused_with_a_log()
    {
        // The placeholders are filled in before any damage, so a case does not fail merely because
        // a placeholder is still in the text.
        var texts = new[] { PublishedDownloads.ReadText("Offers/event/event_missed_reward_offer"), RepositoryContent.ReadText("StaticData/Offers/home_scalable_diamond_chest.xml") }
            .Select(t => t.Replace("{AIRPORT_ID}", "lte_winter").Replace("{ROUTE_ID}", "skyjet").Replace("{RANK}", "2")).ToArray();
        // Set once for the run, so an offer for a missed event reward finds an airport, a price
        // and rewards to work with.
        GameState.current.missedEventRewardDetails = new MissedEventRewardDetails { airportID = "lte_winter", diamondCost = 90, rewards = [new Awardable("currency", 5, null, "diamonds")] };

        Run(seed: 18, mutator =>
        {
            var text = MutateOfferXml(mutator, texts[mutator.Next(texts.Length)]);
            var errors = ErrorCount;
            var offer = new Vantor.Offers.Offer();
            try
            {
                var document = new System.Xml.XmlDocument { XmlResolver = null };
                document.LoadXml(text);
                // Only direct children of the root are taken, since the factories are told apart
                // by their tag at that level.
                var factories = document.DocumentElement!.ChildNodes.OfType<System.Xml.XmlElement>().ToList();
                List<Purchasable>? purchasables = null;
                List<ShopItemModel>? items = null;
                // Both kinds of purchasable factory go into one list typed by their shared
                // interface. The target starts as null, so the construction really happens in each
                // case.
                Vantor.Offers.Factory.LazilyConstruct(
                    factories.Where(e => e.Name == Vantor.Offers.PurchasableFactory.TAG).Select(e => (Vantor.Offers.IFactory<Purchasable>)new Vantor.Offers.PurchasableFactory(offer, e))
                        .Concat(factories.Where(e => e.Name == Vantor.Offers.ScalablePurchasableFactory.TAG).Select(e => new Vantor.Offers.ScalablePurchasableFactory(offer, e))).ToList(),
                    ref purchasables);
                // Made into a list because the same factory objects are built from, written out
                // and asked whether they are malformed. A lazy query would create new ones each
                // time.
                var shopFactories = factories.Where(e => e.Name == Vantor.Offers.ShopItemFactory.TAG).Select(e => new Vantor.Offers.ShopItemFactory(offer, e)).ToList();
                Vantor.Offers.Factory.LazilyConstruct(shopFactories, ref items);
                // What was read writes itself back in a form that reads again.
                foreach (var factory in shopFactories)
                    _ = new Vantor.Offers.ShopItemFactory(offer, (System.Xml.XmlElement)factory.ToXml(new System.Xml.XmlDocument()));
                return shopFactories.Any(f => f.isMalformed) ? RefusedWithALog(errors, "a malformed factory") : Loaded();
            }
            catch (Exception exception) when (exception is System.Xml.XmlException or FormatException or OverflowException)
            {
                // The offer's reader turns these into a logged, skipped offer.
                reported++;
                // The filter lets through only the three exception types a damaged offer text is
                // expected to raise; any other type goes on to Run and is recorded as a failure.
                return "";
            }
        });
    }

    [Fact]
    public void A_damaged_sound_bank_loads_what_it_can_or_is_refused_with_a_log()
    {
        var original = RepositoryContent.ReadText("Bundles/audios/preload/SFX.bank");

        Run(seed: 17, mutator =>
        {
            var errors = ErrorCount;
            var bank = Engine.Audio.SoundBank.Read("SFX", System.Text.Encoding.UTF8.GetBytes(mutator.MutateJson(original)));
            // A bank without events counts as refused, just like no bank, and needs a logged
            // error.
            if (bank is null || bank.Events.Count == 0) return RefusedWithALog(errors, "the sound bank");
            foreach (var model in bank.Events)
            {
                // Each event is asked for its sound both without a parameter value and with one,
                // since the choice may differ, and both answers must be sounds the library knows.
                if (!Engine.Audio.SoundLibrary.IsKnown(model.SoundFor(null)) || !Engine.Audio.SoundLibrary.IsKnown(model.SoundFor(1f)))
                    return $"\"{model.Path}\" plays a sound the game does not make";
                // The event matches itself, so the count must be exactly one. A second event with
                // the same ID, or with a path that differs only in case, raises it.
                if (bank.Events.Count(e => e.Id == model.Id || string.Equals(e.Path, model.Path, StringComparison.OrdinalIgnoreCase)) != 1) return $"\"{model.Path}\" is listed twice";
            }
            return Loaded();
        });
    }

    [Fact]
    public void Damaged_stored_audio_settings_read_to_settings_or_are_refused_with_a_log_and_keep_volumes_in_range()
    {
        const string original = "{\"busMuteStates\":{\"bus:/MX\":true,\"bus:/SFX\":false},\"vcaVolumes\":{\"vca:/Music\":0,\"vca:/SFX\":1}}";

        Run(seed: 29, mutator =>
        {
            var errors = ErrorCount;
            var settings = Vantor.Audio.RuntimeSettings.Read(mutator.MutateJson(original));
            // The range test is written as a negation so that NaN is caught as well: both
            // comparisons with NaN are false, which makes the negated condition true.
            if (settings.busMuteStates.Any(p => string.IsNullOrEmpty(p.Key)) || settings.vcaVolumes.Any(p => !(p.Value >= 0f && p.Value <= 1f)))
                return "a stored path or volume out of range survived";
            // Empty settings are acceptable either way. With a logged error Run counts a refusal;
            // without one the text was a valid reading that happens to hold nothing.
            return settings.busMuteStates.Count + settings.vcaVolumes.Count == 0 ? (ErrorCount > errors ? "" : Loaded()) : Loaded();
        });
    }

    [Fact]
    public void Damaged_gachapon_files_load_what_they_can_or_are_refused_with_a_log_and_what_loaded_draws_to_an_end()
    {
        using var content = new TempContent(RepositoryContent.Root, "StaticData");
        var files = new[] { "GachaponSources", "GachaponData", "GachaponStackData" }
            .Select(f => Path.Combine(content.Root, "StaticData", $"{f}_overlay_{Home}.json")).ToArray();
        var originals = files.ToDictionary(f => f, File.ReadAllText);
        var loader = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration());
        // Registered once for the run, so code that asks the provider for an asset loader gets
        // this one.
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(loader);
        var system = Scope.Add<OrviaGachaponSystem>();
        system.amountOfIAPAircraft = 1;
        // The rules judge staff of the real airport; only the gachapon files are damaged.
        var model = LoadHome(RepositoryContent.Root)!;
        // Has to follow LoadHome, which points the root at the repository. In the other order the
        // gachapon files would be read from the sound originals and the damage would not be seen.
        Resources.ContentRoot = content.Root;

        Run(seed: 18, mutator =>
        {
            var file = files[mutator.Next(files.Length)];
            // About one case in three gets damage aimed at gachapon fields; the rest get general
            // JSON damage.
            File.WriteAllText(file, mutator.Next(3) == 0 ? DamageGachapon(mutator, originals[file]) : mutator.MutateJson(originals[file]));
            var errors = ErrorCount;
            try
            {
                GameState.current = new GameState();
                // The sound model is shared by the cases, but each gets a new controller in a new
                // game state.
                var airport = Install(new AirportController(model));
                // The system outlives the case, so its data is cleared first; otherwise a refused
                // file could be hidden by gachapons loaded earlier.
                system.ClearData();
                if (!system.LoadDataForAirport(Home))
                {
                    reported++;
                    return RefusedWithALog(errors, Path.GetFileName(file));
                }
                system.ChangeGachaponIDInSources();
                // DrawEverything returns null when all is well, and only then does the case count
                // as loaded.
                return DrawEverything(system, airport) ?? Loaded();
            }
            finally
            {
                File.WriteAllText(file, originals[file]);
                TearDown();
            }
        });
    }

    /// <summary>The damage gachapon data is prone to: unknown rule types, broken weights and amounts, lost lists.</summary>
    private static string DamageGachapon(InputMutator mutator, string json)
    {
        var tree = JToken.Parse(json);
        // Picks one of four kinds of target: type names, weights and quantities, stack limits, or
        // whole lists. The list query keeps only arrays that are the value of a property, so the
        // removal below has a property to remove.
        var targets = mutator.Next(4) switch
        {
            0 => tree.SelectTokens("$..['$type']").ToList(),
            1 => tree.SelectTokens("$..weight").Concat(tree.SelectTokens("$..unownedWeight")).Concat(tree.SelectTokens("$..quantity")).ToList(),
            2 => tree.SelectTokens("$..minStackAmount").Concat(tree.SelectTokens("$..maxStackAmount")).Concat(tree.SelectTokens("$..stackPulls")).ToList(),
            _ => tree.SelectTokens("$..*").Where(t => t is JArray && t.Parent is JProperty).ToList(),
        };
        // The chosen kind may not occur in this file, and then the text goes back undamaged and
        // should load.
        if (targets.Count == 0) return json;
        var target = targets[mutator.Next(targets.Count)];
        // The replacement follows the type of the target: a list becomes null, a string becomes an
        // unusable type name or an empty text, and anything else becomes a broken or extreme
        // number.
        JToken[] replacements = target switch
        {
            JArray => [JValue.CreateNull()],
            JValue { Type: JTokenType.String } => ["Orvia.Economy.Unheard, Orvia", "System.Diagnostics.Process, System", ""],
            _ => [double.NaN, -3, 0, -1, double.PositiveInfinity, 1e9],
        };
        var replacement = replacements[mutator.Next(replacements.Length)];
        // Half of the picked lists lose their whole property and the others are set to null,
        // because a reader may treat a missing list and a null list differently.
        if (target is JArray && mutator.Next(2) == 0) target.Parent!.Remove();
        else target.Replace(replacement);
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>Every loaded gachapon drawn both ways at two ranks, and its odds read; none when all is sound.</summary>
    private static string? DrawEverything(OrviaGachaponSystem system, AirportController airport)
    {
        // The gachapons come from the shared instance that the load filled; the copy keeps the
        // enumeration steady while drawing.
        foreach (var model in GachaponData.instance.gachapons.Values.ToList())
        {
            foreach (var rank in new[] { 1, 8 })
            {
                // The airport's rank is kept equal to the one in the pull data, so rules that look
                // at either see the same rank.
                airport.rank = rank;
                foreach (var card in new[] { false, true })
                {
                    var data = new TerminalGachaponPullData { model = model, rank = rank };
                    var drawn = 0;
                    foreach (var item in card ? system.PullForCardGachapon(data, 2) : system.PullFromGachaponModel(data, 2))
                    {
                        // The items are counted as they are drawn, so an endless sequence is cut
                        // off after 10,000 and reported by name. In the reward check below, NaN is
                        // tested separately because it is not less than zero.
                        if (++drawn > 10_000) return $"the draw of \"{model.gachaID}\" does not end";
                        foreach (var reward in item.rewards ?? [])
                            if (double.IsNaN(reward.quantity) || reward.quantity < 0) return $"\"{model.gachaID}\" drew {reward}";
                    }
                }
                var (_, odds) = GachaponUtility.GetChanceRarityFromPull(model, rank);
                // Odds are a share of one, so 0 and 1 are allowed. The finite test comes first
                // because NaN would pass both range comparisons.
                if (!float.IsFinite(odds) || odds is < 0 or > 1) return $"\"{model.gachaID}\" shows odds of {odds}";
            }
        }
        return null;
    }

    /// <summary>
    /// One offer holding many kinds of element, nested requirements among them, so that damage
    /// reaches many readers. The ID rich and the purchasable p1 are used by name in the tests
    /// below, so renaming them breaks the checks.
    /// </summary>
    private const string RichOffer = """
        <Offer id="rich" orcID="fuzz" canRemind="true" canLastChance="true">
          <RemindAtRelative time="01:00:00" firstEval="01/01/2030 00:00:00" />
          <RemindAtRelativeContinuous time="00:10:00" target="00:40:00" />
          <Requirements>
            <And>
              <Or><NumberConditionRequirement lhsKind="Message" lhsArg="goalCompleted" rhsArg="2" op="&gt;=" lhsValue="1" /><GameVersionRequirement min="0.1" /></Or>
              <Not><DontShowIfCategoryActive key="bundle" /></Not>
            </And>
            <NoLaterThanRelative time="2.00:00:00" firstEvalTime="" />
            <PurchasableRequirement id="free_gift_welcome" />
            <ShopItemRequirement id="Bundles.ad_removal_bundle" scope="global" visible="true" />
            <ScalablePurchasableRequirement id="tiered" />
          </Requirements>
          <OffersCooldownRelative time="06:00:00" target="01/01/0001 00:00:00" category="bundle" />
          <OffersCooldownContinuous time="00:30:00" target="00:00:00" />
          <Category key="bundle" />
          <DeleteAllOfCategory key="old" />
          <PurchasableFactory id="p1"><FreeCost /></PurchasableFactory>
          <ShopItemFactory id="Bundles.p1"><Override purchasableID="p1" /></ShopItemFactory>
        </Offer>
        """;

    private static readonly string authoredOffer = RepositoryContent.ReadText("StaticData/Offers/free_gachapon_1_regional.xml");

    /// <summary>The game's offer service with a trusted time, counted play time and the shipped text assets.</summary>
    private OfferService StartOffers()
    {
        var clock = new FixedTimeProvider { currentTime = start };
        var time = Scope.Add<TimeSystem>();
        // The provider is added before it is selected by name, since the selection can only find
        // one that is known.
        time.AddTimeProvider(clock);
        time.ChangeProvider(FixedTimeProvider.NAME);
        // Thirty minutes of play time lies between RichOffer's two continuous targets, zero and
        // forty minutes, so one is behind the tracker and the other still ahead.
        Scope.Add<ContinuousTimeTracker>().Advance(TimeSpan.FromMinutes(30));
        Scope.Add<LocalAssetLoader>().InitializeSystem();
        return Scope.Add<OrviaOfferService>();
    }

    /// <summary>
    /// Everything the game asks of held offers, then a save: each offer that can be written must read
    /// back, and one that cannot is left out with a logged error.
    /// </summary>
    private string PlayAndSave(OfferService service)
    {
        // Works on a copy, so an evaluation that changes the held offers cannot break the loop.
        foreach (var offer in service.offers.ToList())
        {
            // Building the tuple evaluates each member; the values are not used, only the absence
            // of an exception counts.
            _ = (offer.AreRequirementsMet(true), offer.isLastChance, offer.canGiveOffer, offer.GetReadyReminder(), offer.isMalformed);
            _ = service.AreCategoriesOnCooldown(offer.categories);
            _ = offer.cooldowns.Select(c => c.timeUntilInactive).ToList();
        }
        _ = (service.GetPurchasables().ToList(), service.GetShopItemModels().ToList(), service.GetPurchasable("p1"));
        service.CheckForRemindersOrLastChance();
        // May drop offers, so the counts for the save are taken after this call.
        service.RevokeInactiveOffers();
        // Read after the questions above, so errors they logged cannot excuse an offer that the
        // save leaves out silently.
        var errors = ErrorCount;
        var document = new PersistentData();
        service.SaveData(document);
        var texts = document.LoadObject<List<string>>(OfferService.SAVE_KEY, []);
        foreach (var text in texts)
        {
            if (XmlSerializer.DeserializeObject<Offer>(text, Offer.TAG) is null) return "a saved offer text does not read back: " + text;
        }
        var unwritable = service.offers.Count(o => o.isMalformed);
        // Each held offer must be either written or malformed. With three offers, one of them
        // malformed, the save has to hold exactly two texts.
        if (texts.Count + unwritable != service.offers.Count) return "the save lost offers it could write";
        return unwritable > 0 && ErrorCount == errors ? "an offer left out of the save was not logged" : "";
    }

    [Fact]
    public void Damaged_saved_offers_load_what_they_can_and_the_save_still_writes()
    {
        var service = StartOffers();
        string[] originals = [authoredOffer, RichOffer];

        Run(seed: 28, mutator =>
        {
            var damaged = mutator.MutateXml(originals[mutator.Next(originals.Length)]);
            var document = new PersistentData();
            // The sound offer goes first and the damaged one second, so the test can show that a
            // bad neighbour does not cost the good one.
            document.SaveObject(OfferService.SAVE_KEY, new List<string> { RichOffer, damaged });
            var errors = ErrorCount;
            if (service.LoadData(document) != PersistentLoadResolution.successful) return "the offer service refused the whole save";
            // The first held offer must be the sound one; an empty list yields null here and fails
            // in the same way.
            if (service.offers.First?.Value.id != "rich") return "a damaged offer cost the good one";
            // Two held offers mean the damaged text was still usable. Any other count means it was
            // dropped, which needs a logged error.
            var outcome = service.offers.Count == 2 ? Loaded() : RefusedWithALog(errors, "a saved offer");
            return outcome.Length > 0 ? outcome : PlayAndSave(service);
        });
    }

    [Fact]
    public void Damaged_offer_cascades_are_read_or_refused_with_a_log_and_the_save_still_writes()
    {
        var service = StartOffers();
        // Combines an offer written in place with one fetched from the content folder with a
        // replacement, so both ways of supplying an offer can be damaged.
        var cascade = $"""
            <ORC id="fuzz_orc" cascadeBehaviour="first">
              {RichOffer}
              <CachedOffer resource="StaticData/Offers/free_gachapon_1_regional"><Replacement AIRPORT="1_regional" /></CachedOffer>
            </ORC>
            """;

        Run(seed: 29, mutator =>
        {
            // The service is shared by the cases, so offers picked from earlier cascades are
            // removed before this one.
            service.offers.Clear();
            var errors = ErrorCount;
            if (OfferRequestCascade.FromXml(mutator.MutateXml(cascade)) is not { } read) return RefusedWithALog(errors, "a cascade");
            // A readable cascade may offer nothing to pick, and then the save is checked with no
            // offers held.
            if (read.PickOffer() is { } picked) service.AddOffer(picked);
            _ = XmlSerializer.SerializeObject(new OfferRequestCascade { groupID = read.groupID }, indented: false, includeDeclaration: false);
            // Loaded returns an empty string, so the joined text is just the finding of
            // PlayAndSave. The case is counted as loaded even if that check then fails.
            return Loaded() + PlayAndSave(service);
        });
    }

    private static void MendChunkChecksums(byte[] png)
    {
        // Starts after the 8-byte PNG signature. A chunk is a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, so fewer than 12 remaining bytes cannot hold one.
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // Subtracting from the file length avoids the overflow that adding a huge damaged
            // length would cause. A length that does not fit ends the mending, and the chunks
            // behind it keep the checksums they have.
            if (length < 0 || length > png.Length - at - 12) return;
            // A PNG checksum covers the type and the data but not the length field, hence the two
            // spans.
            var crc = Crc32.Compute(png.AsSpan(at + 4, 4), png.AsSpan(at + 8, length));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), crc);
            // For a 13-byte header chunk at offset 8, the checksum lies at 29 and the next chunk
            // starts at 33.
            at += 12 + length;
        }
    }

    /// <summary>
    /// The storyboard's three save entries, damaged: what can be read loads, the rest is logged and skipped,
    /// nothing throws, and a tutorial the save still lists as finished is never played again.
    /// </summary>
    [Fact]
    public void Damaged_storyboard_save_entries_load_what_they_can_and_never_replay_a_finished_tutorial()
    {
        var storyboard = Scope.Add<Vantor.Storyboard.StoryboardSystem>();
        // The settings define the sequences, so they are in place before any save entry is loaded
        // against them.
        storyboard.UseSettings(Vantor.Storyboard.StoryboardSettingsReader.Read(RepositoryContent.ReadText("Storyboard Settings.json")));
        const string saved = """
        {
          "storyboardSequences": [{ "id": "tutorial_first_steps", "primaryClipID": "buy_checkin", "clips": [
            { "id": "buy_checkin", "finishSaveData": { "lhs": [0], "rhs": [0] } },
            { "id": "goal_luggage", "startSaveData": { "lhs": [0, 0] } } ] }],
          "storyboardCompletedSequences": ["tutorial_welcome"],
          "storyboardCancelledSequences": []
        }
        """;
        Run(seed: 18, mutator =>
        {
            JObject entries;
            try
            {
                entries = JObject.Parse(mutator.MutateJson(saved));
            }
            catch (Newtonsoft.Json.JsonException)
            {
                // A text that is not a JSON object has no entries to load, and the case ends
                // without raising either counter.
                return "";
            }
            var document = new PersistentData();
            // Each top-level property becomes its own save entry, so damage to a property name
            // makes that entry missing or unknown.
            foreach (var (key, value) in entries) document.SaveObject(key, value);
            if (storyboard.LoadData(document) != PersistentLoadResolution.successful) return "the storyboard refused a save";
            // One frame runs between loading and saving, so sequences restored from damaged
            // entries also get to act.
            Scope.Host.RunFrame();
            storyboard.SaveData(new PersistentData());
            var welcome = storyboard.Sequences.FirstOrDefault(s => s.id == "tutorial_welcome");
            // Decides from the damaged tree whether the tutorial must still count as finished: its
            // ID has to remain an intact string in the completed list and must not have turned up
            // in the cancelled list.
            var stillFinished = entries["storyboardCompletedSequences"] is JArray done && done.Any(t => t.Type == JTokenType.String && (string?)t == "tutorial_welcome")
                && !(entries["storyboardCancelledSequences"] is JArray cancelled && cancelled.Any(t => t.Type == JTokenType.String && (string?)t == "tutorial_welcome"));
            // A sequence that is missing altogether fails here as well, because its null state is
            // not the completed one.
            if (stillFinished && welcome?.state != Vantor.Storyboard.StoryboardSequenceState.completed) return $"the finished welcome loaded as {welcome?.state}";
            return Loaded();
        });
    }

    /// <summary>
    /// Backend mail, damaged: the reader gives the letters it can read, each with its own GUID, or none
    /// with a logged error; whatever it gives the mailbox adds or refuses without throwing.
    /// </summary>
    [Fact]
    public void Damaged_backend_mail_reads_to_letters_with_their_guids_or_is_refused_with_a_log()
    {
        var mail = Scope.Add<MailSystem>();
        const string letters = """
        [{ "guid": "3f6c1b2e-8a4d-4c5e-9b7a-1d2e3f405162", "category": "1_regional", "dateSent": "2026-01-01T00:00:00Z",
           "localizedTitleStrings": [{ "language": "", "value": "Hello" }, { "language": "de", "value": "Hallo" }],
           "localizedBodyStrings": [{ "language": "", "value": "Body" }], "textureURLs": { "header": "asset://Mail/header.png" },
           "awardables": [{ "kind": "currency", "quantity": 50, "components": ["diamonds"] }], "minGameVersion": "0.1",
           "supportedPlatforms": [3], "timeWindowRules": [{ "kind": "NoLaterThanAbsolute", "arg": "2099-01-01T00:00:00" }] },
         { "guid": "0c1d2e3f-4a5b-4c6d-8e7f-901234567890", "mailFormat": "1.0.0", "isUserDeletable": true }]
        """;
        Run(seed: 61, mutator =>
        {
            // The reader returns a list even when it refuses the text, so an empty result passes
            // as loaded, and Run counts the refusal from the logged error.
            var read = Vantor.Cloud.RemoteLetterReader.ReadList(mutator.MutateJson(letters), "Unable to deserialize player mail");
            foreach (var letter in read)
            {
                if (letter.guid == Guid.Empty) return "a letter was read without its GUID";
                // The same mailbox takes the letters of all cases, so letters with a GUID it
                // already holds are part of what it must cope with.
                mail.AddNonPersistentLetter(letter);
                // Reading the title makes the letter choose among its localised strings, which may
                // be damaged or gone.
                _ = letter.titleText;
            }
            _ = mail.allVisibleLetters.Count();
            return Loaded();
        });
    }

    /// <summary>
    /// The mailbox's four save entries, damaged: what can be read loads, the rest is logged and skipped,
    /// the mailbox saves again, and a GUID the damaged save still lists as deleted is never added again.
    /// </summary>
    [Fact]
    public void Damaged_mail_save_entries_load_what_they_can_and_never_return_a_deleted_letter()
    {
        var mail = Scope.Add<MailSystem>();
        // Must stay the same GUID as in the deleted list of the saved text below, or the final
        // check would be skipped or prove nothing.
        const string deleted = "5a1b2c3d-4e5f-4a6b-8c7d-9e0f1a2b3c4d";
        const string saved = """
        {
          "mailLetters": [{ "guid": "3f6c1b2e-8a4d-4c5e-9b7a-1d2e3f405162", "titleText": "Hello", "bodyText": "Body",
            "dateSent": "2026-01-01T00:00:00Z", "dateReceived": "2026-01-02T00:00:00Z", "mailFormat": "1.0.0",
            "awardables": [{ "kind": "currency", "quantity": 50, "components": ["diamonds"] }],
            "timeWindowRules": [{ "kind": "CyclingRelative", "arg": "0.00:00:00; 1.00:00:00; 1.00:00:00" }] }],
          "mailReadGUIDs": ["3f6c1b2e-8a4d-4c5e-9b7a-1d2e3f405162"],
          "mailDeletedGUIDs": ["5a1b2c3d-4e5f-4a6b-8c7d-9e0f1a2b3c4d"],
          "mailReadDates": { "3f6c1b2e-8a4d-4c5e-9b7a-1d2e3f405162": "2026-01-02T00:00:00Z" }
        }
        """;
        Run(seed: 62, mutator =>
        {
            JObject entries;
            try
            {
                entries = JObject.Parse(mutator.MutateJson(saved));
            }
            catch (Newtonsoft.Json.JsonException)
            {
                return "";
            }
            var document = new PersistentData();
            foreach (var (key, value) in entries) document.SaveObject(key, value);
            if (mail.LoadData(document) != PersistentLoadResolution.successful) return "the mailbox refused a save";
            // Counting runs the visibility rules over the restored letters, including damaged time
            // windows.
            _ = mail.allVisibleLetters.Count();
            mail.SaveData(new PersistentData());
            // The promise holds only if the damage left the list an array and this GUID an
            // unchanged string; otherwise the deletion is lost from the save and the check is
            // skipped.
            var stillDeleted = entries[MailSystem.SAVE_KEY_DELETED_GUIDS] is JArray guids && guids.Any(t => t.Type == JTokenType.String && (string?)t == deleted);
            // Adding returns true when the letter was taken, so true is the failure here.
            if (stillDeleted && mail.AddPersistentLetter(new BasicMailLetter { guid = Guid.Parse(deleted) })) return "a deleted letter was added again";
            return Loaded();
        });
    }

    /// <summary>
    /// Guidance's save entry, damaged: what can be read loads, the rest is logged and skipped, nothing throws,
    /// and a target whose record still says completed loads completed.
    /// </summary>
    [Fact]
    public void Damaged_guidance_save_entries_load_what_they_can_and_never_reopen_a_completed_target()
    {
        var guidance = Scope.Add<Vantor.Guidance.GuidanceSystem>();
        // The targets come from the settings, so these are read before the first save is loaded
        // onto them.
        guidance.InitializeWithSettings(Vantor.Guidance.GuidanceSettingsReader.Read(RepositoryContent.ReadText("Guidance Settings.json")));
        const string saved = """
        [{ "id": "claim_goal_checkin_level_10", "primaryActionID": "tap_luggage", "completed": true },
         { "id": "open_security_on_map", "primaryActionID": "tap_map_tab", "actions": [
           { "id": "tap_facility_on_map", "state": 1 }, { "id": "tap_map_tab", "start": true, "state": 3 } ] }]
        """;
        Run(seed: 45, mutator =>
        {
            if (SavedEntry(Vantor.Guidance.GuidanceSystem.SAVE_KEY_TARGETS, mutator.MutateJson(saved)) is not var (document, tree)) return "";
            if (guidance.LoadData(document) != PersistentLoadResolution.successful) return "guidance refused a save";
            Scope.Host.RunFrame();
            guidance.SaveData(new PersistentData());
            // Finds a record with the target's ID whose completed flag is still a real boolean
            // true, and accepts it only if no earlier record has the same ID. If an earlier record
            // with that ID says false and a later one says true, nothing is demanded of the
            // result.
            var stillCompleted = tree is JArray records && records.OfType<JObject>().Any(r =>
                r["id"] is { Type: JTokenType.String } id && (string?)id == "claim_goal_checkin_level_10" && r["completed"] is { Type: JTokenType.Boolean } done && (bool)done
                && !records.OfType<JObject>().TakeWhile(e => !ReferenceEquals(e, r)).Any(e => e["id"] is { Type: JTokenType.String } other && (string?)other == "claim_goal_checkin_level_10"));
            var target = guidance.GetGuidanceTargetController("claim_goal_checkin_level_10");
            // A target the system does not know gives a null state, which also counts as a
            // failure.
            if (stillCompleted && target?.state != Vantor.Guidance.GuidanceTargetState.completed) return $"the completed target loaded as {target?.state}";
            return Loaded();
        });
    }

    /// <summary>The guidance settings, damaged: read into settings whose targets load and run a frame, or refused with a log.</summary>
    [Fact]
    public void Damaged_guidance_settings_load_or_are_refused_with_a_log()
    {
        var guidance = Scope.Add<Vantor.Guidance.GuidanceSystem>();
        var original = RepositoryContent.ReadText("Guidance Settings.json");
        Run(seed: 46, mutator =>
        {
            var errorsBefore = ErrorCount;
            if (Vantor.Guidance.GuidanceSettingsReader.Read(mutator.MutateJson(original)) is not { } settings) return RefusedWithALog(errorsBefore, "the guidance settings");
            // The same system is set up again in each case, so it must also cope with replacing
            // the targets of the previous settings.
            guidance.InitializeWithSettings(settings);
            // Loading an empty save, announcing that the system loader has finished and running
            // one frame follow in that order, so the targets from the damaged settings are put to
            // work and not just read.
            guidance.LoadData(new PersistentData());
            Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
            Scope.Host.RunFrame();
            return Loaded();
        });
    }

    /// <summary>A copy of part of the content folder that the test may damage.</summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The initialiser runs before the constructor body, which needs the new folder as the
        /// target of its copies.
        /// </summary>
        public string Root { get; } = Directory.CreateTempSubdirectory("orvia-fuzz-").FullName;

        public TempContent(string source, string relativeFolder)
        {
            var from = Path.Combine(source, relativeFolder);
            var to = Path.Combine(Root, relativeFolder);
            Directory.CreateDirectory(to);
            // Copies only the files directly in the folder. A copy of StaticData therefore has no
            // Airports subfolder, and a test that needs an airport as well has to load it from the
            // repository.
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        /// <summary>
        /// Runs at the end of the test body, before the fixture's Dispose restores the content
        /// root.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void Damaged_download_catalogs_parse_to_a_catalog_or_are_refused_with_a_log()
    {
        const string sha = "3f0a0b8f1c6e2d5a4b7c9e1f0a2b3c4d5e6f708192a3b4c5d6e7f8091a2b3c4d";
        // The interpolated pieces double their braces and the plain ones do not; both come out as
        // single-brace placeholders in the catalog text.
        var original = "<?xml version=\"1.0\"?><catalog id=\"primary\" format=\"1.0\">"
            + $"<asset id=\"android|StaticData/Airports/lte_winter\" hash=\"12\" format=\"2\" url=\"{{bucket}}/lte_winter.json?r={{random}}\" flags=\"required, automaticallyDownload\" size=\"4096\" sha256=\"{sha}\"/>"
            + $"<asset id=\"Offers/event/offer_1\" hash=\"7\" format=\"1\" url=\"{{bucket}}/offer_1.xml\" flags=\"2\" size=\"120\" sha256=\"{sha}\"/>"
            + "<reference id=\"events\" url=\"{bucket}/events.xml\"><TimeWindow provider=\"NTP\"><NoLaterThanAbsolute arguments=\"2031-01-01T00:00:00Z\"/></TimeWindow></reference>"
            + "<TimeWindow/></catalog>";

        Run(seed: 19, mutator =>
        {
            var errors = ErrorCount;
            // The damage works on bytes, and invalid UTF-8 is decoded to replacement characters,
            // so the parser still gets a string and not an exception from the decoding.
            var text = System.Text.Encoding.UTF8.GetString(mutator.MutateBytes(System.Text.Encoding.UTF8.GetBytes(original)));
            var catalog = Vantor.Sideloading.XmlCatalog.Parse(text);
            if (catalog is null) return RefusedWithALog(errors, "the catalog");
            // Whatever was read yields only ids the cache accepts or refuses, never a path outside its root.
            foreach (var asset in catalog.assets.Values)
            {
                // A null path means the cache refused the ID, which is fine. Any other path must
                // begin with the cache root and a separator, so a folder whose name merely starts
                // like the root does not pass.
                if (Vantor.Sideloading.SideloaderCache.GetPathToCachedAsset(asset.idWithoutPlatform) is { } path
                    && !path.StartsWith(Vantor.Sideloading.SideloaderCache.cacheRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    return $"\"{asset.id}\" resolves outside the cache: {path}";
            }
            // Evaluates the time windows that survived the damage; the answer itself does not
            // matter.
            _ = catalog.AreConditionsSatisfied();
            // Writes the catalog and parses it again; the result is dropped, so only an exception
            // would fail the case.
            _ = Vantor.Sideloading.XmlCatalog.Parse(XmlSerializer.SerializeObject(catalog, false, false));
            return Loaded();
        });
    }

    [Fact]
    public void Damaged_support_profiles_are_read_or_refused_with_a_log_and_write_back_readable()
    {
        const string original = "<PlayerSupportProfile format=\"1.0.0\"><Properties saveBehaviour=\"clearSave\" storyboardBehaviour=\"disable\"/><Actions>"
            + "<GiveAwardables source=\"support\" reason=\"refund\"><Awardable kind=\"cash\" quantity=\"500\" hidden=\"false\"><Component value=\"1_regional\"/></Awardable></GiveAwardables>"
            + "<GivePurchasable id=\"starter_pack\" incrementTimesViewed=\"TRUE\" createTransactionRecord=\"false\" requiredAirportID=\"lte_island\" showRewardPopup=\"false\"/>"
            + "<GiveEventRewards airportId=\"lte_island\" ranksCompleted=\"3\" leaderboardPosition=\"40\" leaderboardSize=\"900\" showRewardPopup=\"true\"/>"
            + "<MailLetter guid=\"0b8f5e0e-5c1e-4d7e-9a59-0c1c4d0f1a11\" category=\"1_regional\" dateSent=\"2030-01-01T00:00:00.0000000Z\"><Awardable kind=\"gems\" quantity=\"5\"/>"
            + "<Title><LocalizedString locale=\"en\">Sorry</LocalizedString></Title><Body><LocalizedString>We fixed it.</LocalizedString></Body></MailLetter>"
            + "<Message where=\"systemLoaderCompletes\">giveReward?kind=cash&amp;quantity=5</Message><!--note--></Actions></PlayerSupportProfile>";

        Run(seed: 31, mutator =>
        {
            var errors = ErrorCount;
            var profile = Vantor.PlayerSupport.SupportProfile.DeserializeXml(mutator.MutateXml(original));
            // A refusal comes back as a profile marked malformed, not as null, so the flag decides
            // whether a log is due.
            if (profile.isMalformed) return RefusedWithALog(errors, "a support profile");
            _ = profile.GetProperty("saveBehaviour", SaveBehaviour.@default);
            // One action of each kind is consumed before writing, so the written profile reflects
            // a partly used one, as well as actions the damage left alone.
            ConsumeFirst(profile, profile.GetActions<Vantor.PlayerSupport.Actions.GiveAwardablesAction>("GiveAwardables"));
            ConsumeFirst(profile, profile.GetActions<Orvia.PlayerSupport.OrviaGivePurchasableAction>("GivePurchasable"));
            ConsumeFirst(profile, profile.GetActions<Orvia.PlayerSupport.GiveEventRewardsAction>("GiveEventRewards"));
            ConsumeFirst(profile, profile.GetActions<Vantor.PlayerSupport.Actions.MailLetterAction>("MailLetter"));
            ConsumeFirst(profile, profile.GetActions<Vantor.PlayerSupport.Actions.MessageAction>("Message"));
            var written = XmlSerializer.SerializeObject(profile, indented: true, includeDeclaration: false);
            // What the game writes must be readable by its own reader, so a profile that turns
            // malformed on the way back fails together with its text.
            if (Vantor.PlayerSupport.SupportProfile.DeserializeXml(written).isMalformed) return "the written profile does not read back: " + written;
            return Loaded();
        });
    }

    private static void ConsumeFirst<TAction>(Vantor.PlayerSupport.SupportProfile profile, List<TAction> actions) where TAction : class, Vantor.PlayerSupport.ISupportAction
    {
        // Damage may have removed all actions of this kind, and then there is nothing to consume.
        if (actions.Count > 0) profile.ConsumeAction(actions[0]);
    }
}
