/*
 * Opens the real world map in a playing game and checks its showcase, its plates and bubbles, and
 * the ways into an event. The constructor registers the map template and observers, then waits
 * until the backend is logged in and lists a running event, which the tests rely on. OpenMap
 * spawns the screen and returns it once its set-up is done. Tests change the game state before
 * opening the map when the set-up has to see the change, and read opened popups and their
 * arguments from the UI recorder.
 */
using Engine.UI;
using Orvia.Backend;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.WorldMap;

/// <summary>
/// The world map in the game as the app starts it, with its own studio server listing the running event
/// at "lte_island" and the next one: the showcase on the first visit, the plates and bubbles, and the tap
/// on an event plate.
/// </summary>
public sealed class WorldMapInGameTests : IMessageObserver, IDisposable
{
    private const string EventAirport = "lte_island";

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    private int mapsLoaded;

    public WorldMapInGameTests()
    {
        WorldMapTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        // Registered with this instance as the observer, which lets Dispose remove it again;
        // otherwise the handler would stay registered after the test.
        Messenger.RegisterObserver(WorldMapScreen.MESSAGE_WORLD_MAP_LOADED, this, () => mapsLoaded++);
        // Both parts are needed: tests take the running event with Single(), which throws when the
        // list is still empty.
        Assert.True(game.Game.RunUntil(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), 600, 30),
            "the game did not list the running event");
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        ui.Dispose();
        game.Dispose();
    }

    private static OrviaEventBackendSystem Backend => OrviaEventBackendSystem.instance!;

    private WorldMapScreen OpenMap()
    {
        var controller = UISystem.instance!.Spawn(UIConstants.screen_world_map);
        Assert.True(game.Game.RunUntil(() => controller.entity is WorldMapScreen { isLoaded: true }), "the world map did not finish its set-up");
        return (WorldMapScreen)controller.entity!;
    }

    /// <summary>
    /// Waits until the screen is really gone, so that a map opened afterwards is a second visit and
    /// not an overlap with the first.
    /// </summary>
    private void Close(WorldMapScreen screen)
    {
        screen.Despawn(false);
        Assert.True(game.Game.RunUntil(() => !screen.IsAlive));
    }

    [Fact]
    public void An_event_plate_without_its_passport_button_centres_its_join_button()
    {
        var screen = OpenMap();
        // A condition that never holds makes RunUntil a plain wait up to its limits, here to let
        // the layout settle before positions are read.
        game.Game.RunUntil(() => false, 3, 0);
        // Inactive plates are searched too, and Single also demands that exactly one plate has
        // both buttons.
        var plate = screen.SceneObject.GetComponentsInChildren<WorldMapEntryNameContainer>(includeInactive: true)
            .Single(p => p.passportButton is not null && p.joinButton is not null);
        Assert.False(plate.passportButton!.ActiveSelf, "a player who never took part has no passport to open");
        var card = plate.joinButton!.SceneObject.Parent!.RequireRectTransform().WorldRect;
        var join = plate.joinButton.WorldRect;
        // Only the horizontal centre is compared, within half a unit; the button may sit at any
        // height on its plate.
        Assert.True(MathF.Abs(join.Center.X - card.Center.X) < 0.5f, $"the join button {join} is off the centre of its plate {card}");
    }

    [Fact]
    public void The_first_visit_after_an_event_starts_flies_to_it_once_and_lights_its_plate_and_bubble()
    {
        var running = Backend.GetActiveEvents().Single();
        // Unlocked before the map opens, because a plate offers "Join" only when events are open
        // and otherwise offers to inspect.
        LockedContentSystem.instance!.UnlockContent("events/lte");

        var screen = OpenMap();
        game.Game.RunUntil(() => false, 3, 0);

        Assert.Equal(1, mapsLoaded);
        Assert.True(screen.isShowcasePlaying);
        Assert.False(screen.scrollRect!.Enabled);
        // The event is recorded as seen while the flight is still playing, so leaving the map
        // early would not bring the showcase back.
        Assert.Equal(running.EventID, GameState.current.lastSeenWorldMapEventID?.originalString);
        Assert.Contains((HashedString)EventAirport, GameState.current.worldMapEventsPlaneAnimationPlayed);
        var entry = screen.GetWorldMapEntry(EventAirport)!;
        Assert.Same(running, entry.eventObject);
        Assert.True(entry.nameContainerView!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Join", entry.nameContainerView.buttonLabel!.Text);
        Assert.False(entry.nameContainerView.passportButton!.ActiveSelf);
        var bubble = Assert.Single(screen.bubbles);
        Assert.Same(entry, bubble.worldMapEntry);
        // The next event's airport already shows the running one, so nothing is coming soon.
        Assert.Null(screen.comingSoonEntry);

        // Scrolling is disabled during the flight and has to return with its end, when the plane
        // is hidden and the dotted line is fully drawn.
        Assert.True(game.Game.RunUntil(() => !screen.isShowcasePlaying, 900));
        Assert.True(screen.scrollRect.Enabled);
        Assert.False(screen.planeImage!.SceneObject.ActiveSelf);
        Assert.True(screen.dottedLineMask!.FillAmount >= 1f);
        Close(screen);

        var again = OpenMap();
        // The second visit finds the event already recorded, so it skips the flight and can be
        // scrolled at once.
        Assert.False(again.isShowcasePlaying);
        Assert.True(again.scrollRect!.Enabled);
        Assert.Equal(2, mapsLoaded);
    }

    /// <summary>
    /// Nothing is unlocked here: the state the game starts in already has events locked. The home
    /// airport's pin serves as the counterexample without a lock.
    /// </summary>
    [Fact]
    public void While_events_are_locked_an_event_plate_offers_to_inspect_and_its_pin_carries_a_lock()
    {
        var screen = OpenMap();
        game.Game.RunUntil(() => false, 3, 0);

        var entry = screen.GetWorldMapEntry(EventAirport)!;
        Assert.True(entry.nameContainerView!.showsInspect);
        Assert.Equal(Localize(WorldMapEntryNameContainer.EVENT_INSPECT_BUTTON_LABEL), entry.nameContainerView.buttonLabel!.Text);
        Assert.NotNull(entry.lockMarker);
        Assert.Null(screen.GetWorldMapEntry("1_regional")!.lockMarker);
    }

    [Fact]
    public void The_locked_preview_names_the_rank_at_which_joining_opens()
    {
        var screen = OpenMap();
        var entry = screen.GetWorldMapEntry(EventAirport)!;
        var preview = UISystem.instance!.Spawn(UIConstants.popup_event_preview, new SmartDictionary { [EventPreviewPopup.ARG_EVENT_OBJECT] = entry.eventObject });
        Assert.True(game.Game.RunUntil(() => preview.entity is EventPreviewPopup { joinButton.Interactable: false }), "the preview did not lock its join button");
        var label = ((EventPreviewPopup)preview.entity!).joinButtonLabel!.Text;
        // The rank is the last word of the label, so a text ending in "5" gives 5; a translation
        // that puts the number elsewhere would break the parse.
        var named = int.Parse(label.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);

        // The player ranks up as the game does until the lock opens; it opens on reaching the named rank.
        var airport = game.Airport;
        // The cap at rank 20 ends the loop if no rank-up opens events, and the assertion after it
        // then reports that.
        while (!OrviaEventTagCategory.AreEventsUnlocked() && airport.rank < 20)
        {
            // Set by hand before each step so that the player need not earn the advance.
            airport.canAdvanceRank = true;
            Assert.True(airport.RankUp());
        }
        Assert.True(OrviaEventTagCategory.AreEventsUnlocked(), "no rank-up opened live events");
        // Ranks count from zero inside and from one in the text: a label naming 5 is met when
        // airport.rank is 4.
        Assert.Equal(named, airport.rank + 1);
    }

    [Fact]
    public void A_map_opened_in_the_event_airport_leaves_its_entry_idle_and_plays_no_showcase()
    {
        // Only the ID is changed and no switch runs; it must be set before the map opens, since
        // the entries are set up from it.
        GameState.current.currentAirportID = EventAirport;

        var screen = OpenMap();

        Assert.False(screen.isShowcasePlaying);
        Assert.True(screen.scrollRect!.Enabled);
        var entry = screen.GetWorldMapEntry(EventAirport)!;
        Assert.Null(entry.eventObject);
        Assert.False(entry.canvasGroup!.BlocksRaycasts);
        var eventPlate = entry.nameContainer!.SceneObject.GetComponentsInChildren<WorldMapEntryNameContainer>(includeInactive: true).First();
        Assert.False(eventPlate.SceneObject.ActiveSelf);
        // Free of a running event here, the entry shows the next one as coming soon.
        Assert.Same(entry, screen.comingSoonEntry);
        Assert.Empty(screen.bubbles);
        Assert.Empty(GameState.current.worldMapEventsPlaneAnimationPlayed);
    }

    [Fact]
    public void A_second_tap_while_the_first_runs_opens_no_second_preview_and_the_taps_fetch_refreshes_the_event_list()
    {
        var screen = OpenMap();
        var entry = screen.GetWorldMapEntry(EventAirport)!;
        // The list the backend holds loses the next event; the taps' own fetches bring it back.
        Backend.CurrentEvents = [.. Backend.CurrentEvents.Where(e => e == entry.eventObject)];
        Assert.Empty(Backend.GetFutureEvents());

        // No frame runs between the two taps, so the second arrives while the first is still under
        // way.
        entry.Click();
        entry.Click();

        Assert.True(game.Game.RunUntil(() => ui.OpenedIDs.Contains(UIConstants.popup_event_preview), 600, 30), "the preview did not open");
        // The extra frames give a late second preview time to appear; checking right after the
        // first one would miss it.
        game.Game.RunUntil(() => false, 120, 0);
        Assert.Single(ui.OpenedIDs, id => id == UIConstants.popup_event_preview);
        Assert.False(entry.isClickFlowRunning);
        Assert.Same(entry.eventObject, ui.ArgumentsOf(UIConstants.popup_event_preview).GetValue<EventObject?>(EventPreviewPopup.ARG_EVENT_OBJECT, null));
        Assert.NotEmpty(Backend.GetFutureEvents());
        // A wait popup may still be on its way out: states from despawning onwards are accepted,
        // earlier ones are not.
        Assert.DoesNotContain(ui.Open, c => c.id == UIConstants.popup_simple_wait && c.state < UIEntityState.despawning);
    }

    [Fact]
    public void A_tap_on_an_event_no_longer_listed_says_so()
    {
        var screen = OpenMap();
        var entry = screen.GetWorldMapEntry(EventAirport)!;

        // The handler is called directly with an empty list, which plays the case of an event that
        // vanished between opening the map and tapping it.
        entry.OnGotEvents(true, []);

        Assert.Contains(UIConstants.popup_simple_okay, ui.OpenedIDs);
        Assert.Equal(Localize(WorldMapEntry.KEY_DOESNT_EXIST), ui.ArgumentsOf(UIConstants.popup_simple_okay).GetValue<string?>("PARAM_DESC", null));
        Assert.DoesNotContain(UIConstants.popup_event_preview, ui.OpenedIDs);
    }

    /// <summary>
    /// Standing in the event airport, the player is first asked about going home, so the prompt
    /// names the regional airport. At home a joined event asks about going to its airport, and one
    /// not joined brings up no yes/no prompt.
    /// </summary>
    [Theory]
    [InlineData(EventAirport, false, "event_switch/from_event", "Regional Airport")]
    [InlineData("1_regional", true, "event_switch/to_event", "Palm Island")]
    [InlineData("1_regional", false, null, null)]
    public void A_request_for_an_event_leads_through_home_and_asks_before_switching(string standingAt, bool joined, string? promptKey, string? airportName)
    {
        var running = Backend.GetActiveEvents().Single();
        // Marks the event as joined by writing the state directly, without going through
        // StartEvent.
        if (joined) GameState.current.participatingEvents[running.EventID!] = running;
        GameState.current.currentAirportID = standingAt;

        OrviaEventTagCategory.PromptAndSwitchAirportIfCan(OrviaEventData.Of(running));

        if (promptKey is null)
        {
            Assert.DoesNotContain(Orvia.Economy.OrviaShopController.POPUP_YES_NO, ui.OpenedIDs);
            return;
        }
        var names = new TextReplacer { ["airportName"] = airportName! };
        Assert.Equal(LocalizationSystem.localizer.Localize(promptKey, names), ui.ArgumentsOf(Orvia.Economy.OrviaShopController.POPUP_YES_NO).GetValue<string?>("PARAM_DESC", null));
        // Declined: the player stays.
        ui.Answer(Orvia.Economy.OrviaShopController.POPUP_YES_NO, false);
        // A switch started in spite of the refusal would need a few frames to show its loading
        // overlay, so they are run before the checks.
        game.Game.RunUntil(() => false, 3, 0);
        Assert.Equal(standingAt, GameState.current.currentAirportID?.originalString);
        Assert.DoesNotContain(UIConstants.overlay_loading, ui.OpenedIDs);
    }

    private static string Localize(string key) => LocalizationSystem.localizer.Localize(key);
}
