/*
 * Builds the object tree of the gachapon details panel and wires it to its GachaponDetailTooltip.
 * Register hands Build to the template registry under the overlay's path. Build leaves the title
 * empty and the chip containers unfilled: the view's OnStart writes the title, places the panel
 * and runs the two spawners listed in oneTimeComponents. What OnStart works on must therefore be
 * assigned to the view here, since it skips a label or panel that is null.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "overlay_gachapon_details": a white panel hung under the widget that opened it, with the pack's
/// title, its guaranteed rarities on coloured lines, its cards and currencies as chips and its chance line;
/// a tap anywhere closes it.
/// </summary>
public static class GachaponDetailsTemplate
{
    public const float Width = 300f, Height = 196f;
    private static readonly Color Ink = Hex("#2A1A78");

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.overlay_gachapon_details), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.overlay_gachapon_details, out GachaponDetailTooltip view);
        TapOutsideCloses(root, view.Close);

        // Pivoted on its top edge, so it hangs just below the widget it is placed on.
        var panel = UIObject.Create("Details", root);
        var rect = panel.RequireRectTransform();
        // PlaceAt zeroes this rect's anchored position under the anchor object, so these anchors
        // and the pivot decide where the panel lands.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(Width, Height);
        Panel(Place("Shadow", panel, 0f, 6f, Width, Height), Color.FromBytes(10, 6, 40, 110), 22f);
        Panel(Stretch("Face", panel), Color.FromBytes(250, 248, 255), 20f).RaycastTarget = true;
        var band = VerticalGradient(Place("Band", panel, 0f, 0f, Width, 44f), Hex("#5F3DC4"), Hex("#9775FA"));
        band.CornerRadius = 20f;
        // A strip without rounding over the band's last 14 units (30 + 14 = 44), which squares off
        // the band's rounded lower corners.
        Panel(Place("Band Foot", panel, 0f, 30f, Width, 14f), Hex("#5F3DC4"), 0f);
        view.titleLabel = Text(Place("Title", panel, 0f, 6f, Width - 30f, 32f), "", GameFonts.Title, 20f, Color.White);
        view.titleLabel.AutoSize = true;
        view.titleLabel.MinFontSize = 10f;
        view.titleLabel.MaxFontSize = 20f;
        view.tooltipContainer = rect;

        var guarantee = Place("Guarantee", panel, 0f, 52f, Width - 28f, 24f);
        view.guaranteeObj = guarantee;
        var guaranteeContent = ShopRewardChips.Column("Guaranteed", guarantee, 0f, 0f, Width - 28f, 24f, 1f);
        // OnStart counts this object's children once the spawners have run and hides the guarantee
        // row when there are none, so a fixed child added here would keep an empty row visible.
        view.guaranteeContent = guaranteeContent;
        var rarities = guaranteeContent.AddComponent<ShopItemGachaponWidgetSpawner>();
        rarities.container = guaranteeContent;
        rarities.showHighestRarity = true;
        // Filled by the same spawner but parented to the panel, so a chance line does not count as
        // guarantee content.
        rarities.chanceContainer = ShopRewardChips.Column("Chance", panel, 0f, 166f, Width - 28f, 22f, 1f);
        rarities.guaranteedRarityWidget = parent => ShopRewardChips.RarityLine(parent, Width - 60f, 22f, 1f);

        Text(Place("Contents Title", panel, 0f, 82f, Width - 28f, 20f), Vantor.LocalizationSystem.localizer.Localize("shop/gachapon_details/title"), GameFonts.Body, 14f, Ink, bold: true);
        var contents = Panel(Place("Contents Back", panel, 0f, 104f, Width - 28f, 56f), Hex("#7048E8"), 16f);
        var row = ShopRewardChips.Row("Contents", contents.SceneObject, 0f, 6f, Width - 40f, ShopRewardChips.ChipHeight * 1.1f, 1.1f);
        var counts = row.AddComponent<ShopItemGachaponWidgetSpawner>();
        counts.container = row;
        counts.cardsFromGachaponWidget = parent => ShopRewardChips.Chip(parent, 1.1f);
        // A spawner missing from this list is not given the gachapon, amount and rank by OnStart.
        view.oneTimeComponents = [rarities, counts];
        return root;
    }
}
