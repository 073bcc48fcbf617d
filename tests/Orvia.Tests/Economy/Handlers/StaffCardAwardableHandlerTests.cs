/*
 * Covers staff cards from expansion to grant: how many cards are kept, when the surplus becomes
 * stars, which airport receives them, and how they are shown and merged. Expansion splits a card
 * into the card itself and a star payment, and writes the stars paid into the card's origin; the
 * grant then relies on that origin to avoid paying twice. Star conversion exists only in tests
 * that call AddGachaponSystem, so its absence is a case of its own. The worker models are put on
 * the airport after the fixture has started it.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

public class StaffCardAwardableHandlerTests : CardRewardFixture
{
    // Stars per surplus card by rarity: common 1, rare 5, epic 6, legendary 15, unique 30.
    private static readonly int[] StarConversion = [1, 5, 6, 15, 30];

    public StaffCardAwardableHandlerTests()
    {
        var model = Airport.model!;
        // Every rank of the pilot needs 6 cards together; "mystery" names no rarity.
        model.workerModels = new Dictionary<HashedString, WorkerModel>
        {
            ["pilot"] = Worker("pilot", "rare"),
            ["clerk"] = Worker("clerk", "common"),
            ["mystery"] = Worker("mystery", "mythic"),
        };
    }

    private AirportController airport => Airport;

    /// <summary>
    /// The three ranks cost 1, 2 and 3 cards. A member not yet owned can use 6 in all; one that
    /// owns rank 0 can use only 2 + 3 = 5 more.
    /// </summary>
    private static WorkerModel Worker(string id, string rarity) => new()
    {
        id = id,
        rarityID = rarity,
        nameLocalizationKey = "staff/" + id,
        ranks = [new WorkerRankModel { cardCost = 1 }, new WorkerRankModel { cardCost = 2 }, new WorkerRankModel { cardCost = 3 }],
    };

    /// <summary>
    /// A null origin marks a card that has not been expanded yet.
    /// </summary>
    private static Awardable Card(string component, double quantity = 1, string? origin = null) =>
        new("staffCard", quantity, origin, component);

    private double Cards(string id) => airport.staffCardWallet[id];

    [Fact]
    public void Surplus_cards_expand_into_stars_and_the_grant_counts_them_as_earned()
    {
        AddGachaponSystem(StarConversion);
        double earned = 0;
        // Counts only additions to the pilot's cards, so taking the surplus back out does not
        // lower the figure.
        airport.staffCardWallet.onCurrencyAdded += (_, key, delta) => { if (key == "pilot" && delta > 0) earned += delta; };

        var granted = ExpandAndGrant(Card("pilot", 10));

        // Of 10 cards 6 are usable; the other 4 at 5 stars each for a rare card make 20. The card
        // keeps its full quantity of 10, and its origin "20" tells the grant what was paid.
        Assert.Equal([("staffCard", "pilot", "20", 10.0), ("currency", "upgrade@test", null, 20.0)],
            granted.Select(i => (i.kind!.originalString, i.components![0], i.origin, i.quantity)));
        // All 10 cards are added and the 4 surplus ones removed, which is why 10 count as earned
        // while 6 remain.
        Assert.Equal(6, Cards("pilot"));
        Assert.Equal(10, earned);
        Assert.Equal(20, Wallet("upgrade@test"));
    }

    // Cards already held, cards given, star conversion present → origin of the expanded card and stars paid.
    [Theory]
    [InlineData(0, 3, true, "0", 0)]   // all usable
    [InlineData(5, 3, true, "15", 15)] // held cards own rank 0, so 3 surplus × 5
    [InlineData(5, 3, false, "0", 0)]  // no conversion to pay with
    public void The_expansion_converts_only_the_surplus_it_can_pay_for(int held, int given, bool conversion, string origin, double stars)
    {
        if (conversion) AddGachaponSystem(StarConversion);
        // The 5 held cards already cover the 2 + 3 that the remaining ranks cost, so every given
        // card is surplus.
        airport.staffCardWallet.Change("pilot", held);

        var expanded = Awarder.Expand(Card("pilot", given)).ToList();

        Assert.Equal(origin, expanded[0].origin);
        // The sum is 0 when the expansion yields no currency item at all.
        Assert.Equal(stars, expanded.Where(i => i.kind == "currency").Sum(i => i.quantity));
    }

    [Fact]
    public void Surplus_without_a_star_conversion_stays_as_cards()
    {
        airport.staffCardWallet.Change("pilot", 5);

        // No gachapon system is added here, so neither card has a rate; 5 + 3 pilot cards and all
        // 9 "mystery" cards stay in the wallet.
        ExpandAndGrant(Card("pilot", 3), Card("mystery", 9));

        Assert.Equal(8, Cards("pilot"));
        Assert.Equal(9, Cards("mystery"));
        Assert.Contains("[StaffCardAwardableHandler] No star conversion for the rare card \"pilot\": its 3 surplus cards are kept", Log.Messages(LogLevel.Error));
        Assert.Equal(0, Wallet("upgrade@test"));
    }

    [Fact]
    public void A_card_granted_without_expansion_pays_its_surplus_as_stars_there()
    {
        AddGachaponSystem(StarConversion);
        airport.staffCardWallet.Change("pilot", 5);

        // Skips Expand, so the card arrives with a null origin and the handler must settle the
        // surplus itself: 3 × 5 = 15 stars, and the wallet stays at 5 cards.
        Grant(Card("pilot", 3));

        Assert.Equal(5, Cards("pilot"));
        Assert.Equal(15, Wallet("upgrade@test"));
    }

    [Fact]
    public void An_expanded_card_is_not_expanded_again()
    {
        // Any origin, even "0" for no stars paid, marks the card as expanded. Expanding it again
        // could pay the same surplus twice.
        var expanded = Card("pilot", 3, origin: "0");

        Assert.Equal([expanded], Awarder.Expand(expanded).ToList());
    }

    [Fact]
    public void The_first_card_of_a_member_unlocks_it_and_the_second_does_not()
    {
        Grant(Card("pilot"));

        Assert.Equal(1, Cards("pilot"));
        // Rank 0 is the first owned rank, not a sign of an absent member.
        Assert.Equal(0, airport.GetWorkerRank("pilot"));
        Assert.Equal(["pilot"], airport.unseenStaff.Select(s => s.originalString));
        Assert.Equal(1, GameState.current.numberUniqueStaffOwned);
        var unlocked = Assert.Single(HandlerSent);
        Assert.Equal("pilot", unlocked.Parameters.GetValue<HashedString?>(StaffCardAwardableHandler.PARAM_STAFF_ID, null)?.originalString);

        Grant(Card("pilot"));

        // The second card only raises the count; the message, the unseen list and the unique staff
        // number stay as the first one left them.
        Assert.Equal(2, Cards("pilot"));
        Assert.Single(HandlerSent);
        Assert.Equal(1, GameState.current.numberUniqueStaffOwned);
        Assert.Single(airport.unseenStaff);
    }

    /// <summary>
    /// The first three rows fail to name a member: an unknown id, an airport that is not in the
    /// game state, and two components where one is expected. The last two hold less than one whole
    /// card.
    /// </summary>
    [Theory]
    [InlineData("nobody", 1, "[StaffCardAwardableHandler] Unknown worker model")]
    [InlineData("pilot@elsewhere", 1, "[StaffCardAwardableHandler] Unknown worker model")]
    [InlineData("pilot|clerk", 1, "[StaffCardAwardableHandler] Unknown worker model")]
    [InlineData("pilot", 0, "[StaffCardAwardableHandler] Awardable staffCard, pilot, x0 gives no cards")]
    [InlineData("pilot", 0.5, "[StaffCardAwardableHandler] Awardable staffCard, pilot, x0.5 gives no cards")]
    public void A_malformed_card_is_logged_and_grants_nothing(string components, double quantity, string error)
    {
        // The pipe lets one inline string carry several components; "pilot|clerk" becomes two.
        Grant(new Awardable("staffCard", quantity, null, components.Split('|')));

        Assert.Contains(error, Log.Messages(LogLevel.Error));
        Assert.Empty(airport.staffCardWallet);
        Assert.Empty(HandlerSent);
        Assert.Equal(0, GameState.current.numberUniqueStaffOwned);
    }

    [Fact]
    public void An_unknown_member_expands_to_nothing()
    {
        Assert.Empty(Awarder.Expand(Card("nobody", 3)));
    }

    [Fact]
    public void A_card_of_another_visited_airport_goes_to_that_airport()
    {
        var other = new AirportController(new AirportModel
        {
            id = "other",
            workerModels = new Dictionary<HashedString, WorkerModel> { ["pilot"] = Worker("pilot", "rare") },
        });
        // The airport must be in the game state, since the part after "@" is looked up there;
        // compare "pilot@elsewhere" above, which is rejected.
        GameState.current.airports["other"] = other;
        var handler = (TerminalAwardableHandler)Awarder.GetHandlerForAwardable(Card("pilot@other"))!;

        ExpandAndGrant(Card("pilot@other", 2));

        // Two cards are below the 6 the other pilot can use, so none turn into stars.
        Assert.Equal(2, other.staffCardWallet["pilot"]);
        Assert.Equal(0, Cards("pilot"));
        Assert.True(handler.IsForAnotherAirport(Card("pilot@other")));
        Assert.False(handler.IsForAnotherAirport(Card("pilot")));
        // A member the current airport does not know also counts as belonging elsewhere.
        Assert.True(handler.IsForAnotherAirport(Card("nobody")));
        Assert.Equal(2, handler.GetAmountOwned(Card("pilot@other")));
    }

    [Fact]
    public void The_widget_is_the_staff_card_with_the_members_name()
    {
        var handler = (TerminalAwardableHandler)Awarder.GetHandlerForAwardable(Card("pilot"))!;

        var widget = handler.GetRewardWidgetModel(Card("pilot"));

        // The id joins kind and component, while the name comes from the worker model's
        // localization key.
        Assert.Equal(("staffCard/pilot", "staff/pilot", "short_x_number", "cards@Atlases/Main", "#9AA0CD", 0f),
            (widget.id?.originalString, widget.nameLocalizationKey, widget.quantityLocalizationKey, widget.iconPath, widget.gradientColor, widget.iconScale));
    }

    [Fact]
    public void A_card_of_another_airport_shows_the_generic_card_then_its_portrait()
    {
        var worker = Worker("pilot", "rare");
        worker.iconKey = "pilot_face";
        GameState.current.airports["other"] = new AirportController(new AirportModel
        {
            id = "other",
            workerModels = new Dictionary<HashedString, WorkerModel> { ["pilot"] = worker },
        });
        var bundles = Scope.Add<RecordingAssetBundleSystem>();
        var portrait = new Texture(1, 1, new byte[4], "pilot_face");
        // The portrait is found in two steps: the bundle and asset names lead to the atlas, then
        // the worker's iconKey picks the sprite in it.
        bundles.Assets[("airports/other", "staff")] = new DictionaryAtlas<Texture>(new() { ["pilot_face"] = portrait });
        var shown = new List<Texture?>();

        // The recording system answers at once, so the order of callbacks is fixed: this card
        // calls back twice, first with the generic icon and then with the portrait. The current
        // airport's card below calls back once.
        HandlerOf(Card("pilot@other")).GetIcon(Card("pilot@other"), "popup", shown.Add);
        HandlerOf(Card("pilot")).GetIcon(Card("pilot"), "popup", shown.Add);

        // No asset loader here, so the generic card arrives as none.
        Assert.Equal([null, portrait, null], shown);
        // One load in total shows that the current airport's card never asks for a bundle.
        Assert.Equal([("airports/other", "staff", (HashedString?)null)], bundles.Loads);
    }

    // Cards merge per member and airport; the joined card carries the later item's origin.
    [Theory]
    [InlineData("pilot", "pilot", 1)]
    [InlineData("pilot", "clerk", 2)]
    [InlineData("pilot", "pilot@test", 2)]
    public void Cards_merge_only_for_the_same_component(string first, string second, int kept)
    {
        // Components are matched as written: "pilot" and "pilot@test" stay apart although "test"
        // is the current airport. Two equal ones join as 2 + 3 = 5 cards with origin "5".
        var merged = Awarder.Collapse([Card(first, 2, "0"), Card(second, 3, "5")]);

        Assert.Equal(kept, merged.Count);
        if (kept == 1) Assert.Equal((5.0, "5"), (merged[0].quantity, merged[0].origin));
    }
}
