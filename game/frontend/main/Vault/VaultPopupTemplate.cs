/*
 * Assembles the popup's object tree in code and registers Build under the vault popup's template
 * path. Build places the parts with fixed offsets inside the card, then hands the capacity widget
 * and label to VaultPopup, which fills them when it starts. Title, body and button texts are
 * localized during the build.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>Builds the vault popup: a vault door drawn in code, the capacity in hours and a close button.</summary>
public static class VaultPopupTemplate
{
    public const float Width = 440, Height = 560, Top = 200;

    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.popup_vault), Build);

    public static SceneObject Build()
    {
        var root = Root(UIConstants.popup_vault);
        var view = root.AddComponent<VaultPopup>();
        view.registerBackAction = true;
        var card = Card(root, Top, Width, Height, CardBottom, CardTop);
        var band = Band(card, Width, 90, BandBottom, 34);
        Box("Band Light", band, 10, 6, Width - 20, 36, BandTop, 18);
        Text("Title", band, 0, 16, Width, 60, LocalizationSystem.localizer.Localize("vault/title"), 34, Color.White, bold: true);

        // The door: a steel disc, its rim bolts and the wheel in the middle.
        const float door = 220, doorLeft = (Width - door) / 2, doorTop = 116;
        // A corner radius of half the side turns a square into a disc: the rim is 240 wide with
        // radius 120. The discs go from largest to smallest so that later ones lie on top.
        Box("Door Rim", card, doorLeft - 10, doorTop - 10, door + 20, door + 20, Hex("#5A6378"), (door + 20) / 2);
        Box("Door", card, doorLeft, doorTop, door, door, Hex("#9AA5BD"), door / 2);
        Box("Door Inner", card, doorLeft + 26, doorTop + 26, door - 52, door - 52, Hex("#B9C3D8"), (door - 52) / 2);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8;
            // Bolts sit 97 from the centre (220, 226), midway between the inner disc's edge at 84
            // and the door's at 110.
            var centre = new Vector2(doorLeft + door / 2, doorTop + door / 2) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (door / 2 - 13);
            // Subtracting 7, half the bolt's side, turns its centre into a top-left corner: bolt 0
            // is centred at (317, 226) and placed at (310, 219).
            Box("Bolt " + i, card, centre.X - 7, centre.Y - 7, 14, 14, Hex("#4B5468"), 7);
        }
        Box("Wheel Bar H", card, doorLeft + 50, doorTop + door / 2 - 8, door - 100, 16, Hex("#4B5468"), 8);
        Box("Wheel Bar V", card, doorLeft + door / 2 - 8, doorTop + 50, 16, door - 100, Hex("#4B5468"), 8);
        Box("Wheel Hub", card, doorLeft + door / 2 - 30, doorTop + door / 2 - 30, 60, 60, Cash, 30);

        var row = At("Capacity Row", card, 60, 360, Width - 120, 64).With<Image>(i => { i.Color = WelcomeBackPalette.Row; i.CornerRadius = 22; i.RaycastTarget = false; });
        var widget = row.AddComponent<RewardAmountView>();
        view.capacityRewardWidget = widget;
        // Left empty here; VaultPopup.OnStart writes the hours or minutes text.
        view.capacityLabel = new AnyTextLabel(Text("Capacity", row, 0, 0, Width - 120, 64, "", 28, Color.White, bold: true));
        Text("Body", card, 30, 430, Width - 60, 44, LocalizationSystem.localizer.Localize("vault/body"), 18, Muted);
        // Measured from the card's bottom: with Height 560 it spans 486 to 546, below the body
        // text that ends at 474.
        var close = PillButton("Close", card, 120, Height - 74, Width - 240, 60, Collect, LocalizationSystem.localizer.Localize("vault/close"), 24, out _);
        close.OnClick.AddListener(view._Despawn);
        // Activated last, when the view already has its widget and label.
        root.SetActive(true);
        return root;
    }
}
