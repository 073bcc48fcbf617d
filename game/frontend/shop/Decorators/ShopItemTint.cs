using Engine.Mathematics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// The colours of a tile's face from its "colorTop" and "colorBottom" properties (HTML colours). A text
/// that is no colour leaves the template's colour.
/// </summary>
public class ShopItemTint : ShopItemComponent
{
    public const string ARG_COLOR_TOP = "colorTop";
    public const string ARG_COLOR_BOTTOM = "colorBottom";

    public Image? face;
    public float width, height, radius;
    public Color bottom = Color.White, top = Color.White;

    public override void Initialize(Vantor.ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (face is null) return;
        var itemTop = OrviaUITools.ParseColor(shopItem.properties?.GetValue<string?>(ARG_COLOR_TOP, null));
        var itemBottom = OrviaUITools.ParseColor(shopItem.properties?.GetValue<string?>(ARG_COLOR_BOTTOM, null));
        if (itemTop == Color.Clear && itemBottom == Color.Clear) return;
        face.Sprite = ShopFacePainter.Sprite(width, height, radius, itemBottom == Color.Clear ? bottom : itemBottom, itemTop == Color.Clear ? top : itemTop);
    }

    public override void Refresh()
    {
    }
}
