/*
 * Tests the path of an aircraft deal from being given to becoming an active offer. The constructor
 * plays an airport with one aircraft and sets up the services the deal system uses, then the deal
 * system itself. Own buys the aircraft, which already queues a silent deal and records a pending
 * one, so tests that own it start with both. Given deals wait in the distraction monitor's queue
 * until ShowMainScreen lets them run, and ActiveDeals reads the result from the offer service.
 */
using Engine.Assets;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// Giving an aircraft deal from the shipped cascade: the deal is queued for the main screen and only then
/// becomes an active offer selling the premium variant; a visible deal turns silent before a rank-up; unlocks
/// record a pending deal only for a deal really given; the trim keeps the oldest deals.
/// </summary>
public class AircraftDealGivingTests : AirportFixture
{
    private const string Cash = "cash";
    private readonly AircraftModel islander;
    private readonly AirportController airport;
    private readonly DistractionMonitor monitor;
    private readonly OfferService offers;
    private readonly AircraftDealSystem deals;
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the value from before the
    /// test changes it. The content root is static and would otherwise carry over into other tests.
    /// </summary>
    private readonly string previousContentRoot = Resources.ContentRoot;

    public AircraftDealGivingTests()
    {
        islander = new AircraftModel
        {
            id = "islander",
            ranks =
            [
                new AircraftRankModel
                {
                    normalVariant = new AircraftVariantModel { rank = 0, nameLocalizationKey = "aircraft/islander", portraitID = "aircraft_islander" },
                    premiumVariant = new AircraftVariantModel { rank = 0, isPremium = true, nameLocalizationKey = "aircraft/islander_premium", portraitID = "aircraft_islander_premium" },
                    cost = new Vantor.SingleCurrencyCost($"{Cash}@{AirportID}", 10),
                },
            ],
        };
        var model = Model(Facility("checkin"));
        model.aircraftModels = [islander];
        airport = Play(model);
        GameState.current.currentAirportID = AirportID;

        // Set before the asset loader and the deal system start, because the deal cascade is read
        // from the shipped content.
        Resources.ContentRoot = RepositoryContent.Root;
        var time = Scope.Add<TimeSystem>();
        // A fixed clock keeps offers from starting or expiring according to when the tests are
        // run.
        time.AddTimeProvider(new FixedTimeProvider { currentTime = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
        time.ChangeProvider(FixedTimeProvider.NAME);
        Scope.Add<LocalAssetLoader>().InitializeSystem();
        offers = Scope.Add<OrviaOfferService>();
        var monitors = Scope.Add<OrviaDistractionMonitors>();
        monitor = monitors.primaryDistractionMonitor = Scope.Add<DistractionMonitor>();
        // The test claims exactly 3 goals to bring the visible deal, so the goal count here and
        // the loop there must change together.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(new()
        {
            ["vaultTimeMaxHours"] = 12.0,
            [AircraftDealSystem.VARIABLE_AFTER_GOAL_COUNT] = 3,
            [AircraftDealSystem.VARIABLE_MAX_DEALS] = 2,
        }));
        deals = Scope.Add<AircraftDealSystem>();
        // Comes last, when the clock, loader, offers, monitor and variables are in place for it to
        // use.
        deals.InitializeSystem();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Restored after the base class has torn down, so the teardown still runs with the content
        // root the test used.
        Resources.ContentRoot = previousContentRoot;
    }

    /// <summary>
    /// Opening the aircraft also sends the unlock through the deal system, so the queue and the
    /// pending deals are no longer empty afterwards.
    /// </summary>
    private AircraftController Own()
    {
        Give(Cash, 10);
        Assert.True(airport.OpenAircraft(islander));
        return airport.aircrafts.GetGeneratorController(islander.id)!;
    }

    /// <summary>The main screen comes up and stays while the queue runs an entry a frame.</summary>
    private void ShowMainScreen()
    {
        monitor.AddView(UIConstants.screen_main);
        // Ends as soon as the queue is empty; the limit of 10 keeps an entry that never runs from
        // hanging the test.
        for (var frame = 0; frame < 10 && monitor.attentionEntryCount > 0; frame++) monitor.CheckForNoDistractions();
    }

    private List<Offer> ActiveDeals() => [.. offers.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY)];

    [Fact]
    public void The_shipped_cascade_is_read_and_the_system_is_ready()
    {
        Assert.False(string.IsNullOrEmpty(deals.aircraftDealOrcXml));
        Assert.Equal(SystemStatus.ready, deals.systemStatus);
        Assert.Equal((3, 2), (deals.aircraftDealAfterGoalCount, deals.maxAircraftDealCount));
    }

    [Fact]
    public void A_visible_deal_waits_for_the_main_screen_then_sells_the_premium_variant_with_its_interstitial_flag()
    {
        Own();
        // Any screen other than the main one will do here: it keeps the queue from running.
        monitor.AddView(UIConstants.screen_aircraft);

        Assert.True(deals.GiveDealForAircraft(islander.id, true));

        // The unlock's silent deal and this visible one wait, in that order, while another screen is up.
        Assert.Equal(2, monitor.attentionEntryCount);
        var entry = monitor.attentionEntries[^1];
        Assert.Equal((AircraftDealSystem.ActionName, AircraftDealSystem.ACTION_PRIORITY), (entry.name, entry.priority));
        // Giving a deal returns true once it is queued, but it must not become active while the
        // aircraft screen is up, even when the queue is checked.
        monitor.CheckForNoDistractions();
        Assert.Empty(ActiveDeals());

        ShowMainScreen();

        // Two deals were queued but one is active, since the visible deal takes the place of the
        // silent one for the same aircraft and rank.
        var deal = Assert.Single(ActiveDeals());
        Assert.Contains((HashedString)("aircraft_deal_" + AirportID), deal.categories);
        var purchasable = Assert.Single(deal.GetGeneratedPurchasables(), p => p.id == "AP00_islander");
        var grant = Assert.Single(purchasable.items);
        // The reward names aircraft, rank and variant in one query-like string, with the rank
        // written in two digits: rank 0 becomes 00.
        Assert.Equal(("aircraft", "aircraft=islander&rank=00&isPremium=true"), (grant.kind!.originalString, grant.components![0]));
        var item = Assert.Single(deal.GetGeneratedShopItems());
        // The flag is stored as the text "true" or "false", not as a boolean.
        Assert.Equal("true", item.properties!.GetValue<string?>(AircraftDealSystem.PROPERTY_SHOW_INTERSTITIAL, null));
        Assert.Equal(UIConstants.popup_shop_interstitial_aircraft_deal, item.properties.GetValue<string?>(AircraftAcquirer.PROPERTY_CONFIRMATION_POPUP, null));
        Assert.Equal("aircraft/islander_premium", item.properties.GetValue<string?>("name", null));
    }

    [Fact]
    public void A_visible_deal_given_while_the_airport_is_about_to_rank_up_turns_silent_with_a_warning()
    {
        Own();
        // Reaching the rank's minimum of goals is what makes the airport count as about to rank
        // up.
        airport.goalsCompleted = airport.rankModel!.minimumNonStoryGoals;

        // The deal is still given and the call still returns true; what changes is that it no
        // longer shows its interstitial.
        Assert.True(deals.GiveDealForAircraft(islander.id, true));
        ShowMainScreen();

        var item = Assert.Single(Assert.Single(ActiveDeals()).GetGeneratedShopItems());
        Assert.Equal("false", item.properties!.GetValue<string?>(AircraftDealSystem.PROPERTY_SHOW_INTERSTITIAL, null));
        Assert.True(Log.Contains("[AircraftDealSystem] Changing aircraft deal from visible to silent for aircraft islander because the airport is about to rank up"));
    }

    /// <summary>
    /// The reasons fail at different points: no controller for the aircraft, no such aircraft at
    /// all, a cascade without offers, and an offer whose requirement is not met.
    /// </summary>
    public enum NoDeal { NotOwned, UnknownAircraft, NoCascade, NoOffer }

    [Theory]
    [InlineData(NoDeal.NotOwned)]
    [InlineData(NoDeal.UnknownAircraft)]
    [InlineData(NoDeal.NoCascade)]
    [InlineData(NoDeal.NoOffer)]
    public void No_deal_is_queued_and_no_pending_deal_recorded_when_nothing_can_be_given(NoDeal why)
    {
        if (why != NoDeal.NotOwned) Own();
        // What the unlock itself gave is set aside: only what follows counts.
        var queued = monitor.attentionEntryCount;
        airport.pendingAircraftDeals.Clear();
        // Replaced after Own, so the unlock above still ran with the shipped cascade.
        if (why == NoDeal.NoCascade) deals.aircraftDealOrcXml = "<Cascade/>";
        // An offer whose requirement never holds here: the cascade has nothing to give.
        if (why == NoDeal.NoOffer) deals.aircraftDealOrcXml = """<ORC id="x" cascadeBehaviour="first"><Offer id="o"><Requirements><InAirportRequirement id="elsewhere" /></Requirements></Offer></ORC>""";
        var aircraftID = why == NoDeal.UnknownAircraft ? "no_such_plane" : islander.id!.originalString;

        Assert.False(deals.GiveDealForAircraft(aircraftID, false));
        // The message carries a controller, which an unknown id cannot have, so that case ends
        // with the direct call.
        if (why != NoDeal.UnknownAircraft)
        {
            // Takes the unlock route as well, which must not record a pending deal when none was
            // given. For the aircraft that is not owned the controller sent is null, and the
            // handler has to cope with it.
            Messenger.Dispatch(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_UNLOCKED, new SmartDictionary
            {
                [AircraftController.PARAM_AIRCRAFT_CONTROLLER] = airport.aircrafts.GetGeneratorController(islander.id),
            });
        }

        Assert.Equal(queued, monitor.attentionEntryCount);
        Assert.Empty(airport.pendingAircraftDeals);
    }

    [Fact]
    public void An_unlocked_aircraft_gets_a_silent_deal_and_its_rewarded_goals_bring_the_visible_one()
    {
        var aircraft = Own();
        // The record starts at 0 goals and is counted up by the claims below.
        var pending = Assert.Single(airport.pendingAircraftDeals);
        Assert.Equal(((HashedString?)islander.id, 0), (pending.aircraftID, pending.goalsCompleted));
        ShowMainScreen();
        Assert.Equal("false", Assert.Single(Assert.Single(ActiveDeals()).GetGeneratedShopItems()).properties!.GetValue<string?>(AircraftDealSystem.PROPERTY_SHOW_INTERSTITIAL, null));

        var rewarded = new SmartDictionary { [AirportController.PARAM_REWARDS] = new List<Awardable> { new("currency", 1, null, "diamonds") } };
        // The third claim reaches the configured count of 3: the pending record goes away and the
        // visible deal is queued, to become active once the main screen runs the queue.
        for (var i = 0; i < 3; i++) deals.OnGoalClaimed(rewarded);
        ShowMainScreen();

        Assert.Empty(airport.pendingAircraftDeals);
        // The visible deal replaces the silent one of the same aircraft and rank.
        Assert.Equal("true", Assert.Single(Assert.Single(ActiveDeals()).GetGeneratedShopItems()).properties!.GetValue<string?>(AircraftDealSystem.PROPERTY_SHOW_INTERSTITIAL, null));
        // Activating deals must leave the owned aircraft alone: it is still the controller that
        // was opened at the start.
        Assert.Same(aircraft, airport.aircrafts.GetGeneratorController(islander.id));
    }
}
