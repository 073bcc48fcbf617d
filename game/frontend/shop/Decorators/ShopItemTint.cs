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

    public GradientImage? face;

    public override void Initialize(Vantor.ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (face is null) return;
        var top = OrviaUITools.ParseColor(shopItem.properties?.GetValue<string?>(ARG_COLOR_TOP, null));
        var bottom = OrviaUITools.ParseColor(shopItem.properties?.GetValue<string?>(ARG_COLOR_BOTTOM, null));
        if (top != Color.Clear) face.SecondColor = top;
        if (bottom != Color.Clear) face.Color = bottom;
    }

    public override void Refresh()
    {
    }
}
