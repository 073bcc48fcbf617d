using System.Numerics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// Sets the element's pivot from the item's properties and moves it so it keeps its place on screen. The
/// offset is taken from where the element first stood and the size it had then, so neither a refresh nor a
/// later size change (a size decorator after this one) moves it again.
/// </summary>
public class ShopItemPivot : ShopItemComponent
{
    public string? xPropertyKey;
    public string? yPropertyKey;
    public string? xFallbackPropertyKey;
    public string? yFallbackPropertyKey;
    public Vector2 defaultPivot = new(0.5f, 0.5f);

    private Vector2? firstPosition;
    private Vector2 firstSize;

    public override void Refresh()
    {
        var rect = SceneObject.RequireRectTransform();
        if (firstPosition is null)
        {
            firstPosition = rect.AnchoredPosition;
            firstSize = rect.SizeDelta;
        }
        var x = ShopItemPlacement.Float(shopItem, xPropertyKey, xFallbackPropertyKey) ?? defaultPivot.X;
        var y = ShopItemPlacement.Float(shopItem, yPropertyKey, yFallbackPropertyKey) ?? defaultPivot.Y;
        var size = firstSize;
        rect.Pivot = new Vector2(x, y);
        // The axes differ in sign, as the toolkit measures them.
        rect.AnchoredPosition = new Vector2(firstPosition.Value.X - (x - defaultPivot.X) * size.X, firstPosition.Value.Y + (y - defaultPivot.Y) * size.Y);
    }
}
