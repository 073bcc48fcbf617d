/*
 * Compares the map badge and its count with the same count worked out from the airport's
 * facilities and cosmetics. The constructor empties the cash, and SetCash then moves it through
 * the game state's own add and remove calls, to which the badge reacts without being refreshed by
 * hand. The count has three parts: closed facilities that can be opened, facilities ready for
 * their next rank, and cosmetics whose next rank is affordable. The badge itself is created at the
 * first call of Badge, so a test that needs only the count never builds it.
 */
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.MapDetails;

/// <summary>The map tab's badge on the shipped airport, counting what the map sells for the cash at hand.</summary>
public sealed class ActionableMapIndicatorTests : IDisposable
{
    private readonly PlayingGame game = new();
    private ActionableMapIndicator? badge;

    /// <summary>
    /// Starts each test without cash, so nothing that costs cash is affordable until a test sets an
    /// amount.
    /// </summary>
    public ActionableMapIndicatorTests()
    {
        var cash = GameState.current.GetCurrency(AirportCurrency.cash);
        if (cash > 0) GameState.current.RemoveCurrency(AirportCurrency.cash, cash);
    }

    public void Dispose() => game.Dispose();

    private ActionableMapIndicator Badge() => badge ??= ActionableMapIndicatorTemplate.Attach(UIObject.Create("Map Tab"), 200f);

    private AirportController Airport => game.Airport;

    /// <summary>
    /// Closed means visible but without a controller. The search runs anew at each use, and First
    /// throws if the airport has nothing left to open.
    /// </summary>
    private FacilityModel CheapestClosed => Airport.model!.facilities!
        .Where(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null).OrderBy(f => f.costToBuy).First();

    /// <summary>
    /// Adds or removes only the difference, and makes no call when the amount is already right.
    /// With 50 at hand, a target of 80 adds 30.
    /// </summary>
    private static void SetCash(double amount)
    {
        var cash = GameState.current.GetCurrency(AirportCurrency.cash);
        if (amount > cash) GameState.current.AddCurrency(AirportCurrency.cash, amount - cash);
        else if (amount < cash) GameState.current.RemoveCurrency(AirportCurrency.cash, cash - amount);
    }

    [Fact]
    public void Without_cash_the_badge_is_hidden_and_cash_for_an_opening_shows_it_with_the_count()
    {
        var badge = Badge();
        Assert.False(badge.indicatorRoot!.ActiveSelf);

        SetCash(CheapestClosed.costToBuy);

        // Counts each closed facility at or below the cheapest price, so the result is above 1
        // when several share that price.
        var expected = Airport.model!.facilities!.Count(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null && f.costToBuy <= CheapestClosed.costToBuy);
        Assert.True(expected >= 1);
        Assert.Equal(expected, ActionableMapIndicator.CountMapActions());
        Assert.True(badge.indicatorRoot.ActiveSelf);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.countText!.Text);

        SetCash(0);
        Assert.False(badge.indicatorRoot.ActiveSelf);
        // Hiding leaves the last count in the text, so only the root's active state tells whether
        // there is something to do.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.countText.Text);
    }

    [Fact]
    public void A_facility_counts_its_rank_only_once_its_levels_are_full()
    {
        var desks = Airport.GetFacilityController("checkin@1_regional")!;
        Airport.rank = Math.Max(Airport.rank, 2);
        // Amounts large enough that money and customers should not be what holds the desks back;
        // what remains is their level.
        SetCash(1e15);
        GameState.current.AddCurrency(AirportCurrency.customer, 1e12);
        var before = desks.areNextRankConditionsMet;
        // The purchase happens in the condition itself, hence the empty body. The loop ends at the
        // maximum level or at the first purchase that fails, so it cannot spin forever on a
        // refusal.
        while (desks.level < desks.maxLevel && desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
        {
        }

        Assert.False(before);
        Assert.True(desks.areNextRankConditionsMet);
        // Prices are not compared here, unlike for the cosmetics below: the sum relies on the cash
        // left being enough for each opening.
        var openings = Airport.model!.facilities!.Count(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null);
        var ranks = Airport.facilities.Count(f => f.areNextRankConditionsMet);
        var cosmetics = Airport.cosmeticControllers.Count(c => c.isUpgradeable() && c.GetRankCost(c.CurrentLevel) is { } cost && cost.CanAfford(GameState.current.wallet));
        Assert.Equal(openings + ranks + cosmetics, ActionableMapIndicator.CountMapActions());
    }

    [Fact]
    public void Another_currency_of_the_wallet_leaves_the_badge_and_a_locked_content_id_hides_it()
    {
        var badge = Badge();
        SetCash(CheapestClosed.costToBuy);
        // Hidden by hand while an opening is affordable, so any refresh would show the badge
        // again. It staying hidden after the customers are added proves that this currency
        // triggers none.
        badge.indicatorRoot!.SetActive(false);

        GameState.current.AddCurrency(AirportCurrency.customer, 5);
        Assert.False(badge.indicatorRoot.ActiveSelf);

        // One id that is not unlocked is enough to hide the badge, even with the cash at hand;
        // without that id, the next refresh shows it again.
        badge.contentLockIDs = ["", "no/such_content"];
        badge.Refresh();
        Assert.False(badge.indicatorRoot.ActiveSelf);
        badge.contentLockIDs = [""];
        badge.Refresh();
        Assert.True(badge.indicatorRoot.ActiveSelf);
    }
}
