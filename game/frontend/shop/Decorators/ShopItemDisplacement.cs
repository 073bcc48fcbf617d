using System.Numerics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>Moves the element from where it first stood by the item's x and y properties (or their fallbacks).</summary>
public class ShopItemDisplacement : ShopItemComponent
{
    public string? xPropertyKey;
    public string? yPropertyKey;
    public string? xFallbackPropertyKey;
    public string? yFallbackPropertyKey;

    private Vector2? firstPosition;

    public override void Refresh()
    {
        var rect = SceneObject.RequireRectTransform();
        firstPosition ??= rect.AnchoredPosition;
        var x = ShopItemPlacement.Float(shopItem, xPropertyKey, xFallbackPropertyKey) ?? 0f;
        var y = ShopItemPlacement.Float(shopItem, yPropertyKey, yFallbackPropertyKey) ?? 0f;
        rect.AnchoredPosition = firstPosition.Value + new Vector2(x, y);
    }
}
