/*
 * Checks the offer requirements and the missed-reward purchase steps against the state of a
 * playing game. Element parses a piece of XML, Requirement turns it into the requirement named by
 * its tag, and Write gives the text back for round trips. The tests change GameState.current and
 * then read isSatisfied, construct a purchasable or start a purchase, so the order matters: a
 * missed-reward record must be in the state before a factory is constructed from it. Missed and
 * MissedRewardFactory supply the record and the product used by the purchase tests.
 */
using System.Xml;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// The game's offer requirements and steps against a started game: the current airport, the aircraft
/// owned (the home airport's islander at rank 0, normal variant), the deals bought and the missed
/// event rewards.
/// </summary>
public sealed class GameOfferRequirementTests : IDisposable
{
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    private static GameState State => GameState.current;

    /// <summary>
    /// Malformed text throws here, so a mistyped row fails the test at once.
    /// </summary>
    private static XmlElement Element(string xml)
    {
        var document = new XmlDocument();
        document.LoadXml(xml);
        return document.DocumentElement!;
    }

    /// <summary>
    /// The tag must equal the class name exactly. An unknown tag throws with the XML as its message
    /// and does not pass as an unmet requirement.
    /// </summary>
    private static XmlRequirement Requirement(string xml)
    {
        var element = Element(xml);
        return element.Name switch
        {
            nameof(InAirportRequirement) => new InAirportRequirement(element),
            nameof(OwnAircraftRequirement) => new OwnAircraftRequirement(element),
            nameof(HasBoughtAircraftDealRequirement) => new HasBoughtAircraftDealRequirement(element),
            nameof(HasMissedEventRewardRequirement) => new HasMissedEventRewardRequirement(element),
            _ => throw new ArgumentException(xml),
        };
    }

    /// <summary>
    /// The new document is just the owner that the nodes need. OuterXml puts attributes in double
    /// quotes, which is why expected texts use them while inputs may use single ones.
    /// </summary>
    private static string Write(ISerializableToXML value) => value.ToXml(new XmlDocument()).OuterXml;

    /// <summary>
    /// For the owned aircraft, a rank that is no number, "first", acts as if no rank was asked. The
    /// deal rank must match exactly: with rank 3 bought, 3 holds and 2 does not. A missing or
    /// unreadable deal rank counts as 0, which fails for the islander (3) and holds for the
    /// commuter (0).
    /// </summary>
    [Theory]
    [InlineData("<InAirportRequirement id='1_regional'/>", true)]
    [InlineData("<InAirportRequirement id='lte_winter'/>", false)]
    [InlineData("<OwnAircraftRequirement id='islander'/>", true)]
    [InlineData("<OwnAircraftRequirement id='islander' rank='0'/>", true)]
    [InlineData("<OwnAircraftRequirement id='islander' rank='2'/>", false)]
    [InlineData("<OwnAircraftRequirement id='islander' rank='first'/>", true)]
    [InlineData("<OwnAircraftRequirement id='islander' isPremium='False'/>", true)]
    [InlineData("<OwnAircraftRequirement id='islander' isPremium='true'/>", false)]
    [InlineData("<OwnAircraftRequirement id='skyjet'/>", false)]
    [InlineData("<HasBoughtAircraftDealRequirement id='islander' rank='3'/>", true)]
    [InlineData("<HasBoughtAircraftDealRequirement id='islander' rank='2'/>", false)]
    [InlineData("<HasBoughtAircraftDealRequirement id='islander'/>", false)]
    [InlineData("<HasBoughtAircraftDealRequirement id='commuter' rank='1'/>", false)]
    [InlineData("<HasBoughtAircraftDealRequirement id='commuter' rank='bad'/>", true)]
    public void RequirementsFollowTheGameState(string xml, bool satisfied)
    {
        State.SetBoughtAircraftDeal(State.currentAirportID!, "islander", 3);
        // Rank 0 is recorded here and rank 1 at the other airport below, so the commuter row
        // asking for rank 1 would turn true if the airports were mixed up.
        State.SetBoughtAircraftDeal(State.currentAirportID!, "commuter", 0);
        // A deal bought at another airport does not count at this one.
        State.SetBoughtAircraftDeal("lte_winter", "commuter", 1);

        Assert.Equal(satisfied, Requirement(xml).isSatisfied);
    }

    [Fact]
    public void AnAircraftOfARankFollowsItsUpgrades()
    {
        var requirement = Requirement("<OwnAircraftRequirement id='islander' rank='1'/>");
        Assert.False(requirement.isSatisfied);

        // The same requirement object is asked before and after the upgrade, so it has to read the
        // rank from the state at each check and may not keep its first answer.
        State.GetAircraftController("islander").aircraft!.rawRank = 1;

        Assert.True(requirement.isSatisfied);
    }

    [Fact]
    public void TheAirportRequirementFollowsTheCurrentAirportAndKeepsTheConstructorTheMigrationCalls()
    {
        var home = new InAirportRequirement(GameState.DefaultAirportID);
        Assert.True(home.isSatisfied);

        // The requirement keeps the id it was made with: after the move it no longer holds, yet it
        // still writes the home airport and not the current one.
        State.currentAirportID = "lte_winter";

        Assert.False(home.isSatisfied);
        Assert.Equal("<InAirportRequirement id=\"1_regional\" />", Write(home));
    }

    /// <summary>
    /// The rows are in exactly the written form, with id, rank and isPremium in that order and the
    /// boolean in lower case, since the texts are compared character by character. Attributes that
    /// are absent must stay absent.
    /// </summary>
    [Theory]
    [InlineData("<InAirportRequirement id=\"1_regional\" />")]
    [InlineData("<OwnAircraftRequirement id=\"islander\" />")]
    [InlineData("<OwnAircraftRequirement id=\"islander\" rank=\"2\" isPremium=\"false\" />")]
    [InlineData("<HasBoughtAircraftDealRequirement id=\"islander\" rank=\"3\" />")]
    [InlineData("<HasMissedEventRewardRequirement />")]
    [InlineData("<HasMissedEventRewardRequirement record=\"-12345\" />")]
    public void EveryRequirementWritesItselfSoThatItReadsBackEqual(string xml)
    {
        var requirement = Requirement(xml);

        Assert.Equal(xml, Write(requirement));
        Assert.Equal(requirement.GetType(), Requirement(Write(requirement)).GetType());
    }

    [Fact]
    public void ADealRequirementWithoutARankIsWrittenWithRankZero()
    {
        // Here a missing rank is written out as 0, while the aircraft requirement leaves it out.
        // Reading the result back gives the same meaning, as a missing deal rank counts as 0.
        Assert.Equal("<HasBoughtAircraftDealRequirement id=\"islander\" rank=\"0\" />", Write(Requirement("<HasBoughtAircraftDealRequirement id='islander'/>")));
    }

    /// <summary>
    /// Called without rewards this gives a record with an empty list, which is how the case of
    /// nothing to sell is made.
    /// </summary>
    private static MissedEventRewardDetails Missed(string airport, double cost, params Awardable[] rewards) =>
        new() { airportID = airport, diamondCost = cost, missingRanks = 2, rewards = [.. rewards] };

    [Fact]
    public void TheMissedRewardRequirementHoldsOnlyWhileThereAreRewardsToSell()
    {
        var requirement = Requirement("<HasMissedEventRewardRequirement/>");
        Assert.False(requirement.isSatisfied);

        // A record is there and has a price, but its rewards are empty, so the requirement still
        // fails. It is the rewards that decide, not the presence of the record.
        State.missedEventRewardDetails = Missed("lte_winter", 150);
        Assert.False(requirement.isSatisfied);

        State.missedEventRewardDetails = Missed("lte_winter", 150, new Awardable("currency", 500, null, "diamonds"));
        Assert.True(requirement.isSatisfied);
    }

    [Fact]
    public void AMissedRewardOfferStopsHoldingWhenALaterEventReplacesTheRewardsEvenAfterAReload()
    {
        State.missedEventRewardDetails = Missed("lte_winter", 150, new Awardable("currency", 500, null, "diamonds"));
        var requirement = Requirement("<HasMissedEventRewardRequirement/>");
        Assert.True(requirement.isSatisfied);
        // Written while the winter rewards are in the state and after the requirement has been
        // checked against them, so the text has to carry the tie to that record through the
        // reload.
        var reloaded = Requirement(Write(requirement));

        State.missedEventRewardDetails = Missed("lte_spring", 90, new Awardable("currency", 200, null, "diamonds"));

        Assert.False(requirement.isSatisfied);
        Assert.False(reloaded.isSatisfied);
        // A requirement made afresh has no tie to the winter record, so it accepts the spring
        // rewards that the other two refuse.
        Assert.True(Requirement("<HasMissedEventRewardRequirement/>").isSatisfied);
    }

    /// <summary>
    /// The reward and cost steps hold no values of their own. What is sold and for how much comes
    /// from the missed-reward record in the game state when the factory constructs the purchasable.
    /// </summary>
    private const string MissedRewardFactory = """
        <PurchasableFactory id="event_missed_reward_lte_winter">
          <Tag tag="EventMissedReward"/>
          <MissingEventRewardAwardables/>
          <MissingEventRewardCost/>
        </PurchasableFactory>
        """;

    [Fact]
    public void TheMissedRewardStepsSellTheRecordsRewardsAtItsDiamondCost()
    {
        // The rewards differ in type, and the second has an id made of several parts, so the
        // comparison below shows that ids, amounts and order pass through unchanged.
        State.missedEventRewardDetails = Missed("lte_winter", 150, new Awardable("currency", 500, null, "cash"), new Awardable("aircraft", 1, null, "aircraft=skyjet@1_regional&rank=2"));

        var purchasable = new PurchasableFactory(new Offer(), Element(MissedRewardFactory)).Construct();

        var cost = Assert.IsType<Vantor.SingleCurrencyCost>(purchasable.cost);
        Assert.Equal(("diamonds", 150.0), (cost.currencyID!.originalString, cost.currencyAmount));
        Assert.Equal(["currency, cash, x500", "aircraft, aircraft=skyjet@1_regional&rank=2, x1"], purchasable.items.Select(i => i.ToString()));
        // The factory writes its empty steps and not the rewards or the price found in the state,
        // so a factory that is read back looks them up again.
        Assert.Equal("<PurchasableFactory id=\"event_missed_reward_lte_winter\"><Tag tag=\"EventMissedReward\" /><MissingEventRewardAwardables /><MissingEventRewardCost /></PurchasableFactory>",
            Write(new PurchasableFactory(new Offer(), Element(MissedRewardFactory))));
    }

    [Fact]
    public void WithoutAMissedRewardRecordTheFactoryBuildsNothing()
    {
        using var log = new LogCapture();
        State.missedEventRewardDetails = null;
        List<Purchasable>? products = null;

        // The failing step does not throw out of this call: the error is logged, and the null list
        // passed by reference comes back as an empty one.
        Factory.LazilyConstruct([new PurchasableFactory(new Offer(), Element(MissedRewardFactory))], ref products);

        Assert.Empty(products!);
        Assert.True(log.Contains("[MissingEventRewardAwardables] The game state holds no missed event rewards", LogLevel.Exception));
    }

    [Fact]
    public void BuyingTheMissedRewardPurchasableChargesDiamondsAndGrantsTheRewards()
    {
        // One reward is in the currency that pays the price, so the balance shows both sides of
        // the purchase: 200 - 150 + 2 = 52.
        State.missedEventRewardDetails = Missed("lte_winter", 150, new Awardable("currency", 2, null, "diamonds"), new Awardable("currency", 40, null, "staffUpgradeCurrency"));
        State.wallet["diamonds"] = 200;
        var purchasable = new PurchasableFactory(new Offer(), Element(MissedRewardFactory)).Construct();
        PurchaseResult? result = null;

        // No frame is run before the result is read, so the purchase must call back before
        // StartPurchase returns; otherwise result would still be null.
        PurchaseSystem.instance!.StartPurchase(new PurchaseRequest(purchasable, r => result = r));

        Assert.True(result!.isSuccessful);
        Assert.Equal(200 - 150 + 2, State.wallet["diamonds"]);
        Assert.Equal(["currency, diamonds, x2", "currency, staffUpgradeCurrency, x40"], result.itemsAwarded.Select(i => i.ToString()));
    }

    [Fact]
    public void ThePlayerWithTooFewDiamondsIsRefusedAndKeepsThem()
    {
        State.missedEventRewardDetails = Missed("lte_winter", 150, new Awardable("currency", 500, null, "cash"));
        // One diamond short of the price of 150, the nearest balance that must be refused. The
        // wallet then has to hold the same 149, with nothing taken in part.
        State.wallet["diamonds"] = 149;
        var purchasable = new PurchasableFactory(new Offer(), Element(MissedRewardFactory)).Construct();
        PurchaseResult? result = null;

        PurchaseSystem.instance!.StartPurchase(new PurchaseRequest(purchasable, r => result = r));

        Assert.False(result!.isSuccessful);
        Assert.Equal(149, State.wallet["diamonds"]);
    }
}
