/*
 * Turns a plain shop tile into a card-pack tile by moving the parts it is handed and adding new
 * ones over them. DecorateGachapon makes room under the picture, builds empty rows there, and
 * hands them to spawner components that the view keeps among its one-time components, so the rows
 * are filled later and not here. It then adds the corner button for the odds. A view of the free
 * rotating kind also gets its own references to the rows, plus two ribbons from FreePackBadges,
 * which FreeRibbon builds hidden.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

public static partial class ShopItemTemplates
{
    /// <summary>
    /// A gachapon pack tile: a smaller crate, the number of cards it gives, its guaranteed rarity and its chance
    /// of a better one, and an info button in the corner that opens the pack's odds.
    /// </summary>
    private static void DecorateGachapon(ShopItemView view, SceneObject root, SceneObject face, SceneObject art, Label? amount, Label? name, float s, float W)
    {
        // The picture shrinks and moves up, the amount is hidden and the name is repositioned,
        // which clears the space from 98 * s down for the rows placed next.
        var rect = art.RequireRectTransform();
        rect.SizeDelta = new Vector2(70f * s, 70f * s);
        rect.AnchoredPosition = new Vector2(0f, -6f * s);
        if (amount is not null) amount.SceneObject.SetActive(false);
        if (name is not null) name.SceneObject.RequireRectTransform().AnchoredPosition = new Vector2(0f, -76f * s);

        var cards = ShopRewardChips.Row("Pack Contents", face, 0f, 98f * s, W - 10f * s, ShopRewardChips.ChipHeight * s * 0.8f, s);
        // The column holds two lines of 17 * s each. At s = 1 that is 34 of its 36 units, so a
        // taller line or a third one would not fit.
        var lines = ShopRewardChips.Column("Rarities", face, 0f, 132f * s, W - 16f * s, 36f * s, s);
        var guaranteed = UIObject.Create("Guaranteed", lines);
        guaranteed.AddComponent<LayoutElement>().PreferredHeight = 17f * s;
        guaranteed.RequireRectTransform().SizeDelta = new Vector2(W - 16f * s, 17f * s);
        var chance = UIObject.Create("Chance", lines);
        chance.AddComponent<LayoutElement>().PreferredHeight = 17f * s;
        chance.RequireRectTransform().SizeDelta = new Vector2(W - 16f * s, 17f * s);

        var counts = cards.AddComponent<ShopItemGachaponWidgetSpawner>();
        counts.container = cards;
        // The chip scale of 0.8 matches the 0.8 in the row's height above; change both together or
        // the chips no longer fit their row.
        counts.cardsFromGachaponWidget = parent => ShopRewardChips.Chip(parent, s * 0.8f);
        var rarities = guaranteed.AddComponent<ShopItemGachaponWidgetSpawner>();
        rarities.container = guaranteed;
        // One spawner serves both lines: the guaranteed rarity goes into its container and the
        // chance into a separate one.
        rarities.chanceContainer = chance;
        rarities.showHighestRarity = true;
        rarities.guaranteedRarityWidget = parent => ShopRewardChips.RarityLine(parent, W - 24f * s, 17f * s, s);
        view.oneTimeComponents.Add(counts);
        view.oneTimeComponents.Add(rarities);
        view.guaranteedObject = guaranteed;
        if (view is FreeRotatingGachaponItemView free)
        {
            // The free view gets the same row and chance line that the spawners write to, so
            // replacing either object here means updating both users.
            free.rewardWidgetParent = cards;
            free.rebuiltParents = [chance];
            FreePackBadges(root, s, W);
        }

        var info = Place("Odds Info", root, W / 2f - 20f * s, 6f * s, 30f * s, 30f * s);
        Panel(Place("Info Shadow", info, 0f, 2f * s, 30f * s, 30f * s), Color.Black.WithAlpha(0.25f), 15f * s);
        var disc = Panel(info, Color.White, 15f * s);
        // The disc must take raycasts because it is the button's target graphic and the surface
        // that receives the tap.
        disc.RaycastTarget = true;
        Text(Stretch("Info Mark", info), "i", GameFonts.Title, 19f * s, Hex("#5F3DC4"));
        var spawner = info.AddComponent<TooltipSpawner>();
        spawner.tooltip = OddsTooltipTemplate.Build(info, s);
        spawner._tooltipContainer = info.RequireRectTransform();
        spawner.anchorPosition = PivotPosition.middleTop;
        spawner.toolTipOffset = new Vector2(0f, 8f * s);
        spawner.attachToMainCanvas = true;
        spawner.tooltipHandle = TooltipHandleType.Custom;
        spawner.applyLocalizationToTheText = false;
        view.tooltipHandler = spawner;
        var button = info.AddComponent<Button>();
        button.TargetGraphic = disc;
        // A tap opens the view's details popup; the tooltip spawner is set to custom handling and
        // handed to the view as its tooltipHandler.
        button.OnClick.AddListener(view.OpenDetailsPopup);
        GameObjectTag.AddTag(info, OddsButtonTag);
    }

    /// <summary>
    /// The free pack's ribbons: "1 free" while a pack waits to be taken for a video, and a green "free" while it
    /// costs nothing (with the ad remover).
    /// </summary>
    private static void FreePackBadges(SceneObject root, float s, float W)
    {
        // Both ribbons occupy the same spot, so showing the two at once would draw the second over
        // the first.
        FreeRibbon(root, "Ad Watch Badge", s, W, Hex("#F59F00"), Hex("#FFD43B"), isFree: false);
        FreeRibbon(root, "Free Badge", s, W, Hex("#2F9E44"), Hex("#69DB7C"), isFree: true);
    }

    private static FreeGachaponIndicator FreeRibbon(SceneObject root, string name, float s, float W, Color bottom, Color top, bool isFree)
    {
        // With W = 200 and s = 1 the centre is at -50 and the width 92, so the ribbon spans -96 to
        // -4, and its top sits 8 above the tile's edge.
        var holder = Place(name, root, -W / 2f + 50f * s, -8f * s, 92f * s, 26f * s);
        var ribbon = Stretch("Ribbon", holder);
        Panel(Stretch("Ribbon Shadow", ribbon, -1f, -1f, 3f * s, -3f * s), Color.Black.WithAlpha(0.25f), 13f * s);
        ShopFacePainter.Face(Stretch("Ribbon Face", ribbon), 92f * s, 26f * s, 13f * s, bottom, top);
        var label = Text(Stretch("Text", ribbon, 6f * s, 6f * s), "", GameFonts.Title, 13f * s, Color.White);
        label.AutoSize = true;
        label.MinFontSize = 8f * s;
        label.MaxFontSize = 13f * s;
        ribbon.SetActive(false);
        // The indicator sits on the holder, which stays active, and not on the ribbon it controls,
        // so hiding the ribbon does not disable the indicator.
        var badge = holder.AddComponent<FreeGachaponIndicator>();
        badge.indicatorRoot = ribbon;
        badge.showCount = false;
        badge.isFreeIndicator = isFree;
        // The free ribbon's text is fixed here, while the other ribbon starts empty and passes its
        // label to the indicator.
        if (isFree) label.Text = Vantor.LocalizationSystem.localizer.Localize(KEY_FREE_PACK);
        else badge.label = label;
        return badge;
    }

    public const string KEY_FREE_PACK = "shop/badge/free";

    /// <summary>The tag of a pack tile's info button.</summary>
    public const string OddsButtonTag = "shopItemOddsButton";
}
