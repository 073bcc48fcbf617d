/*
 * Checks the main screen's logic in a booted game without a window. HeadlessMainScreen.Run hands
 * each test a host and the screen; the test then calls the screen directly or dispatches the
 * messages the game would send. Effects that need time appear only after the host has run frames,
 * so most tests run some before checking cards, sibling order, view stacks, spawned popups or
 * message counts. Game state, messenger and UI system are reached through global access points, so
 * each test sets the values it depends on before acting.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The main screen after the app's real boot, run headless: loading with and without cards, the card list
/// as facilities open or fuse, the popups it sequences, the boost button and widget, and the reload a
/// migrated save asks for.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class MainScreenViewHeadlessTests
{
    /// <summary>
    /// The check-in is the facility owned from the start, and the security offer sits directly
    /// below it at index 1. The baggage facility serves as the fused one and needs a higher airport
    /// rank before it opens.
    /// </summary>
    private const string Checkin = "checkin@1_regional";
    private const string Security = "security@1_regional";
    private const string Baggage = "baggage@1_regional";

    /// <summary>
    /// Has no behaviour: it only gives the messenger an object to register callbacks under.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    /// <summary>Counts every dispatch of the named messages until the test ends.</summary>
    private static Dictionary<string, int> Count(params string[] messages)
    {
        // Each name starts at 0, so a message that is never sent reads as 0 instead of throwing.
        // The returned dictionary is live and keeps counting after the method returns, so call
        // this just before the action to be measured. Naming a message twice would throw.
        var counts = messages.ToDictionary(m => m, _ => 0);
        var observer = new Observer();
        foreach (var message in messages) Messenger.RegisterObserver(message, observer, () => counts[message]++);
        return counts;
    }

    /// <summary>
    /// The monitor whose view stack shows whether the main screen was really pushed, as opposed to
    /// merely being visible.
    /// </summary>
    private static DistractionMonitor Primary => OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;

    private static AirportController Airport => GameState.current.currentAirport!;

    /// <summary>
    /// Writes straight into the default provider's values, replacing any earlier one. The cast
    /// holds only while the registered variable provider is an OrphanVariables.
    /// </summary>
    private static void SetVariable(string key, object value) =>
        ((OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>()!).OrphanValues[key] = value;

    private static void RunSeconds(HeadlessHost host, double seconds)
    {
        // Counts 60 frames as one second and rounds up: 0.5 gives 30 frames, 1 gives 60.
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Takes every offer card off the list, as a game with offers switched off would never have made them.</summary>
    private static void WithoutOffers(MainScreenView screen)
    {
        // Switches the setting off as well as removing the cards, so that setting and screen
        // agree. The list is cleared by hand so that it keeps no destroyed cards, which later
        // lookups would trip over.
        SetVariable("unlockFacilitiesFromMainScreen", 0);
        foreach (var card in screen.unownedFacilities) EngineObject.Destroy(card.SceneObject);
        screen.unownedFacilities.Clear();
    }

    /// <summary>
    /// Buys a facility the way a player would, after adding its full price so that the wallet can't
    /// be the obstacle. It doesn't raise the airport rank; callers do that where the facility
    /// requires it. The extra frame lets the screen react before the caller looks at its cards.
    /// </summary>
    private static FacilityController Open(HeadlessHost host, string facility)
    {
        GameState.current.AddCurrency(AirportCurrency.cash, Airport.GetFacilityModel(facility)!.costToBuy);
        var opened = Airport.OpenFacility(facility);
        Assert.NotNull(opened);
        host.RunFrame();
        return opened!;
    }

    /// <summary>
    /// Position among the container's children, where owned and offer cards count together. Single
    /// makes a missing or doubled card fail the test.
    /// </summary>
    private static int IndexOf(MainScreenView screen, FacilityController controller) =>
        screen.ownedFacilities.Single(card => card.controller == controller).SceneObject.SiblingIndex;

    [Fact]
    public void An_airport_without_an_owned_card_goes_to_the_map_and_never_pushes_the_main_screen()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // Empties the owned cards and takes the main view off the monitors, so that the checks
            // below speak only for the FinishLoading call that follows.
            foreach (var card in screen.ownedFacilities) EngineObject.Destroy(card.SceneObject);
            screen.ownedFacilities.Clear();
            OrviaDistractionMonitors.instance!.AllRemoveView(UIConstants.screen_main);
            // Registered after the preparation, so the expected 1 belongs to FinishLoading alone.
            var counts = Count(UINavigator.MESSAGE_GO_TO_THE_MAP);

            screen.FinishLoading();
            RunSeconds(host, 0.5);

            Assert.Equal(1, counts[UINavigator.MESSAGE_GO_TO_THE_MAP]);
            Assert.True(EngineObject.FindFirstObjectOfType<MainScreenTabActiveController>()!.showMap);
            Assert.DoesNotContain((HashedString)UIConstants.screen_main, Primary.viewStack);
            // The screen's own lock must be absent as well as its view, or the stack would still
            // hold something of a screen that was never shown.
            Assert.DoesNotContain((HashedString)MainScreenView.viewLock, Primary.viewStack);
        });
    }

    [Fact]
    public void Showing_the_main_screen_before_loading_ends_makes_it_visible_but_pushes_no_view()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // The argument reads the other way round from the name: false takes the main screen
            // away, true brings it in. Starting from false ensures that the view is off the stack.
            screen.ToggleToMap(false);
            Assert.DoesNotContain((HashedString)UIConstants.screen_main, Primary.viewStack);
            // Puts the screen back into the state before loading ends; without this the next call
            // could push the view.
            screen.isLoaded = false;

            screen.ToggleToMap(true);

            // Visible and tappable, with alpha 1 and raycasts blocked, while the stack stays
            // without the view.
            Assert.All(screen.canvasGroupObjects, group => Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts)));
            Assert.DoesNotContain((HashedString)UIConstants.screen_main, Primary.viewStack);
        });
    }

    /// <summary>
    /// With offers, the security card replaces its offer at index 1, below the check-in. Without
    /// offers there is no place to take over, so it enters at index 0 and pushes the check-in down.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_opened_facility_takes_its_offer_cards_place_or_the_top_of_the_list_without_one(bool offers, int expectedIndex)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            if (!offers) WithoutOffers(screen);
            else Assert.Equal(1, screen.unownedFacilities.Single(card => card.model!.id == Security).SceneObject.SiblingIndex);

            var security = Open(host, Security);

            Assert.Equal(expectedIndex, IndexOf(screen, security));
            Assert.DoesNotContain(screen.unownedFacilities, card => card.model!.id == Security);
            Assert.Single(screen.ownedFacilities, card => card.controller == security);
            // The container's children must equal both lists together, which catches an offer card
            // dropped from its list but left in the scene.
            Assert.Equal(screen.ownedFacilities.Count + screen.unownedFacilities.Count, screen.facilityContainer!.Count());
        });
    }

    [Fact]
    public void A_fused_facility_removes_its_components_cards_first_and_comes_in_at_the_top()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // Leaves only owned cards, so the order can be followed: security opens above the
            // check-in, is consumed, and baggage then takes index 0.
            WithoutOffers(screen);
            var security = Open(host, Security);
            // Raises the rank to what the facility's first rank entry demands, and never lowers
            // it.
            Airport.rank = Math.Max(Airport.rank, Airport.GetFacilityModel(Baggage)!.ranks[0].requiredAirportRank);
            // The airport sends "facilityConsumed" for each component before "facilityOpened" of the fused facility.
            Messenger.Dispatch(AirportController.MESSAGE_FACILITY_CONSUMED, new SmartDictionary { [AirportController.PARAM_FACILITY_CONTROLLER] = security });
            // No frame has run since the dispatch, so the card must leave the list while the
            // message is being handled.
            Assert.DoesNotContain(screen.ownedFacilities, card => card.controller == security);

            var fused = Open(host, Baggage);

            Assert.Equal([Baggage, Checkin], screen.ownedFacilities.OrderBy(card => card.SceneObject.SiblingIndex).Select(card => card.controller!.model!.id!.originalString));
            Assert.Equal(0, IndexOf(screen, fused));
        });
    }

    [Fact]
    public void A_goal_claim_that_skips_its_reward_popup_shows_nothing_and_announces_nothing()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var counts = Count(MainScreenView.MESSAGE_GOAL_REWARD_POPUP_SPAWNED);
            // The rewards are not empty, so only the skip flag can be what keeps the popup from
            // appearing.
            Messenger.Dispatch(GoalController.MESSAGE_GOAL_CLAIMED, new SmartDictionary
            {
                [GoalController.PARAM_SKIP_REWARD_POPUP] = true,
                [AirportController.PARAM_REWARDS] = new List<Awardable> { new("currency", 5, null, "cash@1_regional") },
            });
            // Gives a popup 30 frames to appear; checking at once could pass merely because it had
            // not spawned yet.
            RunSeconds(host, 0.5);

            Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_reward));
            Assert.Equal(0, counts[MainScreenView.MESSAGE_GOAL_REWARD_POPUP_SPAWNED]);
        });
    }

    [Fact]
    public void The_rank_up_popup_waits_for_an_open_reward_popup_but_not_for_one_still_queued()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // A stand-in reward popup: the reward presentation's own popup is not part of this screen.
            var path = UITemplatePath.Of(UIConstants.popup_reward);
            // Registers the template only if the path is still free, so an existing one is left in
            // place.
            if (!host.Runtime.Templates.Contains(path))
                host.Runtime.Templates.Register(path, () => { var o = UIObject.Create(UIConstants.popup_reward); o.AddComponent<UIEntityView>(); return o; });
            var ui = UISystem.instance!;
            var open = ui.Spawn(UIConstants.popup_reward);
            var queuedRecord = ui.GetEntityData(UIConstants.popup_reward);
            // Makes the second popup wait on a view that never arrives, which keeps it queued for
            // the whole test. The open popup is spawned before this condition is set.
            queuedRecord.requiredCurrentViews = ["a view that never comes"];
            var queued = ui.Spawn(queuedRecord);
            host.RunFrame();
            Assert.Equal(UIEntityState.waitingToSpawn, queued.state);

            Messenger.Dispatch(AirportController.MESSAGE_CORE_RANK_UP);
            RunSeconds(host, 1);
            // After 60 frames the rank-up popup is still held back by the open reward popup.
            Assert.Null(ui.GetEntityByID(UIConstants.popup_rank_up));

            ui.DespawnController(open, animate: false);
            Assert.True(host.RunUntil(() => ui.GetEntityByID(UIConstants.popup_rank_up) is not null, 120), "no rank-up popup once the reward popup had gone");
            // The queued popup is still waiting when the rank-up popup arrives, which shows that a
            // queued one doesn't block it.
            Assert.Equal(UIEntityState.waitingToSpawn, queued.state);
        });
    }

    /// <summary>
    /// Two cards are owned, check-in and security. No index claims the first only (1), -1 claims
    /// both (2), 1 names the second (1), and 5 lies past the end and claims nothing (0).
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(-1, 2)]
    [InlineData(1, 1)]
    [InlineData(5, 0)]
    public void Forced_milestone_claims_reach_the_first_card_every_card_or_the_one_named(int? index, int expectedClaims)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            Open(host, Security);
            foreach (var card in screen.ownedFacilities)
            {
                // Lifts each facility to its first milestone, never down, so that every card has
                // something to claim. Otherwise a count of 0 could mean an empty claim rather than
                // a card that was not reached.
                var facility = card.controller!;
                facility.rawLevel = Math.Max(facility.rawLevel, facility.model!.milestones[0].unlockLevel);
                Assert.True(facility.GetUnclaimedMilestoneCurrency() > 0);
            }
            var counts = Count(OwnedFacilityView.MESSAGE_MILESTONE_FLIGHT);
            // As a storyboard clip sends it: the name, then the parameters after a "?".
            if (index is { } i) Assert.True(FrameworkMessageQuery.Dispatch($"{MainScreenView.MESSAGE_FORCE_CLAIM_MILESTONES}?index={i}", "test"));
            else Messenger.Dispatch(MainScreenView.MESSAGE_FORCE_CLAIM_MILESTONES);

            Assert.Equal(expectedClaims, counts[OwnedFacilityView.MESSAGE_MILESTONE_FLIGHT]);
        });
    }

    [Fact]
    public void The_tutorials_last_clip_makes_the_next_boost_and_the_next_aircraft_boost_free()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // Both flags start false, so finding them true afterwards proves that the clip's
            // messages set them.
            var state = GameState.current;
            (state.hasFreeBoostWatch, state.freeAircraftAdWatch) = (false, false);
            // Reads the storyboard content from the repository, so the test also fails if that
            // content loses the clip or its messages. Single demands exactly one clip of this name
            // across the sequences.
            var shipped = Vantor.Storyboard.StoryboardSettingsReader.Read(File.ReadAllText(Path.Combine(RepositoryPaths.Root, "content", "Storyboard Settings.json")))!;
            var clip = shipped.GetSequenceModels().SelectMany(s => s!.clips).Single(c => c?.name == "all_set")!;

            // As the storyboard sends a finished clip's messages.
            foreach (var message in clip.onCompletedMessages) Messenger.Dispatch(message);

            Assert.Equal((true, true), (state.hasFreeBoostWatch, state.freeAircraftAdWatch));
        });
    }

    [Fact]
    public void With_the_ad_remover_the_boost_button_opens_nothing_and_shows_the_inactive_pair_and_the_infinite_mark()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var counts = Count(TabController.MESSAGE_UI_INTERACTION);
            // A boost with an hour left would normally light the active pair, so the inactive pair
            // seen below must come from the ad remover.
            Airport.adBoostExpireTime = TimeSystem.trustedTime!.Value.AddHours(1);
            GameState.current.hasPermanentAdRemover = true;
            // The flag was written directly into the state, so the change has to be announced by
            // hand for the screen to refresh.
            Messenger.Dispatch(AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED);
            RunSeconds(host, 0.5);

            screen.SpawnBoostScreen();
            host.RunFrame();

            Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.screen_boost));
            // The tap is not even reported as an interaction, in contrast to the ordinary boost
            // button in the next test.
            Assert.Equal(0, counts[TabController.MESSAGE_UI_INTERACTION]);
            Assert.Equal((false, true), (screen.boostActive!.ActiveSelf, screen.boostInactive!.ActiveSelf));
            Assert.True(screen.boostInfiniteIcon!.ActiveInHierarchy);
            Assert.Equal(LocalizationSystem.localizer.Localize("boost_ad_removed"), screen.boostCTA!.Text);
        });
    }

    [Fact]
    public void The_boost_button_reports_its_tap_and_opens_the_boost_screen()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            SmartDictionary? reported = null;
            // Keeps the parameters of the latest report; it stays null if the button sends none,
            // which the check below tells apart from a wrong payload.
            Messenger.RegisterObserver(TabController.MESSAGE_UI_INTERACTION, new Observer(), p => reported = p);

            screen.SpawnBoostScreen();
            host.RunFrame();

            Assert.NotNull(UISystem.instance!.GetEntityByID(UIConstants.screen_boost));
            Assert.NotNull(reported);
            Assert.Equal(("button", "tap", "boost", UIConstants.screen_main),
                (reported!.GetValue<string?>(TabController.PARAM_UI_TYPE, null), reported.GetValue<string?>(TabController.PARAM_UI_ACTION, null),
                 reported.GetValue<string?>(TabController.PARAM_UI_NAME, null), reported.GetValue<string?>(TabController.PARAM_UI_LOCATION, null)));
            Assert.False(screen.boostInfiniteIcon!.ActiveSelf);
        });
    }

    [Fact]
    public void A_maximum_boost_duration_of_0_gives_a_full_bar_while_a_boost_runs()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            // Zero leaves nothing to measure the remaining ten minutes against. The bar must then
            // read exactly 1, not an undefined or empty value.
            screen.maxDuration = TimeSpan.Zero;
            Airport.adBoostExpireTime = TimeSystem.trustedTime!.Value.AddMinutes(10);
            RunSeconds(host, 0.5);

            Assert.Equal(1f, screen.boostProgressBar!.Value);
            Assert.True(screen.boostActive!.ActiveSelf);
        });
    }

    [Fact]
    public void A_migrated_save_that_asks_for_it_has_its_airport_loaded_again_once()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var counts = Count(WorldService.MESSAGE_CHANGING_AIRPORT);
            // Set on an already loaded screen; the FinishLoading call below is what picks the
            // request up.
            GameState.current.resetGameAfterMigration = true;

            screen.FinishLoading();

            // Checked without running a frame: the request is cleared and the change announced
            // within FinishLoading itself. Clearing it that early is what stops the reloaded
            // screen from asking again.
            Assert.False(GameState.current.resetGameAfterMigration);
            Assert.Equal(1, counts[WorldService.MESSAGE_CHANGING_AIRPORT]);
            // Waits for a different main screen object that has finished loading; the old one is
            // also loaded and would satisfy the condition without the comparison.
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true } fresh && fresh != screen, TimeSpan.FromSeconds(60)),
                "the airport was not loaded again");
            // Once: the fresh main screen finds the request cleared and stays.
            var reloaded = EngineObject.FindFirstObjectOfType<MainScreenView>()!;
            // Another 60 frames give a second reload time to show itself; it would replace this
            // screen and fail the two checks below.
            RunSeconds(host, 1);
            Assert.True(reloaded.IsAlive);
            Assert.Same(reloaded, EngineObject.FindFirstObjectOfType<MainScreenView>());
        });
    }
}
