using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The shop's confirmation and interstitial popups: a card with a header, the item's own tile drawn full
/// size (it buys at once, since the popup is the confirmation) and a close button.
/// </summary>
public static class ShopConfirmationTemplates
{
    public const float CardWidth = 500f;

    /// <summary>Each popup, its title key, and the tile it shows: the wide bundle card or a grid tile at a larger scale.</summary>
    public static readonly IReadOnlyList<(string id, string titleKey, bool bundle)> Popups =
    [
        (UIConstants.popup_shop_confirmation_bundle, "shop/confirmation/bundle_title", true),
        (UIConstants.popup_shop_confirmation_suitcase, "shop/confirmation/crate_title", false),
        (UIConstants.popup_shop_confirmation_timewarp, "shop/confirmation/title", false),
        (UIConstants.popup_shop_confirmation_medium_widgets, "shop/confirmation/title", false),
        (UIConstants.popup_shop_confirmation_rotating_staff, "shop/confirmation/title", false),
        ("popup_shop_interstitial_offer", "shop/confirmation/offer_title", true),
        ("popup_shop_interstitial_offer_card", "shop/confirmation/offer_title", false),
        ("popup_shop_interstitial_aircraft_deal", "shop/confirmation/offer_title", true),
        ("popup_shop_interstitial_event_missing_rewards", "shop/confirmation/offer_title", true),
    ];

    public static void Register(TemplateRegistry templates)
    {
        foreach (var (id, titleKey, bundle) in Popups)
        {
            var (entityID, key, wide) = (id, titleKey, bundle);
            templates.Register(UITemplatePath.Of(entityID), () => Build(entityID, key, wide));
        }
    }

    public static SceneObject Build(string id, string titleKey, bool bundle)
    {
        var root = PopupLayout.Stretched(id);
        root.SetActive(false);
        var view = root.AddComponent<ShopConfirmationPopup>();
        view.registerBackAction = true;
        TapOutsideCloses(root, () => view.Despawn(true));

        var tileScale = bundle ? 0.92f : 1.5f;
        var tileHeight = (bundle ? ShopItemTemplates.BundleHeight : ShopItemTemplates.TileHeight) * tileScale;
        var height = 96f + tileHeight + 70f + WalletHeight;
        var holder = PopupLayout.Centred("Card Holder", root, CardWidth, height);
        var (_, face, header) = MainScreenArt.HeaderedPopupCard(holder, 0f, CardWidth, height, 76f);
        // The card's face takes taps, so a tap on the card does not count as one beside it.
        face.GetComponent<Image>()!.RaycastTarget = true;
        Text(Place("Title", header, 0f, 12f, CardWidth - 120f, 52f), LocalizationSystem.localizer.Localize(titleKey), GameFonts.Title, 28f, Color.White);

        var close = Place("Close", face, CardWidth / 2f - 38f, 16f, 44f, 44f);
        MainScreenArt.RaisedButton(close, Hex("#E03131"), Hex("#FF8787"), 22f).OnClick.AddListener(() => view.Despawn(true));
        Text(Stretch("X", close), "X", GameFonts.Title, 22f, Color.White);

        var tile = bundle ? ShopItemTemplates.BuildBundle(tileScale, inPopup: true, missedEvent: id == UIConstants.popup_shop_interstitial_event_missing_rewards) : ShopItemTemplates.BuildTile(ShopItemTemplates.Gachapon, tileScale, inPopup: true);
        tile.SetParent(face, keepWorldPosition: false);
        var rect = tile.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -92f);
        view.shopItemView = tile.GetComponent<ShopItemView>();
        view.contextualWallet = WalletStrip(face, 92f + tileHeight + 10f);

        Text(Place("Hint", face, 0f, height - 56f, CardWidth - 60f, 36f), LocalizationSystem.localizer.Localize("shop/confirmation/hint"), GameFonts.Body, 16f, PopupLayout.Muted);
        root.SetActive(true);
        return root;
    }

    private const float WalletHeight = 42f, PillHeight = 32f;

    /// <summary>
    /// What the player holds of the price's currency, under the tile: one pill per currency a price is paid in,
    /// all hidden until the popup shows the one of its price (a store or video price shows none).
    /// </summary>
    private static ContextualWallet WalletStrip(SceneObject face, float top)
    {
        var strip = Place("Wallet", face, 0f, top, 150f, PillHeight);
        var wallet = strip.AddComponent<ContextualWallet>();
        (string currency, Economy.Currency global, Economy.AirportCurrency airport)[] rows =
        [
            ("diamonds", Economy.Currency.diamonds, Economy.AirportCurrency.invalid),
            ("cash", Economy.Currency.cash, Economy.AirportCurrency.cash),
            ("upgrade", Economy.Currency.staffUpgradeCurrency, Economy.AirportCurrency.upgrade),
        ];
        foreach (var (currency, global, airport) in rows)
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
            widget.isAirportCurrency = airport != Economy.AirportCurrency.invalid;
            widget.localizationKey = "shorten_number_int";
            widget.shownText = new ShortNumberText(decimals: 2, wholeWithoutName: true);
            widget.label = new AnyTextLabel(amount);
            wallet.contextWalletData.Add(new ContextualWallet.ContextualWalletCurrencyData { currency = global, airportCurrency = airport, currencyObj = pill });
        }
        return wallet;
    }
}
