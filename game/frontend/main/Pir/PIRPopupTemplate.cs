/*
 * Builds the gift popup's whole object tree in code and hands that builder to the template
 * registry. The root carries the view component, and the builder stores the labels, pictures,
 * coins and buttons that the view works with in its fields, so the layout lives here and the
 * behaviour there. Alternative pictures and wallet coins are all created up front in shared
 * places, for one of each to be shown.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the pop-in reward popup: a gift box drawn in code as the header picture (or a large coin
/// for a currency gift), the header and body, the gift's amount with the matching wallet, and the
/// claim button with its video mark.
/// </summary>
public static class PIRPopupTemplate
{
    /// <summary>
    /// Height only sizes the card and places the Later button; the other rows use fixed offsets, so
    /// a taller card needs those moved by hand.
    /// </summary>
    public const float Width = 460, Height = 620, Top = 170;

    /// <summary>
    /// Build is passed as a method, so registering creates no objects.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.popup_pir), Build);

    public static SceneObject Build()
    {
        var root = Root(UIConstants.popup_pir);
        var view = root.AddComponent<PIRPopup>();
        view.registerBackAction = true;
        var card = Card(root, Top, Width, Height, CardBottom, CardTop);

        view.headerLabel = new AnyTextLabel(Text("Header", card, 20, 24, Width - 40, 50, "", 32, Cash, bold: true));

        // The header picture: a gift box with a ribbon, drawn in code.
        var header = At("Header Image", card, (Width - 180) / 2, 92, 180, 170);
        view.headerImage = header.AddComponent<Image>();
        // The image itself stays invisible; the gift is made of the child boxes below.
        view.headerImage.Color = Color.Clear;
        view.headerImage.RaycastTarget = false;
        Box("Glow", header, -30, -20, 240, 210, Cash.WithAlpha(0.14f), 105);
        Box("Box", header, 20, 60, 140, 100, Hex("#FF5A7A"), 16);
        Box("Lid", header, 8, 40, 164, 34, Hex("#FF7A94"), 12);
        // The ribbon spans 76 to 104, centred on 90, where the two bow halves meet.
        Box("Ribbon V", header, 76, 40, 28, 120, Cash, 6);
        Box("Bow L", header, 46, 10, 44, 36, Cash, 18);
        Box("Bow R", header, 90, 10, 44, 36, Cash, 18);

        view.cashHeroImage = Hero(card, "Cash Hero", Cash, "cash");
        view.customerHeroImage = Hero(card, "Customer Hero", Customers, "customer");
        view.upgradeHeroImage = Hero(card, "Upgrade Hero", Upgrade, "upgrade");

        view.bodyLabel = new AnyTextLabel(Text("Body", card, 30, 276, Width - 60, 60, "", 20, Muted));

        var row = At("Reward", card, 70, 352, Width - 140, 80).With<Image>(i => { i.Color = WelcomeBackPalette.Row; i.CornerRadius = 26; i.RaycastTarget = false; });
        var reward = row.AddComponent<RewardAmountView>();
        reward.amountLabel = Text("Amount", row, 90, 0, Width - 250, 80, "", 36, Color.White, bold: true, alignment: Engine.Text.TextHorizontalAlignment.Left);
        view.rewardWidget = reward;
        // All four coins occupy the same square, 14 from the row's top to centre 52 in 80, so only
        // one should be active at a time.
        view.walletCashObject = Coin("Wallet Cash", row, 20, 14, 52, "cash").SceneObject;
        view.walletCustomerObject = Coin("Wallet Customers", row, 20, 14, 52, "customer").SceneObject;
        view.walletUpgradeObject = Coin("Wallet Upgrade", row, 20, 14, 52, "upgrade").SceneObject;
        view.walletDiamondsObject = Coin("Wallet Diamonds", row, 20, 14, 52, "diamonds").SceneObject;

        var claim = At("Claim", card, 70, 466, Width - 140, 84).With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; });
        view.claimButton = claim.AddComponent<Button>();
        view.claimButton.TargetGraphic = claim.GetComponent<GradientImage>();
        view.claimButton.OnClick.AddListener(view.AcceptPIR);
        view.callToActionLabel = new AnyTextLabel(Text("Caption", claim, 40, 0, Width - 180, 84, "", 28, Color.White, bold: true));
        view.watchAdRoot = At("Video Mark", claim, 22, 22, 40, 40).With<Image>(i => { i.Sprite = BoostScreenIcons.Play; i.PreserveAspect = true; i.RaycastTarget = false; });

        // The caption is localized once, at build time, and its label is discarded, so the view
        // holds no reference for changing it later.
        var later = PillButton("Later", card, 150, Height - 56, Width - 300, 40, Color.White.WithAlpha(0.12f), LocalizationSystem.localizer.Localize("pir_popup_later"), 18, out _);
        later.OnClick.AddListener(view._Despawn);
        // Activation comes last, once the view's fields and listeners are set.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Uses the header picture's exact rectangle and starts hidden, since two active pictures would
    /// overlap.
    /// </summary>
    private static SceneObject Hero(SceneObject card, string name, Color colour, string currency)
    {
        var hero = At(name, card, (Width - 180) / 2, 92, 180, 170);
        Box("Glow", hero, -30, -20, 240, 210, colour.WithAlpha(0.16f), 105);
        Coin("Back Coin", hero, 10, 40, 100, currency).Color = Color.FromBytes(200, 200, 210);
        Coin("Front Coin", hero, 55, 25, 130, currency);
        hero.SetActive(false);
        return hero;
    }
}
