/*
 * Runs the real hangar view inside a started game and checks which cards it makes, how it sorts
 * them and what each card reports or opens. Hangar builds a view with its card filling not yet
 * asked for, Filled also starts the filling and runs frames until it ends, and Card then picks one
 * card by aircraft, rank and premium flag. Most tests change the airport's model before calling
 * Filled, so that the cards are made from the changed data. The game, the UI recorder and the
 * canvas are shared by the helpers and torn down in Dispose.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// The hangar at the home airport, whose player owns the Island Hopper at rank 0: the variants it lists and
/// their order, the cards made a few per frame, the two sortings, each card's owned, locked and new state,
/// what a tap on a card opens, and the event badge asked only of a catalogued event airport.
/// </summary>
public sealed class HangarCollectionTests : IDisposable
{
    private const string Islander = "islander";
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    private readonly SceneObject canvas = UIObject.Create("Hangar Test Canvas");

    public HangarCollectionTests()
    {
        // Several taps end in the slide-up overlay, which is built from this template, so it is
        // registered before a test opens anything.
        AircraftSlideUpTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        // A frame follows the destruction so that the teardown it sets off runs while the recorder
        // and the game still exist. The game goes last because the other two work on its host.
        EngineObject.Destroy(canvas);
        game.Game.Host.RunFrame();
        ui.Dispose();
        game.Dispose();
    }

    private AirportModel Airport => game.Airport.model!;

    /// <summary>
    /// First throws on an unknown id, so a mistyped aircraft fails here and not as a null further
    /// on.
    /// </summary>
    private AircraftModel Model(string id) => Airport.aircraftModels!.First(a => a.id == id);

    private HangarCollectionView Hangar()
    {
        // One frame passes before the view is handed out. The cards are left to the caller, which
        // lets a test stock the pool before InstantiateCollection runs.
        var view = HangarTemplate.Build(canvas, 0f, 0f, out _);
        game.Game.Host.RunFrame();
        return view;
    }

    private HangarCollectionView Filled()
    {
        var view = Hangar();
        view.InstantiateCollection();
        // At six new cards a frame, 60 frames leave room for about 360 cards, so running out of
        // them means the filling is stuck.
        Assert.True(game.Game.Host.RunUntil(() => !view.isInstantiating, 60), "the hangar never finished its cards");
        return view;
    }

    /// <summary>
    /// All three values are needed, since one aircraft has a card per rank and often a premium twin
    /// at the same rank. First throws when no such card is listed.
    /// </summary>
    private static HangarCollectionEntryView Card(HangarCollectionView view, string id, int rank, bool premium) =>
        view.entryViews.First(e => e.aircraftModel?.id == id && e.variantModel.rank == rank && e.variantModel.isPremium == premium);

    [Fact]
    public void Every_visible_route_lists_each_rank_from_the_lowest_with_its_notable_premium_twin()
    {
        var islander = Model(Islander);
        // A premium twin no different from its normal variant is not a card of its own.
        islander.ranks[1].premiumVariant = islander.ranks[1].normalVariant with { isPremium = true };

        var shown = HangarCollectionView.GetAircraftToShow().Where(p => p.model == islander).Select(p => (p.variant.rank, p.variant.isPremium)).ToList();

        // Rank 1 has a single entry because its twin was made equal to the normal variant above;
        // the other four ranks give a normal and a premium entry, nine in all. The comparison
        // covers the order as well as the content.
        Assert.Equal([(0, false), (0, true), (1, false), (2, false), (2, true), (3, false), (3, true), (4, false), (4, true)], shown);
    }

    [Theory]
    // visibility, owned → listed
    [InlineData(Visibility.visible, false, true)]
    [InlineData(Visibility.whenEventActive, false, true)] // whether or not an event runs
    [InlineData(Visibility.ownedOnly, false, false)]
    [InlineData(Visibility.ownedOnly, true, true)]
    [InlineData(Visibility.hideEverywhere, true, false)]
    public void Visibility_decides_which_routes_are_listed(Visibility visibility, bool owned, bool listed)
    {
        var commuter = Model("commuter");
        commuter.visibility = visibility;
        // Owning takes a real purchase: the first rank's conditions are replaced by a group that
        // holds, and the cash covers the price. The assert stops the row if the purchase fails, so
        // a wrong listing is not mistaken for a missing aircraft.
        if (owned)
        {
            commuter.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
            GameState.current.AddCurrency(AirportCurrency.cash, 1e6);
            Assert.True(game.Airport.OpenAircraft(commuter));
        }

        Assert.Equal(listed, HangarCollectionView.GetAircraftToShow().Any(p => p.model == commuter));
    }

    /// <summary>
    /// The number is padded and never cut: 7 gains two zeros, while 1234 keeps all four digits.
    /// </summary>
    [Theory]
    [InlineData(7, "007")]
    [InlineData(0, "000")]
    [InlineData(48, "048")]
    [InlineData(1234, "1234")]
    public void Collection_numbers_show_at_least_three_digits(int number, string shown) =>
        Assert.Equal(shown, HangarCollectionEntryView.FormatNumber(number));

    [Fact]
    public void Cards_are_made_six_new_a_frame_while_reused_ones_cost_nothing_and_sorting_waits_for_them()
    {
        var view = Hangar();
        var total = HangarCollectionView.GetAircraftToShow().Count();
        // Four cards already wait in the pool.
        for (var i = 0; i < 4; i++) view.entryPool!.Push(view.entryPool.InstantiatePoolableObject());

        // The first batch is made inside this call, which is why the loop below can read ten cards
        // before it has run a single frame.
        view.InstantiateCollection();
        var perFrame = new List<int>();
        var made = new List<int>();
        // Each pass reads the counts before running the next frame, so the batch that ends the
        // filling is not recorded. With 30 cards the readings would be 10, 16, 22 and 28, and the
        // last two cards would show only in the total. The limit of 40 readings keeps a stuck view
        // from looping forever.
        while (view.isInstantiating && perFrame.Count < 40)
        {
            perFrame.Add(view.entryViews.Count);
            made.Add(view.madeCards);
            // Asked for in every pass, the next sorting must be refused each time while cards are
            // still being made.
            view.AdvanceSorting();
            Assert.Equal(HangarCollectionView.Sorting.number, view.sorting);
            game.Game.Host.RunFrame();
        }

        Assert.Equal(total, view.entryViews.Count);
        // The first frame takes the 4 waiting cards and makes 6; every later frame makes 6 more.
        Assert.Equal(10, perFrame[0]);
        Assert.Equal(6, made[0]);
        Assert.All(perFrame.Zip(perFrame.Skip(1)), pair => Assert.Equal(HangarCollectionView.NewCardsPerFrame, pair.Second - pair.First));
        // The four pooled cards were made by the test through the pool, so the view's own count
        // leaves them out.
        Assert.Equal(total - 4, view.madeCards);
    }

    [Fact]
    public void Sorting_by_route_groups_the_cards_under_headers_and_back_by_number_puts_them_in_one_list()
    {
        var view = Filled();
        // Copied before any sorting, so that the last check can tell that the very same cards came
        // back.
        var catalogue = view.entryViews.ToList();

        view.AdvanceSorting();
        Assert.Equal(HangarCollectionView.Sorting.route, view.sorting);
        // Routes shown only when owned are left out of the expectation, because the game starts
        // with just the islander owned.
        var shownRoutes = Airport.aircraftModels!.Where(a => a.visibility is Visibility.visible or Visibility.whenEventActive).ToList();
        Assert.Equal(shownRoutes, view.routeViews.Select(r => r.aircraftModel));
        foreach (var header in view.routeViews)
        {
            // Read from the container's children and not from the view's list, so this checks
            // where the cards were really placed and in which order.
            var cards = header.aircraftContainer!.SceneObject.Select(c => c.GetComponent<HangarCollectionEntryView>()).ToList();
            Assert.All(cards, c => Assert.Same(header.aircraftModel, c!.aircraftModel));
            Assert.Equal(cards.OrderBy(c => c!.variantModel.collectionNumber), cards);
        }

        // The second step wraps round from route to number: the headers must be gone and their
        // cards moved back into the common container, not made anew.
        view.AdvanceSorting();
        Assert.Empty(view.routeViews);
        var list = view.collectionEntryContainer!.SceneObject.Select(c => c.GetComponent<HangarCollectionEntryView>()).ToList();
        Assert.Equal(catalogue.OrderBy(c => c.variantModel.collectionNumber), list);
        Assert.Equal("BY NUMBER", view.sortingLabel!.Text);
    }

    [Fact]
    public void An_owned_hidden_route_still_gets_a_header_with_no_cards_when_sorted_by_route()
    {
        var commuter = Model("commuter");
        commuter.ranks[0].conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        GameState.current.AddCurrency(AirportCurrency.cash, 1e6);
        Assert.True(game.Airport.OpenAircraft(commuter));
        commuter.visibility = Visibility.hideEverywhere;
        var view = Filled();

        // Headers and cards follow different rules. Owning the route is enough for a header, while
        // the list the cards come from leaves out a route hidden everywhere even when it is owned.
        view.SetSorting(HangarCollectionView.Sorting.route);

        var header = view.routeViews.Single(r => r.aircraftModel == commuter);
        Assert.Empty(header.aircraftContainer!.SceneObject);
    }

    [Fact]
    public void Cards_show_what_is_owned_locked_and_new_and_follow_a_purchase()
    {
        var view = Filled();
        var owned = Card(view, Islander, 0, false);
        var premium = Card(view, Islander, 0, true);
        var nextRank = Card(view, Islander, 1, false);
        var commuter = Card(view, "commuter", 0, false);

        Assert.True(owned.isOwned);
        Assert.True(owned.isNew); // the rank just granted is not seen yet
        Assert.Equal(owned.newNumberColor, owned.numberLabel!.Color);
        Assert.All(owned.ownedRoots, r => Assert.True(r.ActiveSelf));
        Assert.False(premium.isOwned);
        Assert.True(nextRank.isLocked); // the next rank's conditions do not hold yet
        Assert.True(commuter.isLocked);
        // Only the owned count before the slash is checked, so adding aircraft to the content does
        // not break this.
        Assert.StartsWith("1/", view.ownedLabel!.Text);

        // The conditions are swapped directly on the model, so the card is told to read them
        // again. The purchase that follows needs no such call: one frame later the card and the
        // owned label have changed by themselves.
        var row = Model("commuter").ranks[0];
        row.conditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        commuter.RefreshOwnedState();
        Assert.False(commuter.isLocked);
        GameState.current.AddCurrency(AirportCurrency.cash, 1e6);
        Assert.True(game.Airport.OpenAircraft(Model("commuter")));
        game.Game.Host.RunFrame();

        Assert.True(commuter.isOwned);
        Assert.All(commuter.unownedRoots, r => Assert.False(r.ActiveSelf));
        Assert.StartsWith("2/", view.ownedLabel!.Text);
    }

    [Theory]
    // aircraft, rank, premium, the rank's conditions forced → what the tap opens
    [InlineData(Islander, 0, false, null, UIConstants.popup_aircraft_popup)]           // owned: its details
    [InlineData(Islander, 1, false, true, UIConstants.popup_aircraft_upgrade_preview)] // the next rank, its gate open: the preview
    [InlineData(Islander, 1, false, false, UIConstants.overlay_aircraft_slideup)]      // gated: how to get it
    [InlineData(Islander, 2, false, true, UIConstants.overlay_aircraft_slideup)]       // two ranks up
    [InlineData("commuter", 0, false, true, UIConstants.overlay_aircraft_slideup)]     // a first rank is bought from its slide-up
    [InlineData("seaplane", 0, false, null, "popup_shop_confirmation")]      // sold in the shop: its offer at once
    [InlineData("seaplane", 1, true, null, UIConstants.overlay_aircraft_slideup)]      // sold nowhere
    public void A_tap_on_a_card_opens_its_details_gets_it_in_one_step_or_slides_up_how(string id, int rank, bool premium, bool? conditions, string opens)
    {
        // A null leaves the rank's own conditions in place; true or false replaces them with a
        // group of that fixed result. This comes before Filled so that the card is made with the
        // result already set.
        if (conditions is { } met) Model(id).ranks[rank].conditions = ConditionGroup.ConstructEmptyConditionGroup(met);
        var view = Filled();
        var card = Card(view, id, rank, premium);
        // Remembering the count makes the check look at the first thing opened by the tap and skip
        // whatever was opened earlier. If nothing opens, the failure reads "nothing".
        var before = ui.Opened.Count;

        if (card.isOwned) card.OpenInCollectionPopup();
        else card.ShowAcquisitionMethod();
        game.Game.Host.RunFrames(5);

        // The shop item's data names which confirmation popup it opens.
        Assert.StartsWith(opens, ui.OpenedIDs.Skip(before).FirstOrDefault() ?? "nothing");
        // The slide-up has to be told which variant and rank it is about. The variant is compared
        // by equality, but the rank must be the very object held by the airport's model.
        if (opens == UIConstants.overlay_aircraft_slideup)
        {
            var args = ui.ArgumentsOf(opens);
            Assert.Equal(card.variantModel, args.GetValue(AircraftSlideUpOverlay.ARG_AIRCRAFT_VARIANT, default(AircraftVariantModel)));
            Assert.Same(Model(id).ranks[rank], args.GetValue<AircraftRankModel?>(AircraftSlideUpOverlay.ARG_AIRCRAFT_RANK_MODEL, null));
        }
    }

    [Fact]
    public void A_bought_upgrade_opens_the_collection_on_its_aircraft_and_turns_the_card_owned()
    {
        var view = Filled();
        var card = Card(view, Islander, 1, false);
        var controller = game.Airport.aircrafts.GetGeneratorController(Islander)!;
        // The rank is raised directly on the generator, with no purchase, so that the closing
        // callback below finds the upgrade already in place.
        controller.rawRank = 1;

        // Called by hand with true, as after a preview that ended in an upgrade. No frame is run
        // before the checks, so the popup request and the card's new state must not wait for one.
        card.OnAircraftUpgradePreviewClosed(true);

        Assert.Contains(UIConstants.popup_aircraft_collection, ui.OpenedIDs);
        Assert.Same(Model(Islander), ui.ArgumentsOf(UIConstants.popup_aircraft_collection).GetValue<AircraftModel?>(AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL, null));
        Assert.True(card.isOwned);
    }

    [Theory]
    // the aircraft's event tag → the bundle the badge's icon is asked of (none: nothing is loaded)
    [InlineData(null, null)]
    [InlineData("lte_nowhere", null)]      // not an airport the catalogue lists
    [InlineData("lte_../../secrets", null)] // not a plain name
    public void The_event_badge_asks_only_a_catalogued_event_airport_for_its_icon(string? tag, string? bundle)
    {
        if (tag is not null) Model("commuter").tags.Add(tag);
        var view = Filled();
        var card = Card(view, "commuter", 0, false);

        Assert.Equal(bundle, card.requestedEventBundle);
        Assert.False(card.eventBadgeRoot!.ActiveSelf);
        // The tag is still read as an event airport that keeps its text, so it is not the reading
        // of the tag that holds the icon request back.
        if (tag is not null) Assert.Equal(tag, HangarCollectionEntryView.GetEventAirportForAircraft(Model("commuter"))?.originalString);
    }

    [Theory]
    // the rank's airport-rank requirement (none: no such requirement) → the tooltip's rank
    [InlineData("4", "Reach airport rank 5")]
    [InlineData(null, null)]
    public void A_rank_gate_reads_as_the_airport_rank_to_reach(string? rhs, string? text)
    {
        var row = Model("commuter").ranks[0];
        // The tooltip takes its rank from these condition definitions. The stored rank counts from
        // zero and the text from one, so "4" reads as rank 5; with no definitions there is no text
        // at all.
        row.conditionInits = rhs is null ? [] : [new AircraftConditionModel { lhsType = HangarCollectionEntryView.AIRPORT_RANK_LHS, rhsArguments = rhs }];
        var view = Filled();

        Assert.Equal(text, Card(view, "commuter", 0, false).CreateGetTooltipTextFromRankUp());
    }

    [Fact]
    public void Closing_the_hangar_gives_every_card_back_to_its_pool_without_complaint()
    {
        var view = Filled();
        // Sorting by route first puts the cards under headers, so the closing has to give back
        // both kinds of view.
        view.SetSorting(HangarCollectionView.Sorting.route);
        // The view's own list is emptied by the closing, so the cards are kept here to be looked
        // at afterwards.
        var cards = view.entryViews.ToList();
        using var log = new Engine.Diagnostics.LogCapture();

        EngineObject.Destroy(view.SceneObject);
        game.Game.Host.RunFrames(2);

        Assert.Empty(view.entryViews);
        Assert.Empty(view.routeViews);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Error);
        // A card given back no longer points to an aircraft, which is how its release shows here.
        Assert.All(cards, c => Assert.Null(c.aircraftModel));
    }
}
