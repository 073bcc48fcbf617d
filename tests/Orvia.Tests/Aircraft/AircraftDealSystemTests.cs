/*
 * Drives AircraftDealSystem over a small airport with two aircraft, set up again for each test by
 * the constructor. The cascade tests call the static readers with a text and a value dictionary,
 * and need no pending deal. The counting tests queue an aircraft, pass claimed-goal payloads to
 * OnGoalClaimed, and then read two places: the list CountingDeals records into and the airport's
 * own pendingAircraftDeals. The sanitizing test edits that same airport list directly, while the
 * revoking test fills a separate OfferService. Refused input is proved by a null result or a
 * shortened list together with the system's log lines.
 */
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// The aircraft deals: the cascade text read safely with the aircraft's values escaped into it, pending deals
/// counting rewarded goals, saved pending deals checked, and the trim of active aircraft deals.
/// </summary>
public class AircraftDealSystemTests : AirportFixture
{
    private const string Cash = "cash";
    private readonly AircraftModel islander = Linear("islander"), dash = Linear("dash");
    private readonly AirportController airport;
    private readonly CountingDeals deals;

    /// <summary>
    /// The threshold is set to 3 here, and the goal counts in the tests below are traced against
    /// that number, so changing it means recounting them.
    /// </summary>
    public AircraftDealSystemTests()
    {
        var model = Model(Facility("checkin"));
        model.aircraftModels = [islander, dash];
        airport = Play(model);
        deals = Scope.Add<CountingDeals>();
        deals.aircraftDealAfterGoalCount = 3;
    }

    private static AircraftModel Linear(string id) => new()
    {
        id = id,
        ranks =
        [
            new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { rank = 0, nameLocalizationKey = "aircraft/" + id, portraitID = "aircraft_" + id },
                premiumVariant = new AircraftVariantModel { rank = 0, isPremium = true, nameLocalizationKey = "aircraft/" + id + "_premium", portraitID = "aircraft_" + id + "_premium" },
                cost = new Vantor.SingleCurrencyCost($"{Cash}@{AirportID}", 10),
            },
        ],
    };

    /// <summary>
    /// With 0 rewards the key is still present and holds an empty list, so the case tested is a
    /// goal that gives nothing, not a payload without the key.
    /// </summary>
    private static SmartDictionary Claimed(int rewards) => new()
    {
        [AirportController.PARAM_REWARDS] = Enumerable.Range(0, rewards).Select(_ => new Awardable("currency", 1, null, "diamonds")).ToList(),
    };

    [Fact]
    public void A_value_holding_markup_is_put_into_the_cascade_as_text_and_leaves_its_structure_alone()
    {
        // The name holds an element, a quote, an ampersand and an apostrophe, so it would break
        // both the attribute and the element text if it were inserted unescaped.
        const string name = "Jet <b>\"&'</b>";
        var orc = AircraftDealSystem.ReadORCElement("<ORC><Offer name=\"{AIRCRAFT_NAME_KEY}\">{AIRCRAFT_NAME_KEY}</Offer><Keep>{UNKNOWN}</Keep></ORC>",
            new Dictionary<string, string> { ["AIRCRAFT_NAME_KEY"] = name });

        Assert.NotNull(orc);
        // Two children under the root, and one inside the offer, show that the b tag arrived as
        // characters and not as a new element. The placeholder without a dictionary entry stays as
        // written.
        Assert.Equal(2, orc!.ChildNodes.Count);
        var offer = (System.Xml.XmlElement)orc.FirstChild!;
        Assert.Equal((name, name, 1), (offer.GetAttribute("name"), offer.InnerText, offer.ChildNodes.Count));
        Assert.Equal("{UNKNOWN}", orc.LastChild!.InnerText);
    }

    /// <summary>
    /// The first value of each row only names the case in the failure message. The huge row is well
    /// formed, so its length alone is what gets it refused: the letters already pass the limit by
    /// one before the tags are added.
    /// </summary>
    public static TheoryData<string, string> RefusedCascades => new()
    {
        { "malformed", "<ORC><Offer></ORC>" },
        { "entity declaration", "<!DOCTYPE ORC [<!ENTITY big \"aaaaaaaaaa\">]><ORC>&big;</ORC>" },
        { "external entity", "<!DOCTYPE ORC [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><ORC>&x;</ORC>" },
        { "no ORC element", "<Cascade><Offer/></Cascade>" },
        { "huge", "<ORC>" + new string('a', AircraftDealSystem.MaxCascadeCharacters + 1) + "</ORC>" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(RefusedCascades))]
    public void A_cascade_text_the_reader_refuses_gives_no_cascade_and_a_log_line(string what, string xml)
    {
        Assert.True(AircraftDealSystem.ParseORC(xml, new Dictionary<string, string>()) is null, what);
        // Only the prefix is checked, so the wording of the log line may change freely.
        Assert.Contains(Log.Sink.Lines, l => l.Message.StartsWith("[AircraftDealSystem]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The calls count 0, 1, 2 and then 3. The goal with two rewards adds one, not two, which is
    /// why nothing has been given before the last call.
    /// </summary>
    [Fact]
    public void The_visible_deal_comes_on_the_third_rewarded_goal_and_a_goal_without_rewards_does_not_count()
    {
        deals.AddPendingDeal(islander.id!);

        deals.OnGoalClaimed(Claimed(0));
        deals.OnGoalClaimed(Claimed(1));
        deals.OnGoalClaimed(Claimed(2));
        Assert.Empty(deals.given);
        deals.OnGoalClaimed(Claimed(1));

        Assert.Equal([("islander", true)], deals.given);
        // The entry leaves the pending list once its deal is given, so later goals cannot fire it
        // again.
        Assert.Empty(airport.pendingAircraftDeals);
    }

    [Fact]
    public void Two_pending_deals_count_the_same_goals_and_fire_in_list_order()
    {
        deals.AddPendingDeal(islander.id!);
        deals.AddPendingDeal(dash.id!);
        // A second unlock of the same aircraft starts its count again, behind the other.
        deals.AddPendingDeal(islander.id!);

        // The list now reads dash, islander, both at zero, so both reach 3 on the same third goal
        // and the recorded order is the list order.
        for (var i = 0; i < 3; i++) deals.OnGoalClaimed(Claimed(1));

        Assert.Equal([("dash", true), ("islander", true)], deals.given);
    }

    [Fact]
    public void Saved_pending_deals_of_unknown_aircraft_are_dropped_and_negative_counts_start_again()
    {
        airport.pendingAircraftDeals.AddRange(
        [
            new PendingDeal { aircraftID = "islander", goalsCompleted = -4 },
            new PendingDeal { aircraftID = "no_such_plane", goalsCompleted = 1 },
            new PendingDeal { aircraftID = null },
            new PendingDeal { aircraftID = "dash", goalsCompleted = 2 },
        ]);

        AircraftDealSystem.SanitizePendingDeals(airport);

        // The islander entry is kept with its -4 set to 0, and dash keeps its 2. The three log
        // lines are one for that correction and one for each of the two dropped entries.
        Assert.Equal([("islander", 0), ("dash", 2)], airport.pendingAircraftDeals.Select(d => (d.aircraftID!.originalString, d.goalsCompleted)));
        Assert.Equal(3, Log.Sink.Lines.Count(l => l.Message.StartsWith("[AircraftDealSystem]", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2, new[] { "deal_1", "deal_2", "other" })]
    [InlineData(0, new[] { "other" })]
    public void Extra_aircraft_deals_are_revoked_newest_first_and_other_offers_stay(int max, string[] kept)
    {
        // Adding each offer at the front leaves deal_3, deal_2, other, deal_1. A maximum of 2
        // therefore removes only deal_3, and 0 removes the three deals but not the bundle.
        var service = Scope.Add<OfferService>();
        // The service lists the newest first.
        foreach (var (id, category) in new[] { ("deal_1", "aircraft_deal"), ("other", "bundle"), ("deal_2", "aircraft_deal"), ("deal_3", "aircraft_deal") })
            service.offers.AddFirst(new Offer { id = id, categories = [category] });

        deals.RemoveExtraAircraftDeals(max);

        // Both sides are sorted, so the test fixes which offers remain and not their order.
        Assert.Equal(kept.OrderBy(k => k), service.offers.Select(o => o.id!.originalString).OrderBy(k => k));
    }

    /// <summary>The deal system with its giving recorded, so the pending-deal rules are seen on their own.</summary>
    public sealed class CountingDeals : AircraftDealSystem
    {
        public readonly List<(string id, bool visible)> given = [];

        /// <summary>
        /// Returning true reports the deal as given without any offer being built, so the counting
        /// tests need no offer service.
        /// </summary>
        public override bool GiveDealForAircraft(HashedString? aircraftID, bool showInterstitial)
        {
            given.Add((aircraftID!.originalString, showInterstitial));
            return true;
        }
    }
}
