/*
 * Drives facilities on a terminal map through buying, selecting, hiding, building and coin
 * flights. The constructor builds a map over a running game's airport, records click messages and
 * runs a few frames, so that the facilities are in place when a test starts. Tests then act
 * through the view, the map's flag or a message, and look at the state machine, the arrow icon and
 * the log. Changes picked up by the frame loop need Frames or RunUntil before they are checked,
 * while others are expected within the call.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.UI;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

// Facilities of the shipped home airport on a terminal map, driven frame by frame as the map screen drives them.
public sealed class FacilityMapControllerTests : IDisposable
{
    /// <summary>
    /// Check-in is owned from the start and security begins locked, so the two cover both sides of
    /// the tests.
    /// </summary>
    private const string Checkin = "checkin@1_regional";
    private const string Security = "security@1_regional";
    private readonly PlayingGame game = new();
    private readonly TerminalMap map;
    /// <summary>
    /// Holds the payloads of both click messages, so a check for a single entry also shows that the
    /// other message was not sent.
    /// </summary>
    private readonly List<SmartDictionary> clicks = [];
    private readonly Recorder recorder = new();

    public FacilityMapControllerTests()
    {
        var root = UIObject.Create("Map");
        root.RequireRectTransform();
        map = root.AddComponent<TerminalMap>();
        map.FacilitiesLayer = UIObject.Create("Facilities Layer", root).RequireRectTransform();
        map.TopLayer = UIObject.Create("Top Layer", root).RequireRectTransform();
        map.IconLayer = UIObject.Create("Icon Layer", root).RequireRectTransform();
        map.positions = MapPositionSets.Parse(RepositoryContent.ReadText("Bundles/airports/1_regional_map/MapPositions.json"), "1_regional");
        map.airController = game.Airport;
        map.mapVisible = true;
        // The layers, positions, airport and visibility are assigned before this call, so the map
        // starts with them in place.
        map.Initialize();
        Messenger.RegisterObserver(MapItemController<FacilityMapController>.MESSAGE_CLICKED_MAP_ITEM, recorder, p => clicks.Add(p));
        Messenger.RegisterObserver(FacilityMapController.MESSAGE_FACILITY_CLICK_DETAIL, recorder, p => clicks.Add(p));
        Frames(3);
    }

    public void Dispose()
    {
        // Messenger is reached statically, so an observer left registered could still be called
        // after this test is over.
        Messenger.RemoveObserver(recorder);
        game.Dispose();
    }

    /// <summary>
    /// Has no behaviour: it is only the identity under which the callbacks are registered and later
    /// removed.
    /// </summary>
    private sealed class Recorder : IMessageObserver;

    private FacilityMapController Facility(string id) => (FacilityMapController)map.GetFacilityById(id)!;

    private void Frames(int count) => game.Game.Host.RunFrames(count);

    /// <summary>
    /// No popup is really opened. This sends the message a closing popup would send, with a
    /// controller carrying its id, which is enough to end a selection.
    /// </summary>
    private static void ClosePopup(string id) =>
        Messenger.Dispatch(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, new SmartDictionary
        {
            [Vantor.UISystem.PARAM_CONTROLLER] = new UIEntityController(new UIEntityData { id = id }, new SmartDictionary()),
        });

    [Fact]
    public void Buying_from_the_map_at_the_ranks_top_level_buys_the_rank_and_logs_no_refusal()
    {
        using var log = new LogCapture();
        game.Airport.rank = Math.Max(game.Airport.rank, 2);
        GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
        GameState.current.AddCurrency(AirportCurrency.customer, 1e9);
        var desks = game.Airport.GetFacilityController(Checkin)!;
        // With the levels at the top, the next purchase can only be a rank.
        Assert.True(desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX));
        Assert.True(desks.isMaxLevel);
        var rank = desks.rank;

        bool? bought = null;
        Facility(Checkin).BuyUpgrade(0, ok => bought = ok);

        Assert.True(bought);
        Assert.Equal(rank + 1, desks.rank);
        // A true result is not enough: the purchase must also get there without a "Cannot buy"
        // line at warning level or above.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("Cannot buy"));
    }

    [Fact]
    public void The_owned_check_in_shows_its_building_and_a_locked_facility_pulses_with_its_lock_and_price()
    {
        Assert.IsNotType<FacilityLocked>(Facility(Checkin).GetFSM().GetCurrentState());
        // Fails only when both parts are true: the arrow may be active in another state, but not
        // while the facility is plainly unlocked.
        Assert.False(Facility(Checkin).view!.ArrowIcon!.SceneObject.ActiveSelf && Facility(Checkin).GetFSM().GetCurrentState() is FacilityUnlocked);

        var security = Facility(Security);
        Assert.IsType<FacilityLocked>(security.GetFSM().GetCurrentState());
        Assert.True(security.view!.ArrowIcon!.SceneObject.ActiveSelf);
        Assert.True(security.view.ArrowIcon.lockImage!.ActiveSelf);
        // The icon hangs on the map's shared icon layer and not under its view, so switching the
        // view object off does not by itself switch the icon off.
        Assert.Same(map.IconLayer, security.view.ArrowIcon.Transform.Parent);
        Assert.NotNull(security.view.CurrentImage);
        Assert.True(security.view.CurrentImage!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_locked_facility_selects_it_and_buying_it_opens_it_and_plays_its_build()
    {
        var security = Facility(Security);
        security.view!.OnClickView();

        Assert.True(security.isSelected);
        Assert.IsType<FacilitySelected>(security.GetFSM().GetCurrentState());
        var click = Assert.Single(clicks);
        Assert.Same(security, click.GetValue<FacilityMapController?>(FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER, null));

        // Adds the price of the current level, so the purchase does not depend on the cash the
        // game started with.
        GameState.current.AddCurrency(AirportCurrency.cash, security.GetLevelCost(security.CurrentLevel));
        bool? bought = null;
        security.BuyUpgrade(security.GetLevelCost(security.CurrentLevel), ok => bought = ok);
        Assert.True(bought);
        // The purchase and the change of look are separate steps. The facility counts as upgrading
        // from here on, while the popup is still open.
        security.UpdateCosmeticLevel();
        Assert.True(security.IsUpgrading());

        // Closing the popup drops the selection, and the build effect is looked for only after
        // that.
        ClosePopup("popup_map_upgrade");
        Frames(1);
        Assert.False(security.isSelected);
        Assert.NotNull(game.Airport.GetFacilityController(Security));
        Frames(3);
        // Clouds billow over the new building, then god rays play once they clear.
        var build = Assert.Single(security.view.pooledAnimations).Animation.GetComponent<BuildCloudsAndRays>()!;
        Assert.True(security.IsUpgrading());
        Assert.True(build.clouds!.ActiveInHierarchy);
        Assert.Same(map.TopLayer!.SceneObject, build.SceneObject.Parent);
        // The upgrade ends when the clouds are done, not when the whole effect is: the rays are
        // still playing after IsUpgrading has turned false. The 300 frames are a limit, so a build
        // that hangs fails the test.
        Assert.True(game.Game.Host.RunUntil(() => !security.IsUpgrading(), 300));
        Frames(2);
        Assert.True(build.rays!.ActiveInHierarchy);
        Assert.False(build.clouds.ActiveInHierarchy);
        Assert.True(game.Game.Host.RunUntil(() => !build.rays.ActiveInHierarchy, 300));
        Assert.False(security.IsUpgrading());
        Assert.IsNotType<FacilityLocked>(security.GetFSM().GetCurrentState());
        Assert.False(security.view.ArrowIcon!.lockImage!.ActiveSelf && security.view.ArrowIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_facility_selected_while_its_art_loads_settles_back_in_its_state_once_the_art_is_in_and_the_popup_closed()
    {
        var security = Facility(Security);
        Assert.IsType<FacilityLocked>(security.GetFSM().GetCurrentState());
        // Keeps the template back until Release is called, so the tap below lands in the middle of
        // a load.
        var slow = new HeldTemplateSource();
        security.view!.templateSource = slow;
        security.view.UpdateCosmeticView("map_security_0");

        security.view.OnClickView();
        // The tap is not lost: the facility waits in its loading state and moves on to selected
        // once the art is in.
        Assert.IsType<FacilityLoading>(security.GetFSM().GetCurrentState());
        slow.Release();
        Frames(2);
        Assert.IsType<FacilitySelected>(security.GetFSM().GetCurrentState());

        ClosePopup("popup_map_upgrade");
        var seen = new List<Type>();
        // The state is noted on ten frames in a row, because a facility that flips between states
        // could look right on the last one alone.
        for (var i = 0; i < 10; i++)
        {
            Frames(1);
            seen.Add(security.GetFSM().GetCurrentState()!.GetType());
        }

        Assert.All(seen, state => Assert.Equal(typeof(FacilityLocked), state));
    }

    [Fact]
    public void A_tap_on_an_owned_facility_whose_next_rank_is_out_of_reach_asks_for_its_details_and_keeps_its_state()
    {
        var checkin = Facility(Checkin);
        // The case exists only while the next rank cannot be bought. Otherwise the test ends here
        // without checking anything.
        if (checkin.isUpgradeable()) return;
        var before = checkin.GetFSM().GetCurrentState();
        checkin.view!.OnClickView();

        Assert.False(checkin.isSelected);
        Assert.Same(before, checkin.GetFSM().GetCurrentState());
        // The payload carries the airport's own controller, not the map's, and being the only
        // entry it shows that no selection message went out.
        Assert.Same(game.Airport.GetFacilityController(Checkin), Assert.Single(clicks).GetValue<FacilityController?>(FacilityMapController.PARAM_FACILITY_CONTROLLER, null));
    }

    [Fact]
    public void Hiding_the_map_rests_a_locked_facility_and_showing_it_brings_back_the_locked_look()
    {
        var security = Facility(Security);
        map.mapVisible = false;
        // Visibility is a plain flag that the facility reads as frames run, so a frame must pass
        // before the state follows it.
        Frames(1);
        Assert.IsType<FacilityOnBackState>(security.GetFSM().GetCurrentState());
        Assert.False(security.view!.ArrowIcon!.SceneObject.ActiveSelf);

        map.mapVisible = true;
        Frames(1);
        Assert.IsType<FacilityLocked>(security.GetFSM().GetCurrentState());
        Assert.True(security.view.ArrowIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_map_filter_hides_and_shows_the_arrows_of_locked_facilities()
    {
        var security = Facility(Security);
        Messenger.DispatchWithNamedParameters(FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED, FacilityMapController.PARAM_TOOGLE_MAP_SHOW_FACILITY, false);
        // No frame is run in between: the filter must act while the message is being dispatched.
        Assert.False(security.view!.ArrowIcon!.SceneObject.ActiveSelf);
        Messenger.DispatchWithNamedParameters(FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED, FacilityMapController.PARAM_TOOGLE_MAP_SHOW_FACILITY, true);
        Assert.True(security.view.ArrowIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_consumed_facility_hides_its_views_once()
    {
        var security = Facility(Security);
        // The message carries a fresh controller over the same model, so the view must be matched
        // by what the controller stands for and not by the object itself.
        Messenger.DispatchWithNamedParameters(FacilityMapController.MESSAGE_FACILITY_CONSUMED, FacilityController.PARAM_FACILITY_CONTROLLER, new FacilityController(security.facilityModel));
        Frames(1);
        Assert.False(security.view!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Figures_by_rank_fall_back_to_the_first_row_past_the_last()
    {
        var security = Facility(Security);
        var rows = security.facilityModel.ranks;
        // The row count is one past the last index. Cycle time and output then fall back to row 0,
        // as they do for -1, while the level limit gives 0 instead.
        Assert.Equal(rows[0].cycleDuration, security.GetCycleDurationByRank(rows.Count));
        Assert.Equal(0, security.GetRankMaxLevel(rows.Count));
        Assert.Equal(rows[0].apparentOutputMultiplier, security.GetOutputByRank(-1));
        Assert.Equal(0, security.GetOutputPerHour(0));
    }

    [Fact]
    public void Static_data_with_an_initial_level_past_the_rows_or_a_row_short_of_templates_is_logged_and_kept_drawable()
    {
        // The round trip through JSON makes a separate copy, so breaking it leaves the shipped
        // model untouched for the map's own facility.
        var model = JsonSerializer.DeserializeObject<FacilityModel>(JsonSerializer.SerializeObject(Facility(Security).facilityModel))!;
        model.id = "broken@1_regional";
        // Three past the row count is cut back to the last row: with 5 rows, 8 becomes 4.
        model.initialLevel = model.ranks.Count + 3;
        model.ranks[0].templateReference = [model.ranks[0].templateReference[0], model.ranks[0].templateReference[0]];
        var sink = new MemoryLogSink();
        using (Log.BeginScope(sink))
        {
            var views = new List<CosmeticMapView> { map.CreateItemView("broken", null), map.CreateItemView("broken", null) };
            // Both the constructor and the view update run inside the log scope, since the two
            // expected errors may come from either.
            var controller = new FacilityMapController(model, views, map);
            Assert.Equal(model.ranks.Count - 1, controller.CurrentLevel);
            controller.UpdateViewByCurrentLevel(false);
        }

        Assert.True(sink.Contains("[FacilityMapController] broken@1_regional has no rank row", LogLevel.Error));
        Assert.True(sink.Contains("templates for 2 views", LogLevel.Error));
    }

    [Theory]
    [InlineData(MapItemState.Start)]
    [InlineData(MapItemState.End)]
    [InlineData(MapItemState.Reset)]
    public void A_state_a_facility_lacks_is_logged_and_yields_none(MapItemState state)
    {
        var sink = new MemoryLogSink();
        // A missing state gives null and an error line, not an exception, so a caller has to cope
        // with null.
        using (Log.BeginScope(sink)) Assert.Null(Facility(Security).CreateOrGetStateInstance(state));
        Assert.True(sink.Contains("---------- state: " + state + "  doesn't exist", LogLevel.Error));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Output_of_a_facility_flies_up_as_coins_only_while_the_map_shows(bool mapVisible, bool coins)
    {
        map.mapVisible = mapVisible;
        game.AutomateCheckIn();
        var desks = Facility(Checkin);
        var produced = 0;
        // Counts production separately. Without it the hidden-map case would pass even if the
        // desks had made nothing.
        desks.facilityController!.onOutputProduced += (_, _) => produced++;

        // One cycle of the airport clock's production step.
        desks.facilityController.Update(desks.facilityController.cycleDuration + 0.01, true);
        // Read before another frame runs, so the coins must take off within the production step
        // itself.
        var flew = desks.views.OfType<FacilityMapView>().Any(v => v.coinsInFlight > 0);
        var landed = game.Game.Host.RunUntil(() => desks.views.OfType<FacilityMapView>().All(v => v.coinsInFlight == 0), 120);

        Assert.True(produced > 0, "the desks never produced");
        Assert.Equal(coins, flew);
        Assert.True(landed, "the coins never went");
        // Shows that the type filter above skipped no view, so the landing check covered them all.
        Assert.All(desks.views, v => Assert.IsType<FacilityMapView>(v));
    }
    /// <summary>
    /// Finds the coins by child name and includes inactive ones, so landed coins waiting for reuse
    /// are counted too.
    /// </summary>
    private static List<Image> Coins(FacilityMapView view) =>
        view.SceneObject.Children.Where(c => c.Name == "Cash Coin").Select(c => c.GetComponent<Image>()!).ToList();

    /// <summary>One flight, frame by frame until it lands: the shown coins' places, colours, pictures and sizes.</summary>
    private List<string> Flight(FacilityMapView view)
    {
        view.PlayAnimationCashAnimation(true);
        var trace = new List<string>();
        // The limit of 200 frames ends the loop if a coin never lands. A flight that does not take
        // off gives an empty trace.
        for (var frame = 0; frame < 200 && view.coinsInFlight > 0; frame++)
        {
            // Sorting makes the trace independent of the order of the coins among the children.
            // The picture's hash code only serves to compare pictures within one run.
            trace.Add(string.Join(" ; ", Coins(view).Where(c => c.SceneObject.ActiveSelf)
                .Select(c => $"{((RectTransform)c.Transform).AnchoredPosition} {c.Color} {c.Sprite?.GetHashCode()} {((RectTransform)c.Transform).SizeDelta}").Order()));
            Frames(1);
        }
        return trace;
    }

    [Fact]
    public void A_later_flight_flies_the_landed_coins_along_the_path_and_look_of_the_first()
    {
        var view = (FacilityMapView)Facility(Checkin).views[0];
        view.coinsPerFlow = 3;

        var first = Flight(view);
        // Taken between the flights, so that the comparison below can tell reused coins from new
        // ones.
        var madeForFirst = Coins(view);
        var second = Flight(view);

        Assert.Equal(0, view.coinsInFlight);
        Assert.False(view.cashFlowPlaying);
        // The first flight's coins were new; the second's are the same objects taken again.
        Assert.Equal(3, madeForFirst.Count);
        Assert.Equal(madeForFirst, Coins(view));
        Assert.All(madeForFirst, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(first, second);
        // The path itself: the first coin alone at its start, all three in the air at some frame, then gone.
        Assert.Single(first[0].Split(" ; "));
        Assert.Contains(first, f => f.Split(" ; ").Length == 3);
        // At 60 frames a second the flight must last at least as long as one coin's time in the
        // air. 200 is the limit set in Flight.
        Assert.InRange(first.Count, (int)(FacilityMapView.CoinFlightSeconds * 60), 200);
    }

    [Fact]
    public void A_facilitys_first_coin_flight_after_the_map_was_built_allocates_nothing()
    {
        var checkin = (FacilityMapView)Facility(Checkin).views[0];
        var others = map.facilityControllers.OfType<FacilityMapController>()
            .SelectMany(c => c.views.OfType<FacilityMapView>())
            .Where(v => v != checkin && v.SceneObject.ActiveInHierarchy)
            .ToList();
        // The measured callback takes a new view from a queue on each run, and an empty queue
        // would throw.
        Assert.True(others.Count >= 3, $"only {others.Count} other facility views on the map");
        // The game's own first seconds allocate as its screens start; the flights are measured once it is quiet.
        Frames(60 * 8);
        Assert.True(game.Game.RunUntilBackendQuiet(), "the game's studio calls did not settle");
        // One flight readies the code the others run; each measured flight is that view's first.
        FlyOnce(checkin);
        // Made with the map, before its art, the coins still fly over the art, as coins made at the flight did.
        var art = checkin.CurrentImage;
        Assert.NotNull(art);
        Assert.All(Coins(checkin), c => Assert.True(c.SceneObject.SiblingIndex > art.SiblingIndex, "a coin under the art"));
        var unflown = new Queue<FacilityMapView>(others);
        var flew = 0;

        var allocated = TestSupport.SteadyAllocations.Fewest(() =>
        {
            var view = unflown.Dequeue();
            view.PlayAnimationCashAnimation(true);
            // A flight without coins would allocate nothing and pass, so at least one must really
            // take off.
            if (view.coinsInFlight > 0) flew++;
            for (var frame = 0; frame < 200 && view.coinsInFlight > 0; frame++) Frames(1);
        });

        Assert.Equal(0, allocated);
        Assert.True(flew > 0, "no measured flight took off");
        Assert.All(others, v => Assert.Equal(0, v.coinsInFlight));
    }

    private void FlyOnce(FacilityMapView view)
    {
        view.PlayAnimationCashAnimation(true);
        // Fails when the coins do not land within 200 frames, where Flight would just stop
        // recording.
        Assert.True(game.Game.Host.RunUntil(() => view.coinsInFlight == 0, 200), "the coins never landed");
    }

    [Fact]
    public void Coins_in_the_air_land_at_once_when_the_map_item_is_hidden_and_fly_again_when_shown()
    {
        var view = (FacilityMapView)Facility(Checkin).views[0];
        var whole = Flight(view);
        view.PlayAnimationCashAnimation(true);
        // Ten frames in, the coins are still under way, which the next check confirms before the
        // view is hidden.
        Frames(10);
        Assert.True(view.coinsInFlight > 0);

        view.SceneObject.SetActive(false);
        // No frame has run since the view was hidden, so hiding must itself land the coins.
        Assert.Equal(0, view.coinsInFlight);
        Assert.All(Coins(view), c => Assert.False(c.SceneObject.ActiveSelf));

        // While the view is hidden a flight must not start, or coins would be counted as flying
        // with nothing to show.
        view.PlayAnimationCashAnimation(true);
        Assert.Equal(0, view.coinsInFlight);

        view.SceneObject.SetActive(true);
        // Shown again, a flight is whole: the same path and look as one flown before the map item was hidden.
        Assert.NotEmpty(whole);
        Assert.Equal(whole, Flight(view));
        // The interrupted flight left no extra coins behind: the same set serves all flights.
        Assert.Equal(view.coinsPerFlow, Coins(view).Count);
    }
}
