/*
 * Opens the aircraft slide-up, the unlock reveal and the upgrade preview inside a whole running
 * game and checks what they show. Templates are registered first, since the overlays and popups
 * are spawned through UISystem by id with their arguments in a SmartDictionary. The tests then run
 * frames until the spawned entity reaches the awaited state, and only after that read its fields.
 * Conditions, prices and cash are changed on the live model and wallet, which the views read, and
 * a UIRecorder keeps the ids of what was opened and closed.
 */
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;
using Presentation = Orvia.Frontend.AircraftSlideUpOverlay.Presentation;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// The slide-up of an aircraft variant at the home airport, whose player owns the Islander at rank 0: which of
/// its states each variant gets, the buy button following the wallet, and what a purchase from it opens.
/// </summary>
public sealed class AircraftSlideUpTests : IDisposable, IMessageObserver
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    public AircraftSlideUpTests()
    {
        AircraftSlideUpTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    /// <summary>
    /// The recorder hangs on the game's host, so it is disposed before the game itself.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        ui.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// An id missing from the airport's data makes First throw, so a renamed aircraft fails the
    /// test at once.
    /// </summary>
    private AircraftModel Model(string id) => game.Airport.model!.aircraftModels!.First(a => a.id == id);

    /// <summary>
    /// The wallet takes a change and not a total, so the setter passes the difference: going from
    /// 10000 to 0 sends -10000. Reading and writing both concern the airport's cash.
    /// </summary>
    private static double Cash
    {
        get => GameState.current.GetCurrency(AirportCurrency.cash);
        set => GameState.current.wallet.Change(PlayingGame.Key(AirportCurrency.cash), value - GameState.current.GetCurrency(AirportCurrency.cash));
    }

    /// <summary>
    /// Spawning does not show the overlay at once, so up to 120 frames are run until it is visible.
    /// The entity is read only afterwards, when it exists and its opening movement is over.
    /// </summary>
    private AircraftSlideUpOverlay Open(AircraftModel model, int rank, bool premium)
    {
        var row = model.ranks[rank];
        var controller = UISystem.instance!.Spawn(UIConstants.overlay_aircraft_slideup, new SmartDictionary
        {
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_VARIANT] = premium ? row.premiumVariant : row.normalVariant,
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_RANK_MODEL] = row,
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_MODEL] = model,
        });
        Assert.NotNull(controller);
        Assert.True(game.Game.Host.RunUntil(() => controller!.state == UIEntityState.visible, 120), "the slide-up did not open");
        return (AircraftSlideUpOverlay)controller!.entity!;
    }

    /// <summary>How far the card runs on under its lowest shown part, in window units (world y grows upwards).</summary>
    private float EmptyBandAtBottom(AircraftSlideUpOverlay view)
    {
        // One frame lets the layout settle before anything is measured.
        game.Game.Host.RunFrame();
        var card = view.slidingContent!;
        // Only active children with a single anchor point count. A stretched child, such as a
        // background, follows the card's own size and would hide the empty band.
        var lowest = card.SceneObject.Where(c => c.ActiveSelf && c.RequireRectTransform() is { } r && r.AnchorMin == r.AnchorMax)
            .Min(c => c.RequireRectTransform().WorldRect.YMin);
        // With the lowest part ending at 40 and the card at 10 the band is 30. A negative result
        // means a part sticks out below the card, which the callers' lower bound of 0 rejects.
        return lowest - card.WorldRect.YMin;
    }

    /// <summary>The tallest empty band down the card between its shown parts, in window units.</summary>
    private static float LargestGapBetweenParts(AircraftSlideUpOverlay view)
    {
        // Sorted by upper edge from the top down, so one pass is enough to find the gaps. At least
        // one part must be shown, because the first span is read without a check.
        var spans = view.slidingContent!.SceneObject.Where(c => c.ActiveSelf && c.RequireRectTransform() is { } r && r.AnchorMin == r.AnchorMax)
            .Select(c => c.RequireRectTransform().WorldRect).OrderByDescending(r => r.YMax).ToList();
        var gap = 0f;
        var reached = spans[0].YMin;
        foreach (var span in spans.Skip(1))
        {
            gap = Math.Max(gap, reached - span.YMax);
            // Keeps the lowest point reached so far, because a tall part may run past a shorter
            // one that starts below its top. For parts 100 to 40, 90 to 80 and 30 to 10 the gap is
            // 40 - 30 = 10; taking the last part's lower edge instead would give 50.
            reached = Math.Min(reached, span.YMin);
        }
        return gap;
    }

    [Theory]
    // aircraft, rank, premium, the rank's conditions forced (null: as shipped) → state
    [InlineData("islander", 1, false, null, Presentation.lockedByRequirements)]     // owned 0 = 1 − 1
    [InlineData("islander", 1, false, true, Presentation.lockedByRequirements)]     // even when they hold: the upgrade is the route's
    [InlineData("islander", 2, false, true, Presentation.lockedByPreviousAircraft)] // two ranks up
    [InlineData("islander", 0, true, null, Presentation.lockedByRequirements)]      // a premium twin of the owned rank
    [InlineData("islander", 1, true, null, Presentation.lockedByPreviousAircraft)]
    [InlineData("commuter", 0, false, false, Presentation.lockedByRequirements)]    // not owned: −1 = 0 − 1
    [InlineData("commuter", 0, false, true, Presentation.regularBuyable)]
    [InlineData("commuter", 0, true, true, Presentation.lockedByPreviousAircraft)]  // a premium rank 0 is never bought here
    [InlineData("seaplane", 0, false, null, Presentation.unknown)]                  // the shop sells it, but not from here
    public void Each_variant_gets_the_state_its_ownership_and_conditions_give(string aircraft, int rank, bool premium, bool? conditions, Presentation expected)
    {
        var model = Model(aircraft);
        // A null leaves the conditions from the game's data in place, while true or false replaces
        // them with an empty group of that fixed result.
        if (conditions is { } met) model.ranks[rank].conditions = ConditionGroup.ConstructEmptyConditionGroup(met);

        var view = Open(model, rank, premium);

        Assert.Equal(expected, view.presentation);
        // Among the expected states of this test, both locked ones and unknown count as locked
        // here, so the unknown case also has to show the locked objects.
        var locked = expected is not (Presentation.regularBuyable or Presentation.playableEvent or Presentation.notPlayableEvent);
        Assert.All(view.lockedObjects, o => Assert.Equal(locked, o.ActiveSelf));
        Assert.Equal(expected == Presentation.regularBuyable, view.acquireButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(expected == Presentation.lockedByRequirements, view.requirementsRoot!.ActiveSelf);
        // Narrower than the locked flag above: the picture is dimmed for the two locked states but
        // not for unknown.
        Assert.Equal(expected is Presentation.lockedByPreviousAircraft or Presentation.lockedByRequirements ? view.lockedOverlayAmount : 0f, view.pictureOverlayAmount);
        Assert.False(string.IsNullOrWhiteSpace(view.acquisitionLabel!.Text));
        // A text that still holds the key's prefix would mean that the key was shown instead of
        // its translation.
        Assert.DoesNotContain("aircraft_slide_up/", view.acquisitionLabel.Text);
        // The half unit above the margin allows for rounding in the layout.
        Assert.InRange(EmptyBandAtBottom(view), 0f, view.contentBottomMargin + 0.5f);
        // A hidden requirements bar leaves no hole: the button moves up into its place.
        Assert.InRange(LargestGapBetweenParts(view), 0f, 30f);
        // Everything below concerns the resting button, which the buyable state does not show.
        if (!locked) return;
        // The acquire button's place holds the resting button: what blocks the variant and the rank's price, if any.
        Assert.True(view.lockedButton!.SceneObject.ActiveInHierarchy, "the locked state left the button's place empty");
        Assert.False(string.IsNullOrWhiteSpace(view.lockedCtaLabel!.Text));
        Assert.DoesNotContain("aircraft_slide_up/", view.lockedCtaLabel.Text);
        // The resting button can be pressed only when requirements block the variant. For a
        // missing earlier aircraft, or in the unknown state, it is visible but dead.
        Assert.Equal(expected == Presentation.lockedByRequirements, view.lockedButton.Interactable);
        var price = model.ranks[rank].cost;
        // A rank may have no price, and then the cost view has to be hidden instead of showing a
        // zero.
        Assert.Equal(price is not null, view.lockedCostView!.SceneObject.ActiveSelf);
        if (price is not null) Assert.Equal(price.currencyAmount, view.lockedCostView.currencyAmount);
    }

    [Fact]
    public void The_requirements_bar_counts_the_conditions_that_hold()
    {
        var model = Model("commuter");
        // Two of the four conditions hold, and they stand first and last, so the bar must count
        // them all and not stop at the first that fails.
        model.ranks[0].conditions = new ConditionGroup([ConditionGroup.ConstructEmptyConditionGroup(true), ConditionGroup.ConstructEmptyConditionGroup(false),
            ConditionGroup.ConstructEmptyConditionGroup(false), ConditionGroup.ConstructEmptyConditionGroup(true)], ConditionGroup.Operation.and);

        var view = Open(model, 0, false);
        // The fill's width is measured below, and the layout needs a frame to give it one.
        game.Game.Host.RunFrame();

        Assert.Equal((2, 4), view.requirementsProgress);
        Assert.Equal("2/4", view.requirementsProgressLabel!.Text);
        var track = view.requiresmentsProgressFill!.SceneObject.Parent!.RequireRectTransform().Rect.Width;
        // Half of the conditions means half of the track's width, compared to one decimal place.
        Assert.Equal(track / 2f, view.requiresmentsProgressFill.Rect.Width, 1);
    }

    [Fact]
    public void A_playable_aircraft_of_an_event_that_is_not_running_names_the_event_and_offers_nothing()
    {
        var model = Model("commuter");
        // The tag equals the airport id in the joined event's data, and that match is what ties
        // the aircraft to the event. The event has no dates, and the slide-up treats it as not
        // running.
        model.tags.Add("lte_island");
        GameState.current.participatingEvents["e1"] = new EventObject { EventID = "e1", EventData = """{"airportID":"lte_island"}""" };

        var view = Open(model, 0, false);

        Assert.Equal(Presentation.notPlayableEvent, view.presentation);
        Assert.False(view.acquireButton!.SceneObject.ActiveSelf);
        // The text must carry the event's display name, not the tag that was used to find it.
        Assert.Contains("Palm Island", view.acquisitionLabel!.Text);
        // With no button to show, the card ends under the text rather than keeping the button's empty place.
        Assert.InRange(EmptyBandAtBottom(view), 0f, view.contentBottomMargin + 0.5f);
    }

    /// <summary>
    /// Both spellings have to lead to the same wallet entry. 9999 is one short of the price and
    /// 10000 exactly meets it, so having just enough counts as enough.
    /// </summary>
    [Theory]
    // The rank's price as the data spells its currency: under the airport's key, or bare.
    [InlineData("cash@1_regional")]
    [InlineData("cash")]
    public void The_buy_button_follows_the_airports_cash_whichever_way_the_price_names_it(string currency)
    {
        var model = Model("commuter");
        model.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        model.ranks[0].cost = new SingleCurrencyCost(currency, 10000);
        Cash = 9999;

        var view = Open(model, 0, false);
        game.Game.Host.RunFrame();
        Assert.False(view.acquireButton!.Interactable);

        Cash = 10000;
        // The button is brought up to date as frames run, so each change of cash needs one before
        // the button is read.
        game.Game.Host.RunFrame();
        Assert.True(view.acquireButton.Interactable);

        // Goes back down as well, so a button that was once enabled must not stay enabled.
        Cash = 0;
        game.Game.Host.RunFrame();
        Assert.False(view.acquireButton.Interactable);
    }

    [Theory]
    // cash → bought, the popup that follows
    [InlineData(10000, true, UIConstants.popup_aircraft_unlocked)]
    [InlineData(9999, false, OrviaShopController.POPUP_YES_NO)]
    public void Buying_from_the_slide_up_reveals_the_aircraft_or_asks_to_buy_more(double cash, bool bought, string follows)
    {
        // The price is the one in the game's data, unlike in the test above. The two amounts lie
        // on either side of it, so a new price for the commuter means new numbers in the rows.
        var model = Model("commuter");
        model.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        Cash = cash;
        var view = Open(model, 0, false);

        // The press as it lands, whatever the button showed a frame before.
        view.Acquire();
        // Enough frames for the slide-up to close and for the following popup to open, both of
        // which are read from the recorder.
        game.Game.Host.RunFrames(30);

        // The controller exists only for an owned aircraft, so its presence is the proof of the
        // purchase.
        Assert.Equal(bought, game.Airport.aircrafts.GetGeneratorController(model.id) is not null);
        Assert.Contains(follows, ui.OpenedIDs);
        Assert.Equal(bought, ui.OpenedIDs.Contains(UIConstants.popup_aircraft_unlocked));
        // The slide-up closes in both cases, also when the cash falls short and the question popup
        // takes its place.
        Assert.Contains(ui.Closed, c => c.id == UIConstants.overlay_aircraft_slideup);
    }

    [Fact]
    public void The_back_key_slides_it_away()
    {
        var view = Open(Model("seaplane"), 0, false);

        // True tells the caller that the key press was used here. The closing itself takes frames,
        // so the recorder is read only after they have run.
        Assert.True(view.OnBackAction());
        game.Game.Host.RunFrames(40);

        Assert.Contains(ui.Closed, c => c.id == UIConstants.overlay_aircraft_slideup);
    }

    [Fact]
    public void The_empty_variant_leaves_it_unfilled()
    {
        var model = Model("commuter");
        // The variant argument is left out while rank and model are given, so the overlay must
        // open without an exception, keep the state none and leave the name empty. Open cannot be
        // used, as it passes a variant each time.
        var controller = UISystem.instance!.Spawn(UIConstants.overlay_aircraft_slideup, new SmartDictionary
        {
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_RANK_MODEL] = model.ranks[0],
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_MODEL] = model,
        });
        Assert.True(game.Game.Host.RunUntil(() => controller!.state == UIEntityState.visible, 120));

        var view = (AircraftSlideUpOverlay)controller!.entity!;
        Assert.Equal(Presentation.none, view.presentation);
        Assert.Equal("", view.aircraftNameLabel!.Text);
    }
}

/// <summary>The reveal of a bought aircraft deals out the crew its rank brings, as rank-up staff cards.</summary>
public sealed class AircraftUnlockedCrewTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    public AircraftUnlockedCrewTests()
    {
        // The popups of this class come from the screen's template set, which has to be registered
        // before the first spawn.
        AircraftScreenTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        ui.Dispose();
        game.Dispose();
    }

    [Theory]
    // aircraft, whether its crew is hired already → the crew cards dealt
    [InlineData("commuter", false, new[] { "crew_flight_attendant" })]
    [InlineData("commuter", true, new[] { "crew_flight_attendant" })] // owned crew are shown all the same
    [InlineData("islander", false, new string[0])]                    // nothing comes with its first rank
    public void The_reveal_deals_the_crew_of_the_aircrafts_rank(string id, bool hired, string[] crew)
    {
        var model = game.Airport.model!.aircraftModels!.First(a => a.id == id);
        // The player already owns the islander, so buying it is skipped. Any other aircraft gets
        // its conditions opened and exactly its price added first.
        if (id != "islander")
        {
            model.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
            GameState.current.AddCurrency(AirportCurrency.cash, model.ranks[0].cost!.currencyAmount);
            Assert.True(game.Airport.OpenAircraft(model));
        }
        // An entry in staffRanks marks the crew member as hired, here at rank 0. The expected
        // cards are the same with and without it.
        if (hired) game.Airport.staffRanks["crew_flight_attendant"] = 0;
        var controller = UISystem.instance!.Spawn(UIConstants.popup_aircraft_unlocked, new SmartDictionary
        {
            [AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER] = game.Airport.aircrafts.GetGeneratorController(model.id),
        });
        // The popup is awaited by its type and its revealed flag together, because the entity can
        // still be null in the first frames after the spawn.
        Assert.True(game.Game.Host.RunUntil(() => controller.entity is AircraftUnlockedPopup { revealed: true }, 120), "the aircraft was never revealed");
        // The cards are dealt over time after the reveal, so these frames let the last one appear
        // before the check that each is active.
        game.Game.Host.RunFrames(60);

        var popup = (AircraftUnlockedPopup)controller.entity!;
        var cards = popup.newCrewGrid!.Select(c => c.GetComponent<RankUpNewStaffView>()).ToList();
        // Compares ids and order together, so an extra card, a missing one or one without a worker
        // fails here. For the islander the grid has to be empty.
        Assert.Equal(crew, cards.Select(c => c!.workerModel?.id?.originalString));
        Assert.All(cards, c => Assert.True(c!.SceneObject.ActiveSelf, "a crew card was never dealt"));
    }

    [Fact]
    public void The_upgrade_preview_shows_the_cash_held_beside_the_next_ranks_price()
    {
        var model = game.Airport.model!.aircraftModels!.First(a => a.id == "commuter");
        model.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        GameState.current.AddCurrency(AirportCurrency.cash, model.ranks[0].cost!.currencyAmount);
        Assert.True(game.Airport.OpenAircraft(model));
        // Adds the difference to 678, which may be negative, so the cash ends there whatever the
        // purchase left over.
        GameState.current.AddCurrency(AirportCurrency.cash, 678 - GameState.current.GetCurrency(AirportCurrency.cash));

        var controller = UISystem.instance!.Spawn(UIConstants.popup_aircraft_upgrade_preview, new SmartDictionary
        {
            [AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER] = game.Airport.aircrafts.GetGeneratorController(model.id),
        });
        // Waiting for the next rank as well as the popup's type makes sure that it has been filled
        // and not merely created.
        Assert.True(game.Game.Host.RunUntil(() => controller.entity is AircraftUpgradePreviewPopup { nextRankModel: not null }, 60), "the preview never opened");
        game.Game.Host.RunFrames(2);

        // Only rows that are active in the hierarchy count, so the result also proves that no
        // other currency is shown beside the cash. A popup without a wallet gives an empty list,
        // which fails the comparison below instead of throwing.
        var shown = ((AircraftUpgradePreviewPopup)controller.entity!).wallet?.contextWalletData
            .Where(r => r.currencyObj is { ActiveInHierarchy: true })
            .Select(r => (r.airportCurrency, r.currencyObj!.GetComponentInChildren<Engine.UI.Label>()!.Text))
            .ToList() ?? [];
        Assert.Equal([(AirportCurrency.cash, "678")], shown);
    }
}
