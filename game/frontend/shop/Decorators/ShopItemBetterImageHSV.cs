/*
 * Reads three numbers from the item's properties through ShopItemPlacement and hands them to the
 * image's material once, at set-up.
 */
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>Shifts an image's hue, saturation and value through its material properties, from item properties.</summary>
public class ShopItemBetterImageHSV : ShopItemComponent
{
    public Graphic? image;
    public string? huePropertyKey;
    public string? saturationPropertyKey;
    public string? valuePropertyKey;

    public override void Initialize(Vantor.ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        // Each value falls back separately when its property is absent or not a finite number: hue
        // to 0, saturation and value to 1.
        image?.SetMaterialProperties(
            ShopItemPlacement.Float(shopItem, huePropertyKey) ?? 0f,
            ShopItemPlacement.Float(shopItem, saturationPropertyKey) ?? 1f,
            ShopItemPlacement.Float(shopItem, valuePropertyKey) ?? 1f);
    }

    public override void Refresh()
    {
    }
}
