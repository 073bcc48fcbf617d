/*
 * Exercises the map screen on a headless host by dispatching messages, simulating clicks on item
 * views and calling the screen directly, then running frames by hand until the effect shows.
 * OnTheMap wraps the tests: it boots the game, switches to the map and hands over the host and the
 * screen. Tests about how the screen starts replace it through Respawn and must go on with the
 * screen that returns. Popups are followed both through the screen's slidePopup and through the UI
 * system's entities, since one closing may still exist as an entity.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Map;

/// <summary>
/// The map screen after the app's real boot, run headless: the back key, taps on items while a popup is
/// open or closing, the move up while the popup covers the tapped item, the trims and where they come
/// from, requests for a hidden facility's popup, and the filter switch's starting mode.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class MapScreenHeadlessTests
{
    private const string Checkin = "checkin@1_regional";
    private const string Security = "security@1_regional";

    private const string Flowerbeds = "flowerbeds@1_regional";

    /// <summary>Opens the flower beds' first rank, which is free.</summary>
    private const string FlowerbedsContent = "1_regional/cosmetics/flowerbeds_0";

    /// <summary>
    /// The scroll position from which the map no longer counts as scrolled to its foot, taken from
    /// the screen itself so that test and code share one limit.
    /// </summary>
    private const float ScrollMargin = MapScreen.ScrolledToBottom;

    /// <summary>
    /// Gives a message registration its owner; the callback does the work.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    /// <summary>
    /// Looked up afresh at each use, so after a respawn it gives the new screen and not the one a
    /// test was handed.
    /// </summary>
    private static MapScreen Screen => EngineObject.FindFirstObjectOfType<MapScreen>()!;

    private static AirportController Airport => GameState.current.currentAirport!;

    /// <summary>
    /// Nothing moves between calls: popups, scrolling and spawning advance by the frames run here.
    /// </summary>
    private static void Frames(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>The booted game, switched to the map and settled.</summary>
    private static void OnTheMap(Action<HeadlessHost, MapScreen> test) => HeadlessMainScreen.Run((host, _) =>
    {
        // The switch takes effect over the following frames; the check on visibility stops a test
        // from running against a hidden map.
        Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP);
        Frames(host, 20);
        Assert.True(Screen.screenVisible);
        test(host, Screen);
    });

    /// <summary>A fresh map screen in place of the booted one, as the next visit to the airport builds it.</summary>
    private static MapScreen Respawn(HeadlessHost host)
    {
        // The old screen gets two frames to go before its successor is spawned, so that the lookup
        // at the end finds the new one.
        UISystem.instance!.DespawnID(UIConstants.screen_map);
        Frames(host, 2);
        UISystem.instance.Spawn(UIConstants.screen_map);
        Frames(host, 2);
        return Screen;
    }

    /// <summary>
    /// Height of the scrolled content, which shrinks by the top and bottom trims.
    /// </summary>
    private static float ContentHeight(MapScreen screen) => screen.mapContainer!.Rect.Height;

    [Fact]
    public void The_back_key_on_the_visible_map_goes_back_to_the_main_screen_and_under_the_main_screen_asks_to_leave()
    {
        OnTheMap((host, screen) =>
        {
            // True means the screen handled the key. Called on the visible map it returns to the
            // main screen; called again below, with the map hidden, it brings up the leave prompt.
            Assert.True(screen.OnCustomBackAction());
            Frames(host, 5);
            Assert.False(screen.screenVisible);
            Assert.False(EngineObject.FindFirstObjectOfType<MainScreenTabActiveController>()!.showMap);
            Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game));

            Assert.True(screen.OnCustomBackAction());
            Frames(host, 5);
            Assert.NotNull(UISystem.instance.GetEntityByID(UIConstants.popup_quit_game));
            // Bringing up the prompt must not quit by itself; that waits for the player's answer.
            Assert.False(Engine.Device.ApplicationInfo.QuitRequested);
        });
    }

    /// <summary>
    /// The two keys differ on the prompt: back confirms leaving, Escape declines it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void On_the_leave_prompt_the_back_button_leaves_and_Escape_closes_the_prompt(bool escape, bool leaves)
    {
        OnTheMap((host, screen) =>
        {
            // No frame runs between the two calls, so the second relies on the first having hidden
            // the map at once.
            Assert.True(screen.OnCustomBackAction());
            Assert.True(screen.OnCustomBackAction());
            Frames(host, 30);
            // The entity is kept from before the key press, because its state and the view's
            // result are read after the prompt has been destroyed.
            var prompt = UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game);
            var view = Assert.IsType<QuitGamePrompt>(prompt?.entity);

            if (escape) host.PressEscape();
            else host.PressBack();
            Frames(host, 30);

            Assert.Equal(UIEntityState.destroyed, prompt!.state);
            Assert.Equal(leaves, view.result);
            Assert.Equal(leaves, Engine.Device.ApplicationInfo.QuitRequested);
        });
    }

    [Fact]
    public void A_covered_item_moves_the_map_up_until_it_shows_above_the_popup_and_back_when_the_popup_closes()
    {
        OnTheMap((host, screen) =>
        {
            var security = MapTaps.Facility(Security);
            var item = security.view!.SceneObject.RequireRectTransform();
            // Trimmed at the bottom so the map ends a little below the security lanes: scrolled down as far
            // as it goes, they stay low in the view, where the popup comes up.
            screen.scrollRect!.VerticalNormalizedPosition = 0f;
            Frames(host, 2);
            var lowest = screen.scrollRect.ViewRect!.WorldRect.YMin;
            screen.SetMapOffset(0f, Math.Max(0f, item.Position.Y - (lowest + 150f)));
            Frames(host, 2);
            // Taken after the trim has settled, so the return is measured from the trimmed
            // position.
            var home = screen.container!.LocalPosition;

            security.SimulateClickOnView();
            Frames(host, 40);

            var popup = screen.slidePopup;
            Assert.NotNull(popup);
            Assert.True(screen.ContentBlocker!.ActiveSelf);
            Assert.True(screen.container.LocalPosition.Y > home.Y, "the map did not move up");
            // maxPopupSlideHight marks the height the item has to reach to stand clear of the
            // popup.
            Assert.True(item.Position.Y >= screen.maxPopupSlideHight!.Position.Y, "the item is still under the popup");

            popup!.OnCloseAction();
            Frames(host, 60);
            // The map must come back to exactly where it was, with the blocker off and the popup
            // reference cleared, or later taps would meet leftovers of this one.
            Assert.Equal(home, screen.container.LocalPosition);
            Assert.Null(screen.slidePopup);
            Assert.False(screen.ContentBlocker.ActiveSelf);
        });
    }

    [Fact]
    public void An_item_above_the_popups_top_edge_does_not_move_the_map()
    {
        OnTheMap((host, screen) =>
        {
            // The runway lights stand by the runway, at the top of the map, high above the popup.
            LockedContentSystem.instance!.UnlockContent("1_regional/cosmetics/runway_lights_0");
            Frames(host, 2);
            var lights = Airport.cosmeticControllers.Single(c => c.GetItemID() == "runway_lights@1_regional");
            var home = screen.container!.LocalPosition;

            lights.SimulateClickOnView();
            Frames(host, 40);

            // The popup must really be open; otherwise an unmoved map would prove nothing.
            Assert.NotNull(screen.slidePopup);
            var item = lights.view!.SceneObject.RequireRectTransform();
            // Asks the screen's own cover test with the item's image height, which shows that the
            // map stayed because the item is clear.
            Assert.False(screen.IsCovered(item, lights.GetWorldImageHeight()), $"{item.Position} {lights.GetWorldImageHeight()}");
            Assert.Equal(home, screen.container.LocalPosition);
        });
    }

    [Fact]
    public void Scrolled_to_the_bottom_the_move_up_stops_at_the_boundary_marker()
    {
        OnTheMap((host, screen) =>
        {
            // Opens the popup so that the move up is worked out against a real one.
            MapTaps.Facility(Security).SimulateClickOnView();
            host.RunFrame();
            // The highest the map may go: half the container's height plus the marker's local Y. A
            // container 1000 high with its marker at -300 gives 200.
            var limit = (screen.container!.Rect.Height / 2f) + screen.scrollObjectBoundary!.LocalPosition.Y;
            // The lowest item of the map, low under the popup: a tall one would go past the boundary.
            var lowest = Screen.terminalMap!.GetAllMapItemViews().Select(v => v.SceneObject.RequireRectTransform()).MinBy(r => r.Position.Y)!;
            // Away from the foot no limit applies, and the height of 600 pushes the target past
            // it. This shows that the clamped result further down comes from the scroll position
            // and not from the item.
            Assert.True(screen.scrollRect!.VerticalNormalizedPosition >= ScrollMargin);
            Assert.True(screen.MoveUpTarget(lowest, 600f).Y > limit);

            screen.scrollRect.VerticalNormalizedPosition = 0f;
            Frames(host, 2);

            // The item must count as covered, so that a move up is called for at the foot at all.
            Assert.True(screen.IsCovered(lowest, 60f));
            Assert.Equal(limit, screen.MoveUpTarget(lowest, 600f).Y, 3);
        });
    }

    [Fact]
    public void A_tap_while_the_previous_popup_is_still_sliding_out_is_ignored()
    {
        OnTheMap((host, screen) =>
        {
            MapTaps.Facility(Security).SimulateClickOnView();
            Frames(host, 30);
            var first = screen.slidePopup!;
            first.OnCloseAction();
            // One frame is too short for the popup to slide out, so the second tap meets it still
            // closing.
            host.RunFrame();

            MapTaps.Facility(Security).SimulateClickOnView();
            host.RunFrame();

            Assert.Same(first, screen.slidePopup);
            // Checks the entities as well: a second popup spawned beside the closing one would not
            // show in slidePopup alone.
            Assert.Single(UISystem.instance!.entityControllers, c => c.id == UIConstants.popup_map_upgrade);
        });
    }

    [Fact]
    public void A_tap_on_an_owned_facility_that_cannot_rank_up_opens_its_details_and_never_a_slide_popup()
    {
        OnTheMap((host, screen) =>
        {
            // In a newly started game the desks are owned but cannot rank up yet, the case that
            // leads to the details popup.
            MapTaps.Facility(Checkin).SimulateClickOnView();
            Frames(host, 10);

            Assert.NotNull(UISystem.instance!.GetEntityByID(UIConstants.popup_facility_details));
            Assert.Null(screen.slidePopup);
        });
    }

    [Fact]
    public void A_trim_message_with_only_the_top_sets_the_bottom_to_0_and_both_are_kept_with_the_airport()
    {
        OnTheMap((host, screen) =>
        {
            // The untrimmed height, found by adding back whatever trims the airport starts with,
            // so the checks do not depend on them.
            var full = ContentHeight(screen) + screen.currentMapOffsetTop + screen.currentMapOffsetBottom;
            screen.SetMapOffset(30f, 50f);
            Assert.Equal(full - 80f, ContentHeight(screen), 3);

            // Only the top is named, so the bottom falls from 50 to 0 instead of keeping its
            // value.
            Assert.True(FrameworkMessageQuery.Dispatch($"{MapScreen.MESSAGE_MAP_SET_SCROLL_OFFSET}?{MapScreen.PARAM_OFFSET_MAP_TOP}=40", "test"));

            Assert.Equal((40f, 0f), (screen.currentMapOffsetTop, screen.currentMapOffsetBottom));
            // The airport carries the same values, which is where the next map screen takes them
            // from.
            Assert.Equal((40f, 0f), (Airport.offsetMapTop, Airport.offsetMapBottom));
            Assert.Equal(full - 40f, ContentHeight(screen), 3);
            // A negative trim is ignored.
            screen.SetMapOffset(-5f, -1f);
            Assert.Equal((40f, 0f), (screen.currentMapOffsetTop, screen.currentMapOffsetBottom));
        });
    }

    /// <summary>
    /// float.MinValue stands for no stored trim, so the initial 25 applies. A stored 0 is a real
    /// choice and wins over the 25, as 12 does.
    /// </summary>
    [Theory]
    [InlineData(float.MinValue, 25f)]
    [InlineData(0f, 0f)]
    [InlineData(12f, 12f)]
    public void A_stored_trim_wins_over_the_airports_initial_one_and_the_first_placing_stores_it(float stored, float expected)
    {
        OnTheMap((host, _) =>
        {
            var data = Airport.model!.orphanData ??= new SmartDictionary();
            // The airport's model is changed for this test, so the earlier value is kept and put
            // back in the finally block even when an assert fails.
            var before = data.GetValue<object?>(MapScreen.ORPHAN_INITIAL_OFFSET_TOP, null);
            try
            {
                data[MapScreen.ORPHAN_INITIAL_OFFSET_TOP] = 25f;
                Airport.offsetMapTop = stored;

                // Trims are taken up when a screen is built, so the values set above need a new
                // one to show.
                var screen = Respawn(host);

                Assert.Equal(expected, screen.currentMapOffsetTop);
                // In the float.MinValue case this shows that the initial trim was also written to
                // the airport.
                Assert.Equal(expected, Airport.offsetMapTop);
            }
            finally
            {
                data[MapScreen.ORPHAN_INITIAL_OFFSET_TOP] = before;
            }
        });
    }

    [Fact]
    public void A_request_for_the_popup_of_a_hidden_facility_opens_nothing()
    {
        OnTheMap((host, screen) =>
        {
            // First throws if the airport hides no facility, so the test cannot pass without a
            // real case.
            var hidden = Airport.model!.facilities!.First(f => Airport.IsFacilityHidden(f));
            Messenger.Dispatch(MainScreenTabActiveController.MESSAGE_MAP_OPEN_POPUP, new SmartDictionary { [MapScreen.MAP_OPEN_FACILITY_ID] = hidden.id });
            Frames(host, 30);

            Assert.Null(screen.slidePopup);
            // Covers both popup ids, as the request could have opened either kind without setting
            // slidePopup.
            Assert.DoesNotContain(UISystem.instance!.entityControllers, c => c.id == UIConstants.popup_map_upgrade || c.id == UIConstants.popup_map_facility_upgrade);
        });
    }

    [Fact]
    public void The_filter_starts_in_cosmetic_mode_when_only_a_cosmetic_can_be_bought()
    {
        OnTheMap((host, _) =>
        {
            var state = GameState.current;
            // With no cash left no facility upgrade can be paid for, while the flower beds' free
            // first rank still can.
            state.RemoveCurrency(AirportCurrency.cash, state.GetCurrency(AirportCurrency.cash));
            LockedContentSystem.instance!.UnlockContent(FlowerbedsContent);
            var cosmetic = Airport.cosmeticControllers.Single(c => c.GetItemID() == Flowerbeds);
            // These two checks confirm the setup: a cosmetic is within reach and no facility is.
            Assert.True(MainTabCounts.IsCosmeticReady(cosmetic) && MainTabCounts.IsCosmeticAffordable(cosmetic, state));
            Assert.False(MapScreenToggleButton.CheckFacilityUpgrade());
            // Starts as null so that a message never sent is told apart from one that said false;
            // Assert.False fails on null.
            bool? facilities = null;
            // Registered before the respawn, because the new screen announces its starting mode
            // while it is being set up. A message without the parameter reads as true and fails
            // the test.
            Messenger.RegisterObserver(MapScreen.MESSAGE_TOOGLE_MAP_SHOW_BUTTON, new Observer(), p => facilities = p.GetValue(MapScreen.PARAM_TOOGLE_MAP_SHOW_FACILITY, true));

            var screen = Respawn(host);

            Assert.False(facilities);
            var toggle = screen.mapFilterToggle!.GetComponent<MapScreenToggleButton>()!;
            // A cosmetic is ready: the first-visit hint stays away.
            Assert.False(screen.ToggleUpgradesButton!.ActiveSelf);
            // The switch shows the wrench in cosmetic mode and hides the arrow.
            Assert.Equal((false, true), (toggle.ArrowItem!.ActiveSelf, toggle.WrenchItem!.ActiveSelf));
            // One press flips the mode, and the observer hears true for facilities.
            toggle.OnPressActionButton();
            Assert.True(facilities);
        });
    }
}
