/*
 * Checks the widgets that show the player's balances: the wallet label with its plain, localised
 * and shortened texts, the currency toggle, the contextual wallet and the customer cap indicator.
 * Widget creates a label and a wallet widget bound to it; tests then change the wallet and either
 * run a frame or refresh directly before reading the text. Localised tests must put their texts
 * into the shared localizer before the widget is created.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Widgets;

public sealed class WalletWidgetTests : WidgetScene
{
    /// <summary>
    /// The fields are set in the callback given to Create, so the widget already has its currency,
    /// label and key when it first writes its text. The label is kept in a local because a lambda
    /// cannot capture an out parameter.
    /// </summary>
    private OrviaWalletWidget Widget(string currency, bool airportCurrency, out Label label, string? key = null)
    {
        var text = Create<Label>();
        label = text;
        return Create<OrviaWalletWidget>(w =>
        {
            w._currencyID = currency;
            w.isAirportCurrency = airportCurrency;
            w.label = new AnyTextLabel(text);
            w.localizationKey = key;
        });
    }

    [Theory]
    [InlineData(12.6, "13")]
    [InlineData(1234567, "1234567")]
    [InlineData(0, "0")]
    public void The_balance_shows_as_a_plain_whole_number(double balance, string shown)
    {
        // The balance is set before the widget exists and no frame runs afterwards, so the text
        // must be written on creation. 12.6 shows as 13: it is rounded, not cut off.
        State.wallet["diamonds"] = balance;
        Widget("diamonds", false, out var label);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void An_airport_currency_widget_follows_the_current_airports_key_and_ignores_other_currencies()
    {
        var widget = Widget("cash", true, out var label);
        // The plain id cash becomes the key of the current airport, which is the wallet entry the
        // widget then follows.
        Assert.Equal("cash@1_regional", widget.currencyID!.originalString);
        State.AddCurrency(AirportCurrency.cash, 250);
        // The label follows at the frame's end.
        Engine.Host.RunFrame();
        Assert.Equal("250", label.Text);

        // The marker would be overwritten by any refresh, so finding it intact after the frame
        // shows that changes to diamonds and upgrade did not touch this label.
        label.Text = "untouched";
        State.wallet["diamonds"] = 9;
        State.AddCurrency(AirportCurrency.upgrade, 5);
        Engine.Host.RunFrame();
        Assert.Equal("untouched", label.Text);
    }

    [Fact]
    public void A_localised_balance_offers_the_number_to_both_formatters()
    {
        // This template uses the number tag, whereas the shortened tests use shortnumber; both
        // read the balance under the key number.
        LocalizationSystem.localizer.localizationLookup["wallet_cash"] = "<number key=number> coins";
        State.wallet["diamonds"] = 42;
        Widget("diamonds", false, out var label, "wallet_cash");
        Assert.Equal("42 coins", label.Text);
    }

    /// <summary>Balances set in turn: steps the shortened text does not show, steps it does, across a power's name, and back.</summary>
    public static TheoryData<double[]> ShortenedBalances => new()
    {
        { new[] { 1234.0, 1234.4, 1234.9, 1235.0 } },
        { new[] { 999.0, 999.99, 1000.0, 1009.99, 1010.0 } },
        { new[] { 1_234_000.0, 1_239_999.0, 1_240_000.0, 1_234_000.0, 12.0, 0.0 } },
        { new[] { 5e15, 5.0000001e15, 5.01e15 } },
    };

    [Theory]
    [MemberData(nameof(ShortenedBalances))]
    public void A_shortened_balance_made_only_when_its_figure_changes_always_reads_as_a_fresh_text(double[] balances)
    {
        // The game's texts of these keys.
        LocalizationSystem.localizer.localizationLookup["shortened_number"] = "{number}{numberSpace}{numberName}";
        LocalizationSystem.localizer.localizationLookup["shorten_number_int"] = "<shortnumber key=number format=0.## floorWithoutSuffix=true>";
        var widget = Widget("diamonds", false, out var label, "shorten_number_int");
        // Gives the widget its shortened form, with two decimals and whole numbers where no power
        // name applies, to match the format and floorWithoutSuffix in the localised text.
        widget.shownText = new ShortNumberText(decimals: 2, wholeWithoutName: true);
        var fresh = new ShortNumberReplacer();
        foreach (var balance in balances)
        {
            State.wallet["diamonds"] = balance;
            // Several changes in one frame: the text shows the last.
            State.wallet.Change("diamonds", 0);
            Engine.Host.RunFrame();
            fresh["number"] = balance;
            // The expected text is made from scratch for each balance, so a label kept from an
            // earlier balance when its figure should have changed is caught here.
            Assert.Equal(LocalizationSystem.localizer.Localize("shorten_number_int", fresh), label.Text);
        }
    }

    [Fact]
    public void A_shortened_balance_rising_through_new_figures_allocates_nothing_once_warm()
    {
        LocalizationSystem.localizer.localizationLookup["shortened_number"] = "{number}{numberSpace}{numberName}";
        LocalizationSystem.localizer.localizationLookup["shorten_number_int"] = "<shortnumber key=number format=0.## floorWithoutSuffix=true>";
        var widget = Widget("diamonds", false, out var label, "shorten_number_int");
        widget.shownText = new ShortNumberText(decimals: 2, wholeWithoutName: true);
        var balance = 1_000_000.0;
        // Each step a figure the text has not shown: a hundredth of a million more.
        void Rise()
        {
            for (var i = 0; i < 60; i++)
            {
                // 10,000 is 0.01 of a million, the smallest step that two decimals can show, so
                // each refresh has a new figure to write.
                balance += 10_000;
                State.wallet["diamonds"] = balance;
                // Refreshed directly instead of through a frame, so the work of the rest of the
                // engine is not counted as allocation.
                widget.RefreshText();
            }
        }
        // The first rise goes from 1,000,000 to 1,600,000 and warms the path up; its allocations
        // are not measured.
        Rise();
        var before = label.Text;

        var allocated = TestSupport.SteadyAllocations.Fewest(Rise);

        Assert.Equal(0, allocated);
        // An allocation-free refresh proves little if the label stopped following, so the final
        // text is compared with a fresh one and with the text before the measured rise.
        var fresh = new ShortNumberReplacer { ["number"] = balance };
        Assert.Equal(LocalizationSystem.localizer.Localize("shorten_number_int", fresh), label.Text);
        Assert.NotEqual(before, label.Text);
    }

    [Fact]
    public void Without_the_players_wallet_the_widget_logs_and_does_nothing()
    {
        // Cleared before the widget is created, because the widget looks for the wallet while it
        // is being set up.
        VirtualCurrencyPurchaseProcessor.instance!.wallet = null;
        Widget("diamonds", false, out var label);
        Assert.True(Log.Contains("[WalletWidget] Could not find the player's wallet", LogLevel.Error));
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Stands in for the game's sound player and keeps the event ids in the order they were played.
    /// </summary>
    private sealed class Sounds : IUISoundPlayer
    {
        public readonly List<string> played = [];

        public void PlaySound(string eventID) => played.Add(eventID);
    }

    [Fact]
    public void The_wallet_toggle_follows_a_flight_only_towards_the_hidden_currency()
    {
        var sounds = new Sounds();
        // Registered before the toggle is created and the first message sent, so its sounds land
        // in the recorder.
        ServiceProvider.DefaultProvider.AddService<IUISoundPlayer>(sounds);
        var diamonds = new SceneObject("Diamonds");
        var upgrade = new SceneObject("Upgrade");
        var toggle = Create<WalletToggleTool>(t => { t.toggleDiamondObj = [diamonds]; t.toggleUpgradeObj = [upgrade]; });

        Messenger.Dispatch("ToggleWalletCurrency?currency=diamonds");
        Assert.True(toggle.showDiamond);
        Assert.Equal((true, false), (diamonds.ActiveSelf, upgrade.ActiveSelf));
        // Neither a repeat of the shown currency nor one the toggle does not know may change
        // anything. The sound list at the end confirms it: four messages, but only two sounds.
        Messenger.Dispatch("ToggleWalletCurrency?currency=diamonds");
        Messenger.Dispatch("ToggleWalletCurrency?currency=gold");
        Assert.True(toggle.showDiamond);
        Messenger.Dispatch("ToggleWalletCurrency?currency=upgrade");
        Assert.False(toggle.showDiamond);
        Assert.Equal((false, true), (diamonds.ActiveSelf, upgrade.ActiveSelf));
        Assert.Equal([WalletToggleTool.SOUND_SHOW_DIAMONDS, WalletToggleTool.SOUND_SHOW_UPGRADE], sounds.played);
    }

    [Fact]
    public void A_contextual_wallet_shows_the_rows_named_by_the_price_currency()
    {
        var cashRow = new SceneObject("Cash");
        var upgradeRow = new SceneObject("Upgrade");
        var diamondRow = new SceneObject("Diamonds");
        // The diamonds row sets no airport currency, so it has to be found by its general
        // currency.
        var wallet = Create<ContextualWallet>(w => w.contextWalletData =
        [
            new() { currency = Currency.cash, airportCurrency = AirportCurrency.cash, currencyObj = cashRow },
            new() { currency = Currency.staffUpgradeCurrency, airportCurrency = AirportCurrency.upgrade, currencyObj = upgradeRow },
            new() { currency = Currency.diamonds, currencyObj = diamondRow },
        ]);
        // The price names cash by its airport key, and that must still light the cash row alone.
        wallet.Initialize(new SingleCurrencyCost("cash@1_regional", 10));
        Assert.Equal([true, false, false], new[] { cashRow, upgradeRow, diamondRow }.Select(r => r.ActiveSelf));
        // Initializing again with another price also has to hide the row shown before.
        wallet.Initialize(new SingleCurrencyCost("diamonds", 10));
        Assert.Equal([false, false, true], new[] { cashRow, upgradeRow, diamondRow }.Select(r => r.ActiveSelf));
    }

    /// <summary>
    /// The values lie just below, exactly at and well above the cap of 500, so reaching the cap
    /// already counts as full.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(650, true)]
    public void Customers_at_the_cap_blink_the_max_label_and_recolour_the_balance(double customers, bool atMax)
    {
        // The cap is set both in the model's data and on the airport itself, so the two agree on
        // 500 when frames run.
        Airport.model!.orphanData![AirportController.INITIAL_CUSTOMER_CAP_KEY] = 500;
        Airport.customerCap = 500;
        State.wallet["customer@1_regional"] = customers;
        // Yellow, so the check on red, green and blue below can tell that the blink changes only
        // the alpha.
        var max = Create<Label>(l => l.Color = new Color(1, 1, 0, 1));
        var balance = Create<Label>();
        var indicator = Create<CustomerCapacityMaxIndicator>(i =>
        {
            i.maxLabel = new AnyTextLabel(max);
            i.walletLabel = new AnyTextLabel(balance);
            i.maxedColor = new Color(1, 0, 0);
        });
        // Half a period in, the blink is at its brightest.
        Engine.Host.RunFrame(1.0);
        Assert.Equal(atMax, indicator.IsAtMax());
        Assert.Equal(atMax ? 1f : 0f, max.Color.A, 3);
        Assert.Equal((1f, 1f, 0f), (max.Color.R, max.Color.G, max.Color.B));
        // Below the cap the balance label keeps its white; at or above it, it takes maxedColor.
        Assert.Equal(atMax ? new Color(1, 0, 0) : Color.White, balance.Color);
    }
}
