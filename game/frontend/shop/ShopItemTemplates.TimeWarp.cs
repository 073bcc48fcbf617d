using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

public static partial class ShopItemTemplates
{
    /// <summary>
    /// A time-warp tile: a smaller clock, the cash and customers the warp would pay now under it, and a green
    /// "free" tag with the held count in the corner while the player holds warps of this item.
    /// </summary>
    private static void DecorateTimeWarp(TimeWarpShopItemView view, SceneObject face, SceneObject art, float s, float W)
    {
        var rect = art.RequireRectTransform();
        rect.SizeDelta = new Vector2(76f * s, 76f * s);
        rect.AnchoredPosition = new Vector2(0f, -14f * s);

        // Cash over passengers, each on a wide line, so six-figure amounts read at a glance.
        var column = ShopRewardChips.Column("Predictions", face, 0f, 92f * s, W - 16f * s, 2f * PredictionHeight * s + 4f * s, s);
        var predictions = column.AddComponent<TimeWarpPredictionSpawner>();
        predictions.SetUpContainer();
        predictions.spawner = ShopRewardChips.WideSpawner(s, W - 36f, PredictionHeight);
        view.oneTimeComponents.Add(predictions);

        var tag = Place("Free Warps", face, W / 2f - 38f * s, -6f * s, 66f * s, 26f * s);
        Panel(Stretch("Tag Shadow", tag, -1f, -1f, 3f * s, -3f * s), Color.Black.WithAlpha(0.25f), 13f * s);
        ShopFacePainter.Face(Stretch("Tag", tag), 66f * s, 26f * s, 13f * s, Hex("#2F9E44"), Hex("#69DB7C"));
        Text(Place("Tag Text", tag, -9f * s, 0f, 44f * s, 26f * s), Vantor.LocalizationSystem.localizer.Localize(KEY_FREE_WARPS), GameFonts.Title, 12f * s, Color.White);
        var count = Place("Count", tag, 22f * s, 3f * s, 20f * s, 20f * s);
        Panel(count, Color.White, 10f * s);
        view.freeTimeWarpCountLabel = Text(Stretch("Count Text", count), "", GameFonts.Title, 12f * s, Hex("#2B8A3E"));
        view.freeTimeWarpRoot = tag;
        tag.SetActive(false);
    }

    public const string KEY_FREE_WARPS = "shop/item/timewarp/free_tag";

    /// <summary>The height of one predicted amount on a time-warp tile, at scale 1.</summary>
    private const float PredictionHeight = 26f;
}
