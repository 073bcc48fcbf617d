/*
 * Sets both colours of a gradient image once, when the tile is set up; ColorOf resolves each one
 * from the item's property first and the theme second.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// Colours a two-colour image from the item's colour properties (HTML colours), falling back to theme colours
/// by name. Without a primary colour the image keeps its colours.
/// </summary>
public class ShopItemBetterImageColor : ShopItemComponent
{
    public GradientImage? image;
    public string? primaryPropertyKey;
    public string? secondaryPropertyKey;
    public bool changeAlpha = true;
    public string? primaryColorFallbackColor;
    public string? secondaryColorFallbackColor;

    public override void Initialize(Vantor.ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (image is null || ColorOf(primaryPropertyKey, primaryColorFallbackColor) is not { } primary) return;
        // A missing second colour repeats the primary, which gives a flat fill instead of a
        // gradient.
        var secondary = ColorOf(secondaryPropertyKey, secondaryColorFallbackColor) ?? primary;
        if (changeAlpha)
        {
            image.Color = primary;
            image.SecondColor = secondary;
            return;
        }
        // Each colour keeps the alpha its own slot already had, so the opacity set on the image
        // survives the recolouring.
        image.Color = primary with { A = image.Color.A };
        image.SecondColor = secondary with { A = image.SecondColor.A };
    }

    public override void Refresh()
    {
    }

    /// <summary>
    /// Only text starting with "#" is parsed. A missing, malformed or differently written value
    /// falls to the theme name, and null results when that is empty too.
    /// </summary>
    private Color? ColorOf(string? propertyKey, string? themeFallback)
    {
        var text = string.IsNullOrEmpty(propertyKey) ? null : shopItem?.properties?.GetValue<string?>(propertyKey, null);
        if (text is { Length: > 1 } && text[0] == '#' && ColorUtility.TryParseHtmlString(text, out var colour)) return colour;
        return string.IsNullOrEmpty(themeFallback) ? null : ColorThemeDecorator.GetColor(themeFallback);
    }
}
