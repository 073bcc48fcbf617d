using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

public static partial class ShopItemTemplates
{
    /// <summary>Item properties that place, size and colour a tile's parts, and its extra texts.</summary>
    public const string ARG_ART_PIVOT_X = "artPivotX";
    public const string ARG_ART_PIVOT_Y = "artPivotY";
    public const string ARG_ART_WIDTH = "artWidth";
    public const string ARG_ART_HEIGHT = "artHeight";
    public const string ARG_ART_OFFSET_X = "artOffsetX";
    public const string ARG_ART_OFFSET_Y = "artOffsetY";
    public const string ARG_GLOW_COLOR = "glowColor";
    public const string ARG_GLOW_COLOR_SECONDARY = "glowColorSecondary";
    public const string ARG_STICKER = "sticker";
    public const string ARG_STICKER_COLOR = "stickerColor";
    public const string ARG_STICKER_COLOR_SECONDARY = "stickerColorSecondary";

    public const string KEY_TIMES_LEFT = "shop/item/times_left";

    /// <summary>The theme colour a sticker falls back to when the item names none.</summary>
    public const string THEME_STICKER = "tertiaryColor";

    /// <summary>
    /// What an item's properties change on a grid tile, read at every refresh: the picture's pivot, size and
    /// offset (in that order, so a picture pivoted at its foot grows upwards), the halo's colours (with their
    /// alpha: a halo is faint), and on a
    /// tile sold a limited number of times before its cooldown, how many of those are left.
    /// </summary>
    private static List<ShopItemComponent> DecorateGridFromProperties(string templateID, SceneObject face, SceneObject art, GradientImage glow, float s)
    {
        var pivot = art.AddComponent<ShopItemPivot>();
        (pivot.xPropertyKey, pivot.yPropertyKey) = (ARG_ART_PIVOT_X, ARG_ART_PIVOT_Y);
        // The picture is placed by its top edge.
        pivot.defaultPivot = new Vector2(0.5f, 1f);
        var size = art.AddComponent<ShopItemSizeDelta>();
        (size.widthPropertyKey, size.heightPropertyKey) = (ARG_ART_WIDTH, ARG_ART_HEIGHT);
        var shift = art.AddComponent<ShopItemDisplacement>();
        (shift.xPropertyKey, shift.yPropertyKey) = (ARG_ART_OFFSET_X, ARG_ART_OFFSET_Y);

        var halo = glow.SceneObject.AddComponent<ShopItemBetterImageColor>();
        halo.image = glow;
        (halo.primaryPropertyKey, halo.secondaryPropertyKey) = (ARG_GLOW_COLOR, ARG_GLOW_COLOR_SECONDARY);
        List<ShopItemComponent> components = [pivot, size, shift, halo];

        // Pack and time-warp tiles fill the space under the picture with what they hold.
        if (templateID is Gachapon or FreeGachapon or TimeWarp) return components;
        var pill = Place("Times Left", face, 0f, 108f * s, 92f * s, 22f * s);
        Panel(pill, Color.FromBytes(10, 6, 40, 190), 11f * s);
        var label = Text(Stretch("Times Left Text", pill, 6f * s, 6f * s), "", GameFonts.Title, 13f * s, Hex("#FFE066"));
        label.WordWrap = false;
        AutoFit(label, 8f * s, 13f * s);
        pill.SetActive(false);
        var times = pill.AddComponent<ShopItemTimesCanBuyText>();
        (times.timesCanBuyLabel, times.root, times.timesCanBuyLocalizationKey) = (label, pill, KEY_TIMES_LEFT);
        components.Add(times);
        return components;
    }

    /// <summary>
    /// The wide card's round sticker at the picture's shoulder ("5× value"): its text is an item property,
    /// localised with the card's numbers; its colours are item properties, else the airport's theme colours.
    /// </summary>
    private static List<ShopItemComponent> DecorateBundleSticker(SceneObject face, float artX, float s)
    {
        var sticker = Place("Sticker", face, artX + 54f * s, 10f * s, 66f * s, 66f * s);
        Panel(Place("Sticker Shadow", sticker, 0f, 3f * s, 66f * s, 66f * s), Color.Black.WithAlpha(0.25f), 33f * s);
        var disc = VerticalGradient(Stretch("Sticker Face", sticker), Hex("#E8590C"), Hex("#FFD43B"));
        disc.CornerRadius = 33f * s;
        var label = Text(Stretch("Sticker Text", sticker, 7f * s, 7f * s), "", GameFonts.Title, 15f * s, Color.White);
        label.WordWrap = true;
        AutoFit(label, 8f * s, 15f * s);
        sticker.SetActive(false);

        var text = sticker.AddComponent<ShopItemText>();
        (text.propertyKey, text.label, text.root) = (ARG_STICKER, label, sticker);
        var colour = sticker.AddComponent<ShopItemBetterImageColor>();
        colour.image = disc;
        (colour.primaryPropertyKey, colour.secondaryPropertyKey) = (ARG_STICKER_COLOR, ARG_STICKER_COLOR_SECONDARY);
        colour.primaryColorFallbackColor = THEME_STICKER;
        return [colour, text];
    }
}
