/*
 * Builds the facility popup's objects in code and wires them to a FacilityDetailsPopup, which
 * fills in the values later. Register ties Build to the popup's template path. Build lays out the
 * name band, icon, figure rows, staff row and close button, handing each changing part to the
 * view, and activates the root last. Captions are localized once during the build, while value
 * labels start empty. StaffCard is passed to the view as a factory and runs once for each possible
 * worker.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_facility_details": a card with the facility's name on a band, its icon beside its level
/// and rank, a two-column table of its figures, a row of staff cards and a close button.
/// </summary>
public static class FacilityDetailsPopupTemplate
{
    public const float Width = 480, Height = 790, Top = 66;
    /// <summary>
    /// The eight figure rows end at 232 + 8 * 36 = 520, above the staff title at 570. The staff row
    /// then spans 602 to 698, and the close button starts at 712. Adding a row or changing its
    /// height means checking these gaps.
    /// </summary>
    private const float RowTop = 232, RowHeight = 36, StaffTop = 602;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.popup_facility_details), Build);

    private static string L(string key) => LocalizationSystem.localizer.Localize(key);

    public static SceneObject Build()
    {
        var root = Root(UIConstants.popup_facility_details);
        var view = root.AddComponent<FacilityDetailsPopup>();
        view.registerBackAction = true;
        var card = Card(root, Top, Width, Height, CardBottom, CardTop);

        var band = Band(card, Width, 76, Hex("#1C7ED6"), 34);
        Box("Band Light", band, 10, 6, Width - 20, 30, Hex("#74C0FC").WithAlpha(0.55f), 15);
        view.nameLabel = Text("Name", band, 20, 8, Width - 40, 60, "", 30, Color.White, bold: true);
        // The name label's own rectangle serves as the top row, so the popup's width change
        // resizes the name directly: 440 without a fused badge, the same as the width given above,
        // and 350 with one.
        view.topInfoLayoutGroup = view.nameLabel.SceneObject.RequireRectTransform();
        view.topInfoBaseWidth = Width - 130;

        // The icon on a tile, with the fused badge at its corner.
        Box("Icon Tile", card, 24, 96, 124, 124, Hex("#FFFFFF"), 26);
        view.facilityIcon = At("Icon", card, 30, 102, 112, 112);
        // Spans 112 to 158 across and 88 to 134 down, so it overlaps the tile's right and top
        // edges. It is made after the tile and icon and starts hidden until the popup finds a
        // fused icon.
        view.fusedFacilityObj = Box("Fused Badge", card, 112, 88, 46, 46, Upgrade, 23).SceneObject;
        view.fusedFacilityIcon = At("Fused Icon", view.fusedFacilityObj, 5, 5, 36, 36);
        view.fusedFacilityObj.SetActive(false);

        view.levelPhraseText = Text("Level Phrase", card, 168, 100, Width - 192, 30, "", 20, Muted, alignment: TextHorizontalAlignment.Left);
        view.facilityAmountLabel = Text("Level Values", card, 168, 128, Width - 192, 44, "", 34, Ink, bold: true, alignment: TextHorizontalAlignment.Left);
        var rankPill = Box("Rank Pill", card, 168, 178, 200, 36, Cash, 18).SceneObject;
        view.currentRankText = Text("Current Rank", rankPill, 0, 0, 200, 36, "", 19, Hex("#4A2D00"), bold: true);

        var row = 0;
        view.cashPerCycle = FigureRow(card, row++, "facility_details_popup/output", Cash);
        view.cashPerHour = FigureRow(card, row++, "facility_details_popup/per_hour", Cash);
        // This row and the maxed row below share one slot, index 2, and the popup shows one of
        // them by the cost of the next level. The index therefore moves on only once, after both
        // are built.
        view.cashObj = At("Next Level", card, 0, RowTop + (row * RowHeight), Width, RowHeight);
        view.nextLevelOutputLabel = RowIn(view.cashObj, row, "facility_details_popup/next_level", Fill);
        view.levelMaxedObj = At("Level Maxed", card, 0, RowTop + (row * RowHeight), Width, RowHeight);
        Box("Maxed Back", view.levelMaxedObj, 24, 2, Width - 48, RowHeight - 4, Fill.WithAlpha(0.18f), 14);
        Text("Maxed", view.levelMaxedObj, 24, 0, Width - 48, RowHeight, L("facility_details_popup/level_maxed"), 18, Fill, bold: true);
        row++;
        view.multiplierText = FigureRow(card, row++, "facility_details_popup/multiplier", Ink);
        view.discountText = FigureRow(card, row++, "facility_details_popup/discount", Ink);
        view.chanceText = FigureRow(card, row++, "facility_details_popup/crit_chance", Ink);
        view.powerText = FigureRow(card, row++, "facility_details_popup/crit_power", Ink);
        // The index is not advanced here because the staff flag below is placed on this same row,
        // at 232 + 7 * 36 + 11 = 495.
        view.staffCountLabel = FigureRow(card, row, "facility_details_popup/staff", Ink);
        view.staffFlag = Box("Staff Flag", card, Width - 150, RowTop + (row * RowHeight) + 11, 18, 18, Fill, 9).SceneObject;

        Text("Staff Title", card, 24, StaffTop - 32, Width - 48, 30, L("facility_details_popup/staff_title"), 19, Muted, bold: true, alignment: TextHorizontalAlignment.Left);
        var staffRow = Box("Staff Row", card, 18, StaffTop, Width - 36, 96, Track.WithAlpha(0.6f), 20).SceneObject;
        var content = At("Staff Content", staffRow, 8, 0, Width - 52, 96);
        // The group positions the staff cards, so StaffCard sets only a size and a preferred
        // width, not a place.
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildAlignment = ChildAlignment.MiddleLeft;
        view.staffContent = content;
        // SetupStaff returns without making cards if this or staffContent is null.
        view.staffPrefab = StaffCard;

        var close = PillButton("Close", card, 130, Height - 78, Width - 260, 58, Collect, L("facility_details_popup/close"), 24, out _);
        close.OnClick.AddListener(view._Despawn);
        // Comes last so that the view has its labels, containers and card factory before it starts
        // and fills them.
        root.SetActive(true);
        return root;
    }

    /// <summary>One figure: its caption on the left, its value on the right, on a faint stripe every other row.</summary>
    private static Label FigureRow(SceneObject card, int index, string captionKey, Color valueColour) =>
        RowIn(At("Row " + index, card, 0, RowTop + (index * RowHeight), Width, RowHeight), index, captionKey, valueColour);

    /// <summary>
    /// Split from FigureRow so that the next level figure can sit in a container of its own, which
    /// is hidden as a whole. The index only decides the stripe, drawn on even rows; it does not
    /// move anything, so the caller must have placed the row already.
    /// </summary>
    private static Label RowIn(SceneObject row, int index, string captionKey, Color valueColour)
    {
        if (index % 2 == 0) Box("Stripe", row, 24, 2, Width - 48, RowHeight - 4, Row, 14);
        Text("Caption", row, 40, 0, 220, RowHeight, L(captionKey), 18, Muted, alignment: TextHorizontalAlignment.Left);
        // Spans 220 to 440, overlapping the end of the caption's box at 260; the two stay apart by
        // aligning to opposite sides, so a long caption and a long value can meet.
        return Text("Value", row, 220, 0, Width - 260, RowHeight, "", 20, valueColour, bold: true, alignment: TextHorizontalAlignment.Right);
    }

    /// <summary>A staff card: the avatar on its disc, name and rank, and a green arrow while an upgrade is affordable.</summary>
    public static FacilityStaffView StaffCard(SceneObject parent)
    {
        var card = UIObject.Create("Staff Card", parent);
        card.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(96, 90);
        // Matches the card's fixed width, so the row's layout group reserves the same 96 units
        // that the contents are placed within.
        card.AddComponent<LayoutElement>().PreferredWidth = 96;
        var view = card.AddComponent<FacilityStaffView>();
        var hit = card.AddComponent<Image>();
        // The image is fully transparent: it adds nothing to see but covers the whole card as a
        // surface for the button's taps.
        hit.Color = Color.Clear;
        card.AddComponent<Engine.UI.Widgets.Button>().OnClick.AddListener(view.OpenDetails);
        var disc = Box("Disc", card, 28, 4, 40, 40, Color.White, 20);
        view.avatar = disc.SceneObject.AddComponent<StaffAvatarView>();
        // The avatar view is given its disc here, before Initialize on the staff view passes the
        // worker on to it.
        view.avatar.disc = disc;
        Box("Head", disc.SceneObject, 13, 6, 14, 14, Color.White, 7);
        Box("Shoulders", disc.SceneObject, 9, 22, 22, 12, Color.White, 6);
        view.nameLabel = Text("Name", card, 0, 46, 96, 22, "", 13, Ink, bold: true);
        view.rankLabel = Text("Rank", card, 0, 66, 96, 20, "", 12, Muted);
        var arrow = Box("Upgrade Arrow", card, 62, 0, 22, 22, Fill, 11).SceneObject;
        Box("Stem", arrow, 9, 8, 4, 10, Color.White, 2);
        Box("Head", arrow, 5, 3, 12, 7, Color.White, 3);
        // Starts hidden; FacilityStaffView switches everything in canUpgradeRoot on or off at each
        // refresh, so a further marker only has to join that list.
        arrow.SetActive(false);
        view.canUpgradeRoot = [arrow];
        return view;
    }
}
