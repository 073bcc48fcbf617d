/*
 * Checks how an aircraft item is parsed, expanded, granted and shown. Expanding puts the customers
 * and the customer capacity of the awarded variant after the aircraft and marks the aircraft as
 * expanded; granting then creates the aircraft or updates the owned one. Linear aircraft fly one
 * rank and variant that better awards replace, while non-linear ones collect variants in owned
 * lists. The tests share two models in the fixture's airport, "test", and compare the messages
 * sent in their exact order.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

public class AircraftAwardableHandlerTests : CardRewardFixture
{
    private const string Unlocked = AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED;
    private const string Levels = "aircraftLevelsIncreased";
    private const string RankUp = "aircraftRankUpgraded";
    private const string Variation = AircraftAwardableHandler.MESSAGE_AIRCRAFT_VARIANTION_UPGRADED;
    private const string Awarded = AircraftAwardableHandler.MESSAGE_AIRCRAFT_AWARDED;

    /// <summary>
    /// The two models differ only in id and linearity, so a different outcome for the same award
    /// comes from the linear rule.
    /// </summary>
    private readonly AircraftModel jet = Aircraft("jet", linear: true);
    private readonly AircraftModel glider = Aircraft("glider", linear: false);
    public AircraftAwardableHandlerTests()
    {
        // The handler finds an aircraft through its airport's model list; an id that is not in it,
        // such as "plane", cannot be parsed.
        Airport.model!.aircraftModels = [jet, glider];
    }

    private AirportController airport => Airport;

    // Normal variants give 10 + rank customers a cycle, premium ones 20 + rank; capacity 100 × (rank + 1).
    private static AircraftModel Aircraft(string id, bool linear) => new()
    {
        id = id,
        isLinear = linear,
        ranks = [.. Enumerable.Range(0, 6).Select(r => new AircraftRankModel
        {
            normalVariant = Variant(id, r, premium: false),
            premiumVariant = Variant(id, r, premium: true),
        })],
    };

    /// <summary>
    /// The values grow with rank so that a result tells which row it came from: rank 2 normal gives
    /// 12 customers and 300 capacity, rank 2 premium gives 22 customers.
    /// </summary>
    private static AircraftVariantModel Variant(string id, int rank, bool premium) => new()
    {
        rank = rank,
        isPremium = premium,
        primaryOutput = (premium ? 20 : 10) + rank,
        cycleDuration = 10,
        customerCapacityIncrease = 100 * (rank + 1),
        nameLocalizationKey = $"{id}/{rank}/{(premium ? "premium" : "normal")}",
        portraitID = $"{id}_{rank}",
        rarityID = "rare",
    };

    /// <summary>
    /// Builds a query such as "aircraft=jet@test&amp;rank=2&amp;isPremium=true". A rank or variant
    /// left null is omitted from it, so the handler's own default applies.
    /// </summary>
    private static Awardable Item(string aircraft, int? rank = null, bool? premium = null, double quantity = 1)
    {
        var query = "aircraft=" + aircraft;
        if (rank is { } r) query += "&rank=" + r;
        if (premium is { } p) query += "&isPremium=" + (p ? "true" : "false");
        return new Awardable("aircraft", quantity, null, query);
    }

    /// <summary>
    /// Adds the aircraft straight to the airport without the handler, so no message is sent and the
    /// count of unique aircraft stays at 0. The owned lists start empty, even for a premium
    /// variant.
    /// </summary>
    private AircraftController Own(AircraftModel model, int rawRank, bool premium = false)
    {
        var owned = new AircraftController(model) { rawLevel = 3, rawRank = rawRank, isPremiumVariant = premium };
        airport.aircrafts.generators.Add(owned);
        return owned;
    }

    private AircraftController? Jet => airport.aircrafts.GetGeneratorController("jet");

    [Theory]
    [InlineData(-1, 0)] // nothing owned: the first list
    [InlineData(1, 1)]  // the first list's aircraft is owned: the next list
    [InlineData(3, 1)]  // every list holds an owned aircraft: the last list
    public void An_event_milestone_grants_its_first_list_without_an_owned_item(int ownedRank, int expectedList)
    {
        // A rank of -1 means that nothing is owned. Owning rank 1 covers only the first list's
        // item; owning rank 3 covers both, and the last list is then kept as the answer.
        if (ownedRank >= 0) Own(jet, rawRank: ownedRank);
        var row = new MilestoneRewardModel { awardableLists = [[Item("jet@test", rank: 1)], [Item("jet@test", rank: 3)]] };

        Assert.Same(row.awardableLists[expectedList], row.GetAwardables());
    }

    [Fact]
    public void Opening_a_linear_aircraft_creates_it_and_pays_its_customers_and_capacity_after_it()
    {
        var granted = ExpandAndGrant(Item("jet@test", rank: 2));

        Assert.Equal(["aircraft", "currency", "vaultCapacity"], granted.Select(i => i.kind!.originalString));
        // The origin marks the aircraft as expanded, which keeps a second expansion from adding
        // the bonuses again.
        Assert.Equal(AircraftAwardableHandler.ALREADY_EXPANDED, granted[0].origin);
        // Rank 2 normal gives 10 + 2 = 12 customers and 100 × 3 = 300 capacity.
        Assert.Equal((12.0, "customer@test"), (granted[1].quantity, granted[1].components![0]));
        Assert.Equal((300.0, "customerWallet"), (granted[2].quantity, granted[2].components![0]));

        var created = Jet!;
        Assert.Equal((1, 2, false), (created.rawLevel, created.rawRank, created.isPremiumVariant));
        Assert.Equal(1, GameState.current.timesBoughtUniqueAircraft);
        Assert.True(created.IsVariantUnseen(false, 2));
        Assert.Equal([Unlocked, Levels, RankUp, Awarded], SentNames);
        // A new aircraft starts at level 1, announced as one level gained.
        Assert.Equal(1, HandlerSent[1].Parameters.GetValue(AircraftController.PARAM_LEVELS, 0));
        // For a new linear aircraft the rank message goes out without a new rank; a non-linear
        // award does carry one.
        Assert.Null(HandlerSent[2].Parameters[AircraftAwardableHandler.PARAM_NEW_RANK]);
        Assert.Equal(12, Wallet("customer@test"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_awarded_unique_aircraft_adds_its_rare_pull_at_once(bool unique, int expectedPulls)
    {
        // The gachapon system has to exist before the grant, since the pull is counted during it.
        var system = AddGachaponSystem();
        var seaplane = Aircraft("seaplane", linear: false);
        // Only the tag differs between the two cases, so it alone decides whether the pull is
        // counted.
        if (unique) seaplane.tags = [OrviaGachaponSystem.UNIQUE_AIRCRAFT_TAG];
        airport.model!.aircraftModels = [jet, glider, seaplane];

        ExpandAndGrant(Item("seaplane@test", rank: 0));

        Assert.Equal(expectedPulls, system.amountOfIAPAircraft);
    }

    [Fact]
    public void An_item_expanded_twice_gives_the_marked_item_alone_the_second_time()
    {
        var first = Awarder.Expand(Item("jet@test")).ToList();
        var second = Awarder.Expand(first[0]).ToList();

        // The three items are the aircraft, its customers and its capacity. Expanding the marked
        // aircraft again returns just that item, unchanged.
        Assert.Equal(3, first.Count);
        Assert.Equal(first[0], Assert.Single(second));
    }

    [Fact]
    public void Expanding_an_owned_aircraft_adds_its_current_output_to_the_customers()
    {
        var owned = Own(jet, rawRank: 1);

        var expanded = Awarder.Expand(Item("jet@test", rank: 2, quantity: 2)).ToList();

        // One item is worth the awarded rank's 12 customers plus what the owned aircraft now gives
        // per cycle, and the sum is multiplied by the quantity of 2.
        Assert.Equal((10 + 2 + owned.outputPerCycle) * 2, expanded[1].quantity, 9);
    }

    [Fact]
    public void A_rank_outside_the_rows_expands_to_the_aircraft_alone()
    {
        // The model has ranks 0 to 5. Outside them there is no variant to take bonuses from, so
        // the expansion holds the marked aircraft and nothing else.
        var expanded = Awarder.Expand(Item("jet@test", rank: 9)).ToList();

        Assert.Equal(AircraftAwardableHandler.ALREADY_EXPANDED, Assert.Single(expanded).origin);
        Assert.Null(AircraftAwardableHandler.GetAircraftVariantModel(Item("jet@test", rank: -1)));
        Assert.Null(AircraftAwardableHandler.GetAircraftRankModel(Item("jet@test", rank: 6)));
    }

    // Owned rank and variant, awarded rank and variant → flown rank and variant, premium ranks owned, messages.
    public static TheoryData<int, bool, int, bool, int, bool, int[], string[]> LinearAwards => new()
    {
        // A premium variant of a lower rank is owned and flown; the rank stays.
        { 4, false, 2, true, 4, true, [2], [Variation, Awarded] },
        // A higher rank replaces the flown variant.
        { 1, false, 3, true, 3, true, [3], [RankUp, Variation, Awarded] },
        { 1, true, 3, false, 3, false, [], [RankUp, Awarded] },
        // The same normal rank again changes nothing and is no rank-up.
        { 2, false, 2, false, 2, false, [], [Awarded] },
    };

    /// <summary>
    /// Rank counts before output: a normal rank 3 with 13 customers replaces a flown premium rank 1
    /// with 21. A premium award of a lower rank changes the variant but never lowers the rank.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinearAwards))]
    public void Linear_awards_set_the_flown_rank_and_variant(int ownedRank, bool ownedPremium, int rank, bool premium,
        int expectedRank, bool expectedPremium, int[] premiumOwned, string[] messages)
    {
        var owned = Own(jet, ownedRank, ownedPremium);

        Grant(Item("jet@test", rank, premium));

        Assert.Equal((expectedRank, expectedPremium), (owned.rawRank, owned.isPremiumVariant));
        // The list holds what the award added. In the row that starts with a flown premium variant
        // it stays empty, because Own does not fill it.
        Assert.Equal(premiumOwned, owned.premiumVariantionsOwned);
        Assert.Equal(messages, SentNames);
        // Going up to 9, past the model's last rank of 5, also catches a deal recorded for a wrong
        // rank. Only premium awards count as bought deals.
        foreach (var r in Enumerable.Range(0, 10))
            Assert.Equal(premiumOwned.Contains(r), GameState.current.HasBoughtAircraftDeal("test", "jet", r));
        // The aircraft was owned already, so the count of unique aircraft does not move.
        Assert.Equal(0, GameState.current.timesBoughtUniqueAircraft);
    }

    /// <summary>
    /// At equal rank premium beats normal, here 22 customers against 12, and a lower normal rank
    /// loses to a higher one.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2, false)]  // the flown premium variant is better than the normal one
    [InlineData(3, false, 1, false)] // a lower normal rank
    public void A_linear_award_worse_than_the_flown_aircraft_is_refused(int ownedRank, bool ownedPremium, int rank, bool premium)
    {
        var owned = Own(jet, ownedRank, ownedPremium);

        Grant(Item("jet@test", rank, premium));

        Assert.Equal((ownedRank, ownedPremium), (owned.rawRank, owned.isPremiumVariant));
        Assert.Contains($"[AircraftAwardableHandler] The awarded aircraft is worse than the existing aircraft. Existing (jet, {ownedRank}, {ownedPremium}), awardable ({rank}, {premium})",
            Log.Messages(LogLevel.Error));
        // The awarded message is sent even when the item is refused, so a listener cannot take it
        // as proof that the aircraft changed.
        Assert.Equal([Awarded], SentNames);
        Assert.Empty(owned.unseenVariants);
    }

    [Theory]
    [InlineData(false, new[] { 3 }, new int[0])]
    [InlineData(true, new int[0], new[] { 3 })]
    public void A_non_linear_award_owns_the_variant_and_keeps_the_higher_rank(bool premium, int[] normalOwned, int[] premiumOwned)
    {
        var owned = Own(glider, rawRank: 5);

        // The award of rank 3 goes into the owned list of its own variant, while the flown rank 5
        // normal stays as it is.
        Grant(Item("glider@test", rank: 3, premium: premium));

        Assert.Equal((5, false), (owned.rawRank, owned.isPremiumVariant));
        Assert.Equal(normalOwned, owned.normalVariationsOwned);
        Assert.Equal(premiumOwned, owned.premiumVariantionsOwned);
        var rankUp = Assert.Single(HandlerSent, m => m.Name == RankUp);
        // The message carries the awarded rank 3, not the flown rank 5.
        Assert.Equal(3, rankUp.Parameters.GetValue(AircraftAwardableHandler.PARAM_NEW_RANK, -1));
        Assert.True(owned.IsVariantUnseen(premium, 3));
    }

    [Theory]
    [InlineData(null, "[AircraftAwardableHandler] Awardable had 0 components, expected 1")]
    [InlineData("aircraft=jet@test|aircraft=glider@test", "[AircraftAwardableHandler] Awardable had 2 components, expected 1")]
    [InlineData("aircraft=plane@test", "[AircraftAwardableHandler] Unable to parse aircraft for aircraft, aircraft=plane@test, x1")]
    [InlineData("aircraft=jet@elsewhere", "[AircraftAwardableHandler] Unable to parse aircraft for aircraft, aircraft=jet@elsewhere, x1")]
    [InlineData("aircraft=jet@test@x", "[AircraftAwardableHandler] Unable to parse aircraft for aircraft, aircraft=jet@test@x, x1")]
    public void A_malformed_item_is_logged_and_grants_nothing(string? components, string error)
    {
        // The bar separates components in the test data only; null gives an item with no
        // components at all.
        Grant(new Awardable("aircraft", 1, null, components?.Split('|')));

        Assert.Contains(error, Log.Messages(LogLevel.Error));
        Assert.Empty(airport.aircrafts.generators);
        Assert.Empty(HandlerSent);
        Assert.Equal(0, GameState.current.timesBoughtUniqueAircraft);
    }

    /// <summary>
    /// An id without an airport gets the current one, "test". A second @ or empty text gives null
    /// for both parts, which is how a malformed item is recognised.
    /// </summary>
    [Theory]
    [InlineData("jet@test", "jet", "test")]
    [InlineData("jet", "jet", "test")]
    [InlineData("jet@test@x", null, null)]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    public void The_component_splits_into_aircraft_and_airport(string? text, string? aircraftID, string? airportID) =>
        Assert.Equal((aircraftID, airportID), AircraftAwardableHandler.SplitItemComponent(text));

    [Fact]
    public void The_item_defaults_to_the_current_airport_and_the_owned_rank_and_variant()
    {
        Own(jet, rawRank: 3, premium: true);

        var details = AircraftAwardableHandler.Parse(Item("jet"));

        Assert.Same(airport, details.airportController);
        Assert.Same(jet, details.aircraftModel);
        Assert.Equal((3, true), (details.rank, details.isPremium));
        // The override takes precedence over the raw values: the same item now parses as rank 1
        // normal, although the aircraft is still at rank 3 premium.
        Jet!.primaryAircraftOverride = new PrimaryAircraftOverride { rank = 1, isPremium = false };
        Assert.Equal((1, false), (AircraftAwardableHandler.Parse(Item("jet")).rank, AircraftAwardableHandler.Parse(Item("jet")).isPremium));
    }

    [Fact]
    public void Ownership_follows_the_rank_for_linear_aircraft_and_the_owned_lists_otherwise()
    {
        var handler = (TerminalAwardableHandler)Awarder.GetHandlerForAwardable(Item("jet@test"))!;
        Assert.False(handler.IsOrHasOwned(Item("jet@test", rank: 0)));

        // For the linear jet, flying rank 2 covers normal rank 2 but not 3, while a premium
        // variant needs its own entry: rank 1 is listed and rank 2 is not. For the glider even a
        // normal rank needs an entry, so rank 2 is not owned although rank 4 is flown.
        Own(jet, rawRank: 2).premiumVariantionsOwned.Add(1);
        Own(glider, rawRank: 4).normalVariationsOwned.Add(1);

        Assert.True(handler.IsOrHasOwned(Item("jet@test", rank: 2, premium: false)));
        Assert.False(handler.IsOrHasOwned(Item("jet@test", rank: 3, premium: false)));
        Assert.True(handler.IsOrHasOwned(Item("jet@test", rank: 1, premium: true)));
        Assert.False(handler.IsOrHasOwned(Item("jet@test", rank: 2, premium: true)));
        Assert.True(handler.IsOrHasOwned(Item("glider@test", rank: 1, premium: false)));
        Assert.False(handler.IsOrHasOwned(Item("glider@test", rank: 2, premium: false)));
        Assert.Equal(3, handler.GetAmountOwned(Item("jet@test")));
        // An item that names no airport belongs to the current one, so only the explicit
        // "elsewhere" is foreign.
        Assert.True(handler.IsForAnotherAirport(Item("jet@elsewhere")));
        Assert.False(handler.IsForAnotherAirport(Item("jet")));
    }

    [Fact]
    public void The_widget_names_the_variant_and_only_non_linear_items_without_a_rank_are_invalid()
    {
        var handler = (TerminalAwardableHandler)Awarder.GetHandlerForAwardable(Item("jet@test"))!;

        var widget = handler.GetRewardWidgetModel(Item("jet@test", rank: 2, premium: true));

        // The widget id joins the item's kind and its query, and the icon path is the variant's
        // portrait id with "_small" added.
        Assert.Equal(("aircraft/aircraft=jet@test&rank=2&isPremium=true", "jet/2/premium", "jet_2_small", 1.5f),
            (widget.id?.originalString, widget.nameLocalizationKey, widget.iconPath, widget.iconScale));
        // Validate returns null for a valid item. A linear aircraft may leave out its rank because
        // the handler fills it in.
        Assert.Equal(["[AircraftAwardableHandler] No rank was specified for the non-linear aircraft \"glider\""], handler.Validate(Item("glider@test")));
        Assert.Null(handler.Validate(Item("glider@test", rank: 1)));
        Assert.Null(handler.Validate(Item("jet@test")));
    }

    [Fact]
    public void The_icon_is_the_variants_sprite_from_its_airports_bundle()
    {
        var bundles = Scope.Add<RecordingAssetBundleSystem>();
        var portrait = new Texture(1, 1, new byte[4], "jet_2_small");
        bundles.Assets[("airports/test", "jet_2_small")] = portrait;
        Texture? shown = null;

        HandlerOf(Item("jet@test", rank: 2)).GetIcon(Item("jet@test", rank: 2), "popup", sprite => shown = sprite);

        // No frame runs between the request and this check, so the recording system has to call
        // back during the load itself.
        Assert.Same(portrait, shown);
        Assert.Equal([("airports/test", "jet_2_small", (HashedString?)"popup")], bundles.Loads);
    }

    // Items shown together merge when they say the same thing; the joined item keeps the later one's extras.
    [Theory]
    [InlineData("aircraft=jet@test", "aircraft=jet@test", 1)]
    [InlineData("aircraft=jet@test", "aircraft=glider@test", 2)]
    [InlineData("aircraft=jet@test&rank=1", "aircraft=jet@test&rank=2", 2)]
    public void Aircraft_items_merge_only_with_the_same_query(string first, string second, int kept)
    {
        // Quantities add up when the queries are equal, 1 + 2 = 3; a different aircraft or rank
        // keeps the items apart.
        var merged = Awarder.Collapse([new Awardable("aircraft", 1, "a", first), new Awardable("aircraft", 2, "b", second)]);

        Assert.Equal(kept, merged.Count);
        if (kept == 1) Assert.Equal((3.0, "b"), (merged[0].quantity, merged[0].origin));
    }

    [Fact]
    public void Expanded_aircraft_bonuses_merge_with_the_same_airport_currency()
    {
        // With nothing owned and no rank given, the jet expands at rank 0 normal: 10 customers and
        // 100 capacity. The bare "customer" means the current airport's currency, so its 5 join
        // the 10 of "customer@test" to make 15.
        var shown = Awarder.Collapse([.. Awarder.Expand(Item("jet@test")), new Awardable("currency", 5, null, "customer")]);

        Assert.Equal([("aircraft", 1.0), ("currency", 15.0), ("vaultCapacity", 100.0)], shown.Select(i => (i.kind!.originalString, i.quantity)));
    }
}
