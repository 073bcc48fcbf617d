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
        var height = 96f + tileHeight + 70f + ContextualWalletStrip.Height;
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
        view.contextualWallet = ContextualWalletStrip.Build(face, 92f + tileHeight + 10f);

        Text(Place("Hint", face, 0f, height - 56f, CardWidth - 60f, 36f), LocalizationSystem.localizer.Localize("shop/confirmation/hint"), GameFonts.Body, 16f, PopupLayout.Muted);
        root.SetActive(true);
        return root;
    }
}
