/*
 * Covers what surrounds an owned or offered aircraft: event requirements, badges, the route boost
 * and the route view's texts. The constructor fixes the clock, adds an event backend that is fed
 * by hand, and plays an airport whose only aircraft is a two-rank islander. Tests change that
 * shared model or GameState first, then usually call Own to buy the aircraft and View or Badge to
 * wrap it in a minimal piece of UI. Boost messages are collected in a list through an observer
 * that Dispose removes again.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Backend;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// The routes around one owned aircraft: live events that give an aircraft, the tab's badges, the route
/// boost and its free watch, the timer keys, and the text rebuilds that keep the route views from allocating.
/// </summary>
public class AircraftRoutesTests : AirportFixture
{
    private const string Cash = "cash";
    private readonly AircraftModel islander;
    private readonly AirportController airport;
    /// <summary>
    /// Serves only as the identity under which the boost callback is registered, and by which
    /// Dispose takes it off.
    /// </summary>
    private readonly Observer boosts = new();
    private readonly List<SmartDictionary> boostsStarted = [];
    private readonly QuietBackend backend;

    /// <summary>The game's event backend with the event list in the test's hand; it never logs in.</summary>
    private sealed class QuietBackend : OrviaEventBackendSystem
    {
        protected override void OnStart()
        {
        }

        protected override void BeginLogin()
        {
        }

        /// <summary>
        /// The events go in through the backend's own result handler instead of a field, so
        /// whatever that handler does with a list is exercised as well.
        /// </summary>
        public void List(params EventObject[] events) => OnGetEventsHandler(true, [.. events]);
    }

    public AircraftRoutesTests()
    {
        var time = Scope.Add<TimeSystem>();
        // The provider has to be added before ChangeProvider can select it by name. Game time then
        // stands at the moment of construction, while Event reads the real clock a little later;
        // windows of whole hours keep that small difference from mattering.
        time.AddTimeProvider(new FixedTimeProvider { currentTime = DateTime.UtcNow });
        time.ChangeProvider(FixedTimeProvider.NAME);
        backend = Scope.Add<QuietBackend>();
        backend.InitializeSystem();
        // Two ranks are needed so that an aircraft just bought at rank 0 still has a next rank to
        // wait for.
        islander = new AircraftModel
        {
            id = "islander",
            tags = ["propeller", "passenger"],
            ranks = [.. Enumerable.Range(0, 2).Select(r => new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { rank = r, primaryOutput = 6, secondaryOutput = 0.5, cycleDuration = 20, portraitID = "aircraft_islander_" + r },
                premiumVariant = new AircraftVariantModel { rank = r, isPremium = true, primaryOutput = 3, cycleDuration = 17, portraitID = "aircraft_islander_premium_" + r },
                cost = new SingleCurrencyCost($"{Cash}@{AirportID}", 100),
            })],
        };
        var model = Model(Facility("checkin"));
        model.aircraftModels = [islander];
        // The two numbers have different units: the duration is taken as 1800 seconds, the
        // cooldown as 4 hours, which the boost test expects back as 4 * 3600 = 14400 seconds.
        model.orphanData = new SmartDictionary { [AircraftView.AIRPORT_BOOST_DURATION] = 1800d, [AircraftView.AIRPORT_BOOST_COOLDOWN] = 4d };
        airport = Play(model);
        Content.UnlockContent(AircraftView.BOOST_CONTENT_LOCK);
        Messenger.RegisterObserver(AircraftView.MESSAGE_BOOST_STARTED, boosts, boostsStarted.Add);
    }

    /// <summary>
    /// Messenger is reached statically and does not belong to this fixture, so the callback is
    /// removed by hand before the base tears the rest down.
    /// </summary>
    public override void Dispose()
    {
        Messenger.RemoveObserver(boosts);
        base.Dispose();
    }

    /// <summary>
    /// Negative hours turn a bound round: a start of -1 hours ago lies one hour ahead, and an end
    /// of -1 hours ahead passed one hour ago.
    /// </summary>
    private static EventObject Event(string airportID, int startHoursAgo, int endHoursAhead) => new()
    {
        EventID = "e_" + airportID,
        EventData = "{\"airportID\":\"" + airportID + "\"}",
        EventStartDate = DateTime.UtcNow.AddHours(-startHoursAgo),
        EventEndDate = DateTime.UtcNow.AddHours(endHoursAhead),
    };

    public enum Joined { None, ThisEvent, OtherEvent }

    [Theory]
    // listed event airport, window (started hours ago, ends in hours), joined → the aircraft's event path
    [InlineData("event_islands", 1, 5, Joined.None, true)]
    [InlineData("event_islands", -1, 5, Joined.None, false)] // not started yet
    [InlineData("event_islands", 6, -1, Joined.None, false)] // over
    [InlineData("event_other", 1, 5, Joined.None, false)] // the aircraft is not tagged with it
    [InlineData("event_islands", 1, 5, Joined.OtherEvent, false)] // in another event only the joined events count
    [InlineData("event_islands", 1, 5, Joined.ThisEvent, true)]
    public void An_aircraft_tagged_with_a_running_listed_event_shows_its_event_path(string eventAirport, int startedHoursAgo, int endsInHours, Joined joined, bool eventPath)
    {
        islander.tags.Add("event_islands");
        backend.List(Event(eventAirport, startedHoursAgo, endsInHours));
        // The joined event is stored separately from the listed one, so a case can list a matching
        // event while the player sits in another.
        if (joined == Joined.ThisEvent) GameState.current.participatingEvents["e"] = Event("event_islands", 1, 5);
        if (joined == Joined.OtherEvent) GameState.current.participatingEvents["e"] = Event("event_elsewhere", 1, 5);

        Assert.Equal(eventPath, AircraftAcquirer.GetEventRequirement(islander) is not null);
    }

    [Theory]
    // an event gives the aircraft → the background's and the frame's shading
    [InlineData(true, new[] { 0f, 1f, 1f }, new[] { 0f, 1f, 1f })]
    [InlineData(false, new[] { 0f, 0.8f, 1f }, new[] { 0f, 0.8f, 0.8f })]
    public void An_unowned_entry_is_shaded_full_when_an_event_gives_the_aircraft_and_muted_otherwise(bool fromEvent, float[] background, float[] frame)
    {
        // The aircraft carries the event tag in both cases, so the difference in shading comes
        // from the event being listed and not from the tag.
        islander.tags.Add("event_islands");
        if (fromEvent) backend.List(Event("event_islands", 1, 5));
        var holder = new Engine.Scenes.SceneObject("Unowned Entry Holder");
        var view = AircraftViewTemplate.BuildUnowned(holder);

        view.InitializeAsUnowned(islander, null);

        Assert.Equal(background, view.backgroundImage!.MaterialProperties);
        Assert.Equal(frame, view.frameImage!.MaterialProperties);
        Engine.Scenes.EngineObject.Destroy(holder);
    }

    [Fact]
    public void A_running_event_without_an_airport_is_not_active_and_gives_no_aircraft()
    {
        islander.tags.Add("event_islands");
        var broken = Event("event_islands", 1, 5);
        // The window is still running and the tag still matches, which leaves the missing airport
        // as the only reason for the event to drop out.
        broken.EventData = "{}";
        backend.List(broken);

        Assert.Empty(backend.GetActiveEvents());
        Assert.Null(AircraftAcquirer.GetEventRequirement(islander));
    }

    [Theory]
    // visited the screen this run, in an event → event badge count
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void The_event_aircraft_badge_counts_until_the_screen_is_visited_and_never_in_an_event(bool visited, bool inEvent, int count)
    {
        // The same running event is listed in all three cases, so a count of 0 comes from the
        // visit or from the joined event, never from a lack of events.
        islander.tags.Add("event_islands");
        backend.List(Event("event_islands", 1, 5));
        GameState.current.hasVisitedHanger = visited;
        if (inEvent) GameState.current.participatingEvents["e"] = Event("event_elsewhere", 1, 5);

        Assert.Equal(count, LTEAircraftIndicator.CountUnownedLTEAircraft());
    }

    /// <summary>
    /// The amount is cut down to whole stars before it is compared with zero: 0.99 becomes 0 and
    /// hides the badge, 1 shows it. The last row has plenty banked, so only the lock can hide it.
    /// </summary>
    [Theory]
    // banked stars, a locked content id on the badge → shown; a fraction of a star reads "0" in the wallet, so no badge
    [InlineData(1, false, true)]
    [InlineData(0.4, false, false)]
    [InlineData(0.99, false, false)]
    [InlineData(0, false, false)]
    [InlineData(5, true, false)]
    public void The_claim_badge_shows_banked_stars_while_its_content_is_open(double banked, bool locked, bool shown)
    {
        var aircraft = Own();
        aircraft.cachedCurrency = banked;
        var (badge, root) = Badge<ClaimAircraftCurrencyIndicator>();
        if (locked) badge.contentLockIDs = ["", "tutorial/not_yet"];

        badge.Refresh();

        Assert.Equal(shown, root.ActiveSelf);
    }

    /// <summary>
    /// In whole stars the amounts are 2, 2 and 3. The baseline is read after the first refresh, so
    /// the first layout is left out and only the step from 2 to 3 adds one.
    /// </summary>
    [Fact]
    public void The_claim_badge_lays_its_text_out_again_only_when_its_amount_changes()
    {
        var aircraft = Own();
        var (badge, _) = Badge<ClaimAircraftCurrencyIndicator>();
        aircraft.cachedCurrency = 2.2;
        badge.Refresh();
        var first = badge.layoutRebuilds;

        aircraft.cachedCurrency = 2.6;
        badge.Refresh();
        badge.Refresh();
        aircraft.cachedCurrency = 3.1;
        badge.Refresh();

        Assert.Equal(first + 1, badge.layoutRebuilds);
    }

    [Fact]
    public void The_new_aircraft_badge_counts_unseen_variants_and_drops_to_zero_once_they_are_seen()
    {
        var aircraft = Own();
        // Checked before clearing, because the zero at the end would prove nothing if the purchase
        // had never counted as new.
        Assert.True(NewAircraftIndicator.CountNewAircrafts() > 0);

        aircraft.ClearUnseen();

        Assert.Equal(0, NewAircraftIndicator.CountNewAircrafts());
    }

    /// <summary>
    /// The ways a press on the boost button can go: an advert is needed, the player has the advert
    /// remover, or one free watch is waiting.
    /// </summary>
    public enum Watch { Video, AdRemover, FreeWatch }

    [Theory]
    [InlineData(Watch.AdRemover, true)]
    [InlineData(Watch.FreeWatch, true)]
    [InlineData(Watch.Video, false)] // no video provider is ready: the callback fails at once
    public void The_boost_button_starts_the_airports_boost_at_once_only_without_an_ad_to_watch(Watch watch, bool boosted)
    {
        var aircraft = Own();
        var view = View(aircraft);
        if (watch == Watch.AdRemover) GameState.current.hasPermanentAdRemover = true;
        if (watch == Watch.FreeWatch) GameState.current.freeAircraftAdWatch = true;

        view.OnBoostPressed();

        Assert.Equal(boosted ? 1800d : 0d, aircraft.boostDurationRemaining);
        Assert.Equal(boosted ? 4 * 3600d : 0d, aircraft.boostCooldownRemaining);
        // Holds in all three cases: the free watch is spent by the press, and in the other two it
        // was never set.
        Assert.False(GameState.current.freeAircraftAdWatch);
        Assert.Equal(boosted ? 1 : 0, boostsStarted.Count());
    }

    /// <summary>
    /// Starting a boost on the controller and then zeroing its duration leaves an aircraft that is
    /// not boosted but still cooling down. The single recorded message also shows that the
    /// controller's own StartBoost announces nothing; the message comes from the view.
    /// </summary>
    [Fact]
    public void A_boost_during_the_cooldown_is_refused_and_still_announced()
    {
        var aircraft = Own();
        var view = View(aircraft);
        aircraft.StartBoost(10, 100);
        aircraft.boostDurationRemaining = 0;

        view.StartBoost();

        Assert.Equal(0d, aircraft.boostDurationRemaining);
        Assert.Equal("islander", Assert.Single(boostsStarted)[AircraftView.PARAM_BOOST_AIRCRAFT_ID]);
    }

    [Fact]
    public void An_airport_without_the_boost_keys_starts_a_boost_of_nothing()
    {
        // With both keys absent the duration and the cooldown read as zero, so the call goes
        // through without an exception and the aircraft is not left in a cooldown.
        airport.model!.orphanData = new SmartDictionary();
        var aircraft = Own();

        View(aircraft).StartBoost();

        Assert.Equal((0d, 0d), (aircraft.boostDurationRemaining, aircraft.boostCooldownRemaining));
    }

    [Theory]
    [InlineData(true, true)]   // a linear aircraft whose next rank is gated: the plate says what it waits for
    [InlineData(false, false)] // a non-linear one's ranks come from the shop: no empty padlock plate
    public void The_locked_rank_plate_shows_only_for_a_linear_aircraft_waiting_on_its_next_rank(bool linear, bool plate)
    {
        islander.isLinear = linear;
        // Only the second rank is gated. The first stays free of conditions, because Own has to be
        // able to buy it.
        islander.ranks[1].conditions = ConditionGroup.ConstructEmptyConditionGroup(false);
        // The full card template is used here because the View helper wires only a timer label and
        // a button, not the locked rank plate.
        var view = AircraftViewTemplate.BuildOwned(UIObject.Create("List"));

        view.Initialize(Own(), null);

        Assert.Equal(plate, view.lockedRankRoot!.ActiveSelf);
    }

    [Fact]
    public void An_unboostable_aircraft_never_shows_the_boost_button()
    {
        // The tag goes on before the view is initialized, and the refresh is then called
        // explicitly, so the button has to be hidden after both.
        islander.tags.Add(AircraftView.AIRCRAFT_UNBOOSTABLE_TAG);
        var view = View(Own());

        view.RefreshBoostUI();

        Assert.False(view.boostButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, so days lead. 3600 is exactly one
    /// hour and already takes the hour key, while 3599 is 59 minutes 59 seconds and takes the
    /// minute key.
    /// </summary>
    [Theory]
    [InlineData(90061, "timer_dh")]
    [InlineData(3600, "timer_hm")]
    [InlineData(3599, "timer_ms")]
    [InlineData(59, "timer_s")]
    public void The_timer_key_follows_the_largest_whole_unit(int seconds, string key) =>
        Assert.Equal(key, AircraftView.TimeSpanLocKey(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// With a cycle of 20 seconds, 3.1 and 3.4 elapsed leave 16.9 and 16.6, which are the same
    /// second, and 4.2 leaves 15.8, which is another. The label may be written again only at the
    /// last step.
    /// </summary>
    [Fact]
    public void The_cycle_timer_text_is_rebuilt_only_when_its_second_changes()
    {
        var aircraft = Own();
        var view = View(aircraft);
        aircraft.elapsedCycle = 3.1;
        view.UpdateTimer();
        // A mark on the label shows whether the view wrote it again.
        view.timerLabel!.Text = "mark";

        aircraft.elapsedCycle = 3.4;
        view.UpdateTimer();
        Assert.Equal("mark", view.timerLabel.Text);

        aircraft.elapsedCycle = 4.2;
        view.UpdateTimer();
        Assert.NotEqual("mark", view.timerLabel.Text);
    }

    /// <summary>
    /// Gives exactly the 100 that rank 0 costs, so the purchase succeeds and leaves no cash from
    /// this gift. Changes to the model that should affect the purchase have to be made before this
    /// call.
    /// </summary>
    private AircraftController Own()
    {
        Give(Cash, 100);
        Assert.True(airport.OpenAircraft(islander));
        return airport.aircrafts.GetGeneratorController(islander.id)!;
    }

    /// <summary>
    /// The label and the button are attached before Initialize, so the view already has them when
    /// it first fills itself. Its other parts stay as AddComponent leaves them, and a test that
    /// needs one should use the card template.
    /// </summary>
    private static AircraftView View(AircraftController aircraft)
    {
        var root = UIObject.Create("Route");
        var view = root.AddComponent<AircraftView>();
        view.timerLabel = UIObject.Create("Timer", root).AddComponent<Label>();
        view.boostButton = UIObject.Create("Boost", root).AddComponent<Engine.UI.Widgets.Button>();
        view.Initialize(aircraft, null);
        return view;
    }

    /// <summary>
    /// The badge component sits on the holder and switches a separate child. Hiding the pill thus
    /// leaves the component's own object active, and tests read the child's ActiveSelf.
    /// </summary>
    private static (T badge, SceneObject root) Badge<T>() where T : UIIndicator
    {
        var holder = UIObject.Create("Badge");
        var root = UIObject.Create("Pill", holder);
        var badge = holder.AddComponent<T>();
        badge.indicatorRoot = root;
        return (badge, root);
    }

    private sealed class Observer : IMessageObserver;
}
