using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the strip of a popup that shows what the player holds of a price's currency: one balance pill per
/// currency a price is paid in, all hidden until the popup's <see cref="ContextualWallet"/> shows the one of
/// its price (a store or video price shows none).
/// </summary>
public static class ContextualWalletStrip
{
    /// <summary>The room a popup leaves for the strip, its gap below included.</summary>
    public const float Height = 42f;

    private const float PillHeight = 32f;

    private static readonly (string currency, Currency global, AirportCurrency airport)[] Rows =
    [
        ("diamonds", Currency.diamonds, AirportCurrency.invalid),
        ("cash", Currency.cash, AirportCurrency.cash),
        ("upgrade", Currency.staffUpgradeCurrency, AirportCurrency.upgrade),
    ];

    public static ContextualWallet Build(SceneObject parent, float top)
    {
        var strip = Place("Wallet", parent, 0f, top, 150f, PillHeight);
        var wallet = strip.AddComponent<ContextualWallet>();
        foreach (var (currency, global, airport) in Rows)
        {
            var pill = Stretch(currency + " Held", strip);
            // Hidden and configured before its widget is created: the widget reads its currency when the pill first shows.
            pill.SetActive(false);
            Panel(pill, Color.FromBytes(20, 40, 84, 210), 17f);
            CurrencyIcons.Place(pill, "Coin", -54f, -5f, 44f, currency);
            var amount = Text(Place("Amount", pill, 14f, 0f, 100f, PillHeight), "0", GameFonts.Title, 18f, Color.White);
            amount.WordWrap = false;
            amount.AutoSize = true;
            amount.MinFontSize = 12f;
            amount.MaxFontSize = 18f;
            var widget = pill.AddComponent<OrviaWalletWidget>();
            widget._currencyID = currency;
            widget.isAirportCurrency = airport != AirportCurrency.invalid;
            widget.localizationKey = "shorten_number_int";
            widget.shownText = new ShortNumberText(decimals: 2, wholeWithoutName: true);
            widget.label = new AnyTextLabel(amount);
            wallet.contextWalletData.Add(new ContextualWallet.ContextualWalletCurrencyData { currency = global, airportCurrency = airport, currencyObj = pill });
        }
        return wallet;
    }
}
