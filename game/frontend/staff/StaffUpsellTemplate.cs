/*
 * Lays out the staff upsell popup in a single Build call and hands its changing parts to the
 * StaffUpsellUpgradePopup component on the root. Fixed captions are localized here, while the
 * labels created with an empty string get their text later, in the popup's OnStart. Positions give
 * the offset of the centre from the parent's middle, the distance from the parent's top, then
 * width and height.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds <c>popup_staff_upsell_upgrade</c>: a card with the member's portrait, what is missing (cards and
/// stars), the effect now and after training, and a diamond button that buys the rest and trains at once.
/// </summary>
public static class StaffUpsellTemplate
{
    public static readonly Color Diamond = Color.FromBytes(112, 72, 232);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_staff_upsell_upgrade, out StaffUpsellUpgradePopup popup);

        var content = Place("Content", root, 0f, 250f, 400f, 470f);
        var face = Card(content, P.Popup, 28f);
        var header = Place("Header", face, 0f, 0f, 400f, 76f);
        VerticalGradient(header, Diamond, Color.FromBytes(151, 117, 250)).CornerRadius = 28f;
        Text(Place("Title", header, 0f, 8f, 340f, 60f), OwnedFacilityView.Localize("staff_upsell/title"), GameFonts.Title, 26f, Color.White);

        // Three nested circles: a corner radius of half the side turns a square round. The frame
        // is 110 wide with radius 55, the disc inset by 5 on each side is 100 with radius 50, and
        // the picture inset by 8 is 94 with radius 47. Changing a size or inset means changing its
        // radius too.
        var portrait = Place("Portrait", face, 0f, 88f, 110f, 110f);
        Panel(portrait, Color.White, 55f);
        Panel(Stretch("Disc", portrait, 5f, 5f, 5f, 5f), P.PopupHeader, 50f);
        var image = Stretch("Picture", portrait, 8f, 8f, 8f, 8f).AddComponent<Image>();
        image.CornerRadius = 47f;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        popup.workerImage = image;

        Text(Place("Missing Caption", face, 0f, 206f, 360f, 24f), OwnedFacilityView.Localize("staff_upsell/missing"), GameFonts.Body, 16f, P.CardSubtle);
        var missing = Place("Missing", face, 0f, 232f, 300f, 44f);
        Panel(missing, Color.FromBytes(236, 242, 250), 22f);
        StaffDetailsTemplate.CardGlyph(Place("Card Glyph", missing, -110f, 7f, 22f, 30f));
        popup.missingCardAmountLabel = Text(Place("Missing Cards", missing, -60f, 0f, 70f, 44f), "", GameFonts.Title, 22f, P.CardText, TextHorizontalAlignment.Left);
        StaffDetailsTemplate.StarGlyph(Place("Star Glyph", missing, 34f, 7f, 30f, 30f));
        popup.missingCurrencyAmountLabel = Text(Place("Missing Stars", missing, 88f, 0f, 70f, 44f), "", GameFonts.Title, 22f, P.CardText, TextHorizontalAlignment.Left);

        popup.changeHeaderLabel = Text(Place("Change Header", face, 0f, 286f, 360f, 24f), "", GameFonts.Title, 17f, P.CardText);
        var old = Place("Old", face, -92f, 314f, 160f, 44f);
        Panel(old, P.Header, 14f);
        popup.oldModifierLabel = Text(Stretch("Old Modifier", old, 6f, 6f, 0f, 0f), "", GameFonts.Title, 17f, Color.White);
        // The old and new boxes are 160 wide around -92 and 92, so their inner edges lie at -12
        // and 12, and the 28 wide arrow bridges that gap of 24.
        var arrow = Place("Arrow", face, 0f, 322f, 28f, 28f);
        Panel(arrow, P.Claim, 14f);
        StaffDetailsTemplate.Sprite(Stretch("Glyph", arrow, 5f, 5f, 5f, 5f), StaffDetailsTemplate.ArrowSprite(up: false));
        var next = Place("New", face, 92f, 314f, 160f, 44f);
        Panel(next, Color.FromBytes(40, 170, 80), 14f);
        popup.newModifierLabel = Text(Stretch("New Modifier", next, 6f, 6f, 0f, 0f), "", GameFonts.Title, 17f, Color.White);

        var buy = Place("Buy Button", face, 0f, 380f, 240f, 62f);
        var button = RaisedButton(buy, Diamond, Color.FromBytes(190, 170, 255), 22f);
        button.OnClick.AddListener(popup.OnClick);
        // The popup needs the button itself as well as its tap, because OnStart may disable it.
        popup.buyButton = button;
        // The action, then its price in diamonds, as on the other price buttons.
        Text(Place("Action", buy, 0f, 4f, 220f, 26f), OwnedFacilityView.Localize("staff_upsell/train"), GameFonts.Title, 20f, Color.White);
        // The popup passes the same white to PriceTag.ShowAffordable when it opens, so a change of
        // colour belongs in both places.
        popup.costLabel = PriceTag.Build(Place("Cost", buy, 0f, 28f, 220f, 32f), "diamonds", GameFonts.Title, 20f, Color.White);

        var tip = Place("Tooltip", face, 0f, 446f, 360f, 20f);
        Text(Stretch("Text", tip), OwnedFacilityView.Localize("staff_upsell/shop_locked"), GameFonts.Body, 14f, P.CantAfford);
        popup.tooltip = tip;

        // Parented to the content rather than the face, and reaching past the card's corner: its
        // right edge is at 188 + 26 = 214, against 200 for the card.
        var close = Place("Close Button", content, 188f, -14f, 52f, 52f);
        RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 26f).OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);
        return root;
    }
}
