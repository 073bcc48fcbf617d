/*
 * Builds the developer menu without loading the game and tests its wallet rows and currency editor
 * on a small wallet. The constructor prepares the menu and two currencies for every test case;
 * each test then registers the wallet, which creates the rows, before it opens the editor through
 * one of them. Typed text becomes a number in the editor, and its buttons apply that number to the
 * wallet.
 */
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The developer menu's wallet panels and currency editor as the game builds them, on a wallet of their own.</summary>
public sealed class WalletPanelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine scope exists by the time
    /// the menu is built in it.
    /// </summary>
    private readonly EngineScope scope = new();
    private readonly DebugUI menu;
    private readonly Wallet<HashedString> wallet = new();

    public WalletPanelTests()
    {
        menu = DebugMenuTemplate.Build(UIObject.Create("Debug"), null);
        // One frame passes between building the menu and showing it, giving its new components a
        // chance to start.
        scope.Host.RunFrame();
        menu.isUIVisible = true;
        wallet["cash@1_regional"] = 40;
        wallet["diamonds"] = 5;
    }

    /// <summary>
    /// The test framework makes a new instance per case and disposes it, so no case sees another's
    /// menu or wallet.
    /// </summary>
    public void Dispose() => scope.Dispose();

    private ShopPanel Shop => menu.FindPanel<ShopPanel>("Shop")!;

    private CurrencyView Row(string category, string id) => Assert.IsType<CurrencyView>(Shop.GetCategoryView(category).FindEntry(id));

    /// <summary>
    /// Needs the wallet registered beforehand, or there is no row to invoke; the type check proves
    /// that the editor became the current panel.
    /// </summary>
    private CurrencyModal OpenEditor(string id)
    {
        menu.SetCurrentPanel(Shop);
        Row("Wallet", id).InvokeAction();
        return Assert.IsType<CurrencyModal>(menu.currentPanel);
    }

    [Fact]
    public void Registering_a_wallet_twice_leaves_one_row_per_currency_showing_its_amount()
    {
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        menu.SetCurrentPanel(Shop);
        // Changed after registration, so the row must follow the wallet and not just show the 5 it
        // began with.
        wallet["diamonds"] = 1234;

        Assert.Equal(["cash@1_regional", "diamonds"], Shop.GetCategoryView("Wallet").entries.Select(e => e.text));
        Assert.Equal("1,234", Row("Wallet", "diamonds").currencyAmountLabel.text);
    }

    [Fact]
    public void A_hidden_currency_disappears_when_the_panel_is_shown_yet_shows_while_a_filter_matches_it()
    {
        var panel = DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop")!;
        panel.shouldHideCurrency += id => id.ToString() == "diamonds";
        // Going to another panel and back makes the shop show again, which is when the newly added
        // hide rule takes effect.
        menu.SetCurrentPanel(menu.panels[0]);
        menu.SetCurrentPanel(Shop);
        Assert.False(Row("Wallet", "diamonds").SceneObject.ActiveSelf);
        Assert.True(Row("Wallet", "cash@1_regional").SceneObject.ActiveSelf);

        menu.OnFilterInputChanged("diam");
        Assert.True(Row("Wallet", "diamonds").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 100, 60.0)]
    [InlineData(false, 100, null)]
    public void Set_changes_the_wallet_by_the_difference_only_in_add_mode(bool addToWallet, double amount, double? added)
    {
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        // The mode is static, so each case sets it itself instead of relying on what an earlier
        // one left.
        CurrencyModal.addToWallet = addToWallet;
        var gains = new List<double>();
        wallet.onCurrencyAdded += (_, _, delta) => gains.Add(delta);
        var editor = OpenEditor("cash@1_regional");

        editor.OnInputValueChanged(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        editor.Set();

        Assert.Equal(amount, wallet["cash@1_regional"]);
        // From 40 to 100, add mode reports a gain of 60; otherwise the amount is replaced and no
        // gain is reported.
        Assert.Equal(added is { } a ? [a] : [], gains);
        Assert.Equal("100", editor.currencyValueLabel.text);
    }

    [Theory]
    [InlineData("1,000.5", 1000.5)]
    [InlineData("  -25 ", -25)]
    [InlineData("25-", -25)]
    [InlineData("letters", 0)]
    [InlineData("", 0)]
    public void A_typed_amount_reads_in_the_invariant_culture_and_no_number_reads_as_zero(string text, double expected)
    {
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        var editor = OpenEditor("diamonds");
        editor.OnInputValueChanged(text);
        // Commas group digits, outer spaces are ignored and a minus may trail, so "25-" reads as
        // -25.
        Assert.Equal(expected, editor.inputFieldValue);
    }

    [Fact]
    public void Multiplying_by_letters_empties_the_currency_and_the_preset_buttons_apply_their_amounts()
    {
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        var editor = OpenEditor("diamonds");
        var press = (string label) => editor.GetComponentsInChildren<CurrencyModalButton>(true).Single(b => b.SceneObject.Name == label).Press();

        press("+100");
        Assert.Equal(105, wallet["diamonds"]);
        // Works on the balance left by the button before: 5 + 100 = 105, then 105 x 10 = 1050.
        press("x10");
        Assert.Equal(1050, wallet["diamonds"]);

        // Text that is no number reads as 0, so multiplying gives 1050 x 0 = 0.
        editor.OnInputValueChanged("letters");
        press("Multiply");
        Assert.Equal(0, wallet["diamonds"]);
    }

    [Fact]
    public void Leaving_the_editor_ends_its_wallet_subscription()
    {
        DebugUIShopExtensions.AddWallet(menu, wallet, "Wallet", "Shop");
        var editor = OpenEditor("diamonds");
        menu.RestoreLastNonModalPanel();
        // The subscription may end only when the frame is processed, so one runs before the wallet
        // changes.
        scope.Host.RunFrame();

        wallet["diamonds"] = 77;
        Assert.NotEqual("77", editor.currencyValueLabel.text);
    }
}
