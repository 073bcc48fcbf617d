using System.Numerics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>Sizes the element from the item's width and height properties; 0 or less keeps that axis.</summary>
public class ShopItemSizeDelta : ShopItemComponent
{
    public string? widthPropertyKey;
    public string? heightPropertyKey;

    public override void Refresh()
    {
        var rect = SceneObject.RequireRectTransform();
        var size = rect.SizeDelta;
        var width = ShopItemPlacement.Float(shopItem, widthPropertyKey);
        var height = ShopItemPlacement.Float(shopItem, heightPropertyKey);
        rect.SizeDelta = new Vector2(width > 0 ? width.Value : size.X, height > 0 ? height.Value : size.Y);
    }
}
