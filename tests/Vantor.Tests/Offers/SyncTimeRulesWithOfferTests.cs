/*
 * Checks that a shop item with the SyncTimeRulesWithOffer step shares the time rules of its offer
 * and counts from the same start. A relative rule starts counting when it is first asked whether
 * it is satisfied, so the order of setting the clock, asking the offer and building the item is
 * the substance of each test. OfferWith builds the offer's rules from XML, OfferActive asks them,
 * and ShopItem builds the item tied to that offer. The tests then move the clock and compare the
 * item's visibility with the expected end.
 */
using System.Xml;
using Vantor.Offers;
using Vantor.Tests.Shop;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Offers;

/// <summary>A generated shop item is on sale exactly while its offer's time rules allow, counted from the same moment, also after a reload.</summary>
public sealed class SyncTimeRulesWithOfferTests : ShopScene
{
    private const string ItemXml = "<ShopItemFactory id='Offers.chest'><Override purchasableID='gems'/><SyncTimeRulesWithOffer/></ShopItemFactory>";

    public SyncTimeRulesWithOfferTests() => Assert.True(StartShop("""{ "categories": [] }"""));

    /// <summary>
    /// The element name picks the rule class, so the same helper reads both hand-written rules and
    /// the XML that rules wrote when saved. An unknown name throws rather than leaving a rule out
    /// unnoticed.
    /// </summary>
    private static Offer OfferWith(params string[] requirements)
    {
        var offer = new Offer { id = "o" };
        foreach (var xml in requirements)
        {
            var element = Element(xml);
            offer.requirements.Add(element.Name switch
            {
                nameof(NoEarlierThanAbsolute) => new NoEarlierThanAbsolute(element),
                nameof(NoLaterThanAbsolute) => new NoLaterThanAbsolute(element),
                nameof(NoEarlierThanRelative) => new NoEarlierThanRelative(element),
                nameof(NoLaterThanRelative) => new NoLaterThanRelative(element),
                _ => throw new ArgumentException(xml),
            });
        }
        return offer;
    }

    /// <summary>
    /// Asking has a side effect: it fixes the first evaluation of a relative rule at the current
    /// clock time. All stops at the first rule that is not satisfied, so the rules after it are not
    /// asked and do not start.
    /// </summary>
    private static bool OfferActive(Offer offer) => offer.requirements.All(r => r.isSatisfied);

    [Fact]
    public void TheItemsWindowHoldsTheOffersOwnRulesAndStartsFromTheRelativeRulesFirstEvaluation()
    {
        var offer = OfferWith("<NoEarlierThanAbsolute date='01/01/2030 00:00:00'/>", "<NoLaterThanRelative time='1.00:00:00'/>");
        Clock.currentTime = Start;
        // Starts the relative rule at Start. The absolute rule comes first and has to hold, or the
        // relative one would not be reached.
        Assert.True(OfferActive(offer));

        var item = ShopItem(ItemXml, offer).Construct();

        Assert.Equal(offer.requirements.Cast<ITimeWindowRule>(), item.timeWindow!.rules);
        Assert.Equal(Start, item.timeWindow.evaluatedDate);
    }

    /// <summary>
    /// Counting from the moment of building would give other results: an item built at hour 5 would
    /// stay on sale until hour 29, and one built at hour 23 until hour 47. The end itself is
    /// excluded, so 23.99 hours is still on sale and 24 is not.
    /// </summary>
    [Theory]
    // The offer was given at Start with one day to run; the item is built (and first shown) later.
    [InlineData(0, 12, true)]
    [InlineData(5, 23.99, true)]
    [InlineData(5, 24, false)]
    [InlineData(23, 30, false)]
    public void TheItemIsOnSaleExactlyWhileTheOffersRulesHold(double builtAfterHours, double shownAfterHours, bool onSale)
    {
        var offer = OfferWith("<NoLaterThanRelative time='1.00:00:00'/>");
        Clock.currentTime = Start;
        Assert.True(OfferActive(offer));
        Clock.currentTime = Start.AddHours(builtAfterHours);
        var item = ShopItem(ItemXml, offer).Construct();

        Clock.currentTime = Start.AddHours(shownAfterHours);

        Assert.Equal(onSale, item.IsVisible());
        Assert.Equal(onSale, OfferActive(offer));
    }

    /// <summary>
    /// The window has no date when the item is built and picks it up from the offer's rule once
    /// that has been asked. The start is therefore not frozen at construction.
    /// </summary>
    [Fact]
    public void AnItemBuiltBeforeTheOffersRulesWereAskedCountsFromTheirFirstEvaluation()
    {
        var offer = OfferWith("<NoLaterThanRelative time='1.00:00:00'/>");
        var item = ShopItem(ItemXml, offer).Construct();
        Assert.False(item.timeWindow!.hasSetEvaluatedDate);
        Clock.currentTime = Start;
        Assert.True(OfferActive(offer));

        // The item is first shown at hour 20. If that started a count of its own, the item would
        // still be on sale at hour 25.
        Clock.currentTime = Start.AddHours(20);
        Assert.True(item.IsVisible());
        Clock.currentTime = Start.AddHours(25);

        Assert.False(item.IsVisible());
        Assert.Equal(Start, item.timeWindow.evaluatedDate);
    }

    /// <summary>
    /// The saved XML of a rule carries its first evaluation. The reload happens one day after
    /// Start, so a fresh count of two days would end at day 3; the item must end at day 2, one
    /// second after it was last visible.
    /// </summary>
    [Fact]
    public void AfterAReloadTheItemCountsFromTheSameMoment()
    {
        var offer = OfferWith("<NoEarlierThanRelative time='00:00:00'/>", "<NoLaterThanRelative time='2.00:00:00'/>");
        Clock.currentTime = Start;
        Assert.True(OfferActive(offer));
        var document = new XmlDocument();
        var saved = offer.requirements.Select(r => r.ToXml(document).OuterXml).ToArray();

        Clock.currentTime = Start.AddDays(1);
        var reloaded = OfferWith(saved);
        var item = ShopItem(ItemXml, reloaded).Construct();

        Assert.Equal(Start, item.timeWindow!.evaluatedDate);
        Clock.currentTime = Start.AddDays(2).AddSeconds(-1);
        Assert.True(item.IsVisible());
        Clock.currentTime = Start.AddDays(2);
        Assert.False(item.IsVisible());
    }

    /// <summary>
    /// Three ways to have no date: no rules, only an absolute rule, and a relative rule that nobody
    /// has asked yet. The step is queried directly, because showing the item or asking the offer
    /// could start the relative rule.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "<NoLaterThanAbsolute date='01/01/2031 00:00:00'/>" }, 1)]
    [InlineData(new[] { "<NoLaterThanRelative time='01:00:00'/>" }, 1)]
    public void WithoutAKnownRelativeEvaluationTheWindowHasNoDate(string[] rules, int ruleCount)
    {
        var offer = OfferWith(rules);

        var step = ShopItem(ItemXml, offer).GetStepsOfType<SyncTimeRulesWithOffer>().Single();
        var window = step.GetTimeWindow();

        Assert.Equal(ruleCount, window.rules.Count);
        Assert.False(window.hasSetEvaluatedDate);
        Assert.Null(SyncTimeRulesWithOffer.GetEvaluatedTime(window.rules));
    }

    /// <summary>
    /// The item takes its start from the offer, so showing it must not make the shop record another
    /// one. DateTime.MinValue is the answer when the shop holds none for the id.
    /// </summary>
    [Fact]
    public void TheWindowDoesNotStoreAFirstEvaluationOfItsOwnInTheShop()
    {
        var offer = OfferWith("<NoLaterThanRelative time='1.00:00:00'/>");
        Clock.currentTime = Start;
        Assert.True(OfferActive(offer));

        Assert.True(ShopItem(ItemXml, offer).Construct().IsVisible());

        Assert.Equal(DateTime.MinValue, Shop.GetOwnFirstEvaluatedTime("Offers.chest"));
    }
}
