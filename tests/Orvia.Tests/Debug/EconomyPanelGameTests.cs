/*
 * Drives two pages of the developer menu inside a loaded game, and the rule that hides currencies
 * in its wallet. Each test loads a GameStart first, since the menu, the purchase system and the
 * spending profile are reached through instances used after loading. The page tests then make the
 * menu visible and select a panel before they press a row or read labels.
 */
using Orvia.Tests.Support;
using Vantor;
using Vantor.Economy.Dynamic.RFM;

namespace Orvia.Tests.Debug;

/// <summary>The shop and spending-profile pages of the developer menu in the started game, and the game's wallet hide rule.</summary>
public sealed class EconomyPanelGameTests
{
    [Fact]
    public void A_purchasable_row_of_the_shop_panel_buys_it_charging_its_currency_cost()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var menu = DebugUI.instance!;
        menu.isUIVisible = true;
        // A positive cost in a named currency is needed, or the wallet would show no charge.
        var purchasable = PurchaseSystem.instance!.GetPurchasables()
            .First(p => p.cost is SingleCurrencyCost { currencyAmount: > 0 } cost && cost.currencyID is not null);
        var cost = (SingleCurrencyCost)purchasable.cost!;
        var wallet = GameState.current.wallet;
        // Three times the cost tells one charge from none or two: at a cost of 50 the wallet goes
        // from 150 to 100, not 150 or 50.
        wallet[cost.currencyID!] = cost.currencyAmount * 3;
        var shop = menu.FindPanel<ShopPanel>("Shop")!;
        menu.SetCurrentPanel(shop);
        var row = Assert.IsType<ActionView>(shop.GetCategoryView(ShopPanel.CATEGORY_PURCHASABLES).FindEntry(purchasable.id!.ToString()), exactMatch: false);

        row.InvokeAction();
        // The purchase may outlast the button press, so the wallet is read once it is no longer in
        // progress.
        Assert.True(game.RunUntil(() => !PurchaseSystem.instance.isPurchaseInProgress, 120));

        Assert.Equal(cost.currencyAmount * 2, wallet[cost.currencyID!]);
    }

    [Fact]
    public void The_spending_profile_page_shows_the_monetary_range_with_two_decimals()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var menu = DebugUI.instance!;
        menu.isUIVisible = true;
        var rfm = menu.FindPanel<RfmDebugPanel>("RFM")!;
        menu.SetCurrentPanel(rfm);
        var profile = Vantor.Economy.RFM.RfmSystem.instance!.GetRFM();

        Assert.Equal(FormattableString.Invariant($"Recency: {profile.RecencyValue}"), rfm.RecencyLabel.text);
        Assert.Equal(FormattableString.Invariant($"Frequency: {profile.FrequencyValue}"), rfm.FrequencyLabel.text);
        Assert.Equal(FormattableString.Invariant($"Monetary: ${profile.MinMonetaryValue:0.00} - ${profile.MaxMonetaryValue:0.00}"), rfm.MonetaryLabel.text);
        // Checks the written shape apart from the profile's values: dollar signs, a point and
        // exactly two decimals on both ends.
        Assert.Matches(@"^Monetary: \$\d+\.\d\d - \$\d+\.\d\d$", rfm.MonetaryLabel.text);
    }

    [Theory]
    [InlineData("diamonds", false)]
    [InlineData("cash@1_regional", false)]
    [InlineData("cash@2_international", true)]
    [InlineData("", false)]
    public void The_game_wallet_hides_only_other_airports_currencies(string key, bool hidden)
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        GameState.current.currentAirportID = "1_regional";
        Assert.Equal(hidden, DebugSystem.ShouldShowCurrency(key));
        // True means hidden from both calls, whatever the first one's name suggests: with
        // 1_regional current, cash@2_international gives true, while diamonds, which names no
        // airport, gives false.
        Assert.Equal(hidden, DebugUI.instance!.FindPanel<ShopPanel>("Shop")!.ShouldHideCurrency(key));
    }
}
